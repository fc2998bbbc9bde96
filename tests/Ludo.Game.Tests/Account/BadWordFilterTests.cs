/*
 * Pins how BadWordFilter matches, censors and rejects input. The first tests go through the static
 * entry points and their built-in list, while the wildcard tests build a ProfanityFilter from a
 * single entry so that no other word can interfere. The last test reads the built-in list by
 * reflection and checks its shape, then feeds each entry back through ContainsBadWord.
 */
using System.Reflection;
using Zorvik;

namespace Ludo.Game.Tests.Account;

public class BadWordFilterTests
{
    /// <summary>
    /// Letters, digits and underscores next to an entry prevent a match ("shitake", "2crap",
    /// "bullshit_"), while punctuation does not. Spaces inside an entry are literal: "kiss  my ass"
    /// with two spaces passes, which also shows that its last word alone is not an entry.
    /// </summary>
    [Theory]
    [InlineData("shit", true)]
    [InlineData("ShIt", true)]
    [InlineData("you are a BASTARD!", true)]
    [InlineData("(crap)", true)]
    [InlineData("nice.twat.name", true)]
    [InlineData("hitler", true)]
    [InlineData("kkk", true)]
    [InlineData("shitake", false)]
    [InlineData("bullshit_", false)]
    [InlineData("2crap", false)]
    [InlineData("Scunthorpe", false)]
    [InlineData("classic", false)]
    [InlineData("Player One", false)]
    [InlineData("kiss my ass", true)]
    [InlineData("KISS MY ASS", true)]
    [InlineData("kiss  my ass", false)]
    [InlineData("kissmy ass", false)]
    public void Blocked_entries_match_as_whole_words_ignoring_case(string text, bool contains) =>
        Assert.Equal(contains, BadWordFilter.ContainsBadWord(text));

    [Fact]
    public void Censoring_replaces_each_blocked_word_by_as_many_asterisks_and_keeps_the_rest()
    {
        var (contains, cleaned) = BadWordFilter.EvaluateText("happy crap day");
        Assert.True(contains);
        Assert.Equal("happy **** day", cleaned);

        // Without a match the flag is false and the text comes back unchanged.
        Assert.Equal((false, "good game"), BadWordFilter.EvaluateText("good game"));
        // Entries censor in list order: "shit" comes before "eat shit", which then no longer matches.
        Assert.Equal("***** eat **** you", BadWordFilter.EvaluateText("Bitch eat shit you").cleaned);
    }

    /// <summary>
    /// "b?d" needs exactly one character between b and d, and a space will do, so "baad" fails.
    /// "cab" fails for "ab*" because the entry must begin where a word begins.
    /// </summary>
    [Theory]
    [InlineData("ab*", "abcd efg", true)]
    [InlineData("ab*", "xyz abacus", true)]
    [InlineData("ab*", "cab", false)]
    [InlineData("b?d", "bad", true)]
    [InlineData("b?d", "b d", true)]
    [InlineData("b?d", "baad", false)]
    [InlineData("a.b", "axb", false)]
    [InlineData("a.b", "a.b", true)]
    public void Wildcards_are_a_lazy_run_or_one_character_and_everything_else_is_literal(string entry, string text, bool contains) =>
        Assert.Equal(contains, new BadWordFilter.ProfanityFilter([entry]).ValidateTextContainsProfanity(text));

    /// <summary>
    /// A lazy run would stop as early as it can, but the match must also end at a word's end, so
    /// "ab*" covers all four letters of "abcd" and leaves " efg" alone.
    /// </summary>
    [Fact]
    public void A_leading_wildcard_run_extends_to_the_whole_word()
    {
        var filter = new BadWordFilter.ProfanityFilter(["ab*"]);

        Assert.Equal("**** efg", filter.CleanTextProfanity("abcd efg"));
        Assert.Equal("cab", filter.CleanTextProfanity("cab"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_text_is_refused(string? text)
    {
        // .NET appends " (Parameter '...')" to the message, so only the part before it is
        // compared. Assert.Throws wants exactly ArgumentException; a derived ArgumentNullException
        // would fail here.
        Assert.Equal("Text is required", Assert.Throws<ArgumentException>(() => BadWordFilter.ContainsBadWord(text!)).Message.Split(" (")[0]);
        Assert.Throws<ArgumentException>(() => BadWordFilter.EvaluateText(text!));
        Assert.Throws<ArgumentException>(() => new BadWordFilter.ProfanityFilter(["x"]).CleanTextProfanity(text!));
    }

    [Fact]
    public void The_built_in_list_has_its_fixed_form()
    {
        var get = typeof(BadWordFilter).GetMethod("GetBlackList", BindingFlags.NonPublic | BindingFlags.Static)!;
        var list = (List<string>)get.Invoke(null, null)!;

        // Each call builds a new list, so a caller that changes its copy cannot alter the next
        // one.
        Assert.NotSame(list, get.Invoke(null, null));
        Assert.Equal(79, list.Count);
        Assert.All(list, w => Assert.InRange(w.Length, 3, 12));
        Assert.All(list, w => Assert.True(w.All(c => c is >= ' ' and <= '~') && !w.Contains('*') && !w.Contains('?') && !w.Contains("  "), w));
        Assert.Equal(7, list.Count(w => w.Contains(' ')));
        Assert.Single(list, w => w.Any(char.IsDigit));
        Assert.Equal(2, list.Count(w => w.Any(char.IsUpper)));
        Assert.Equal(79, list.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // An entry that began or ended with a non-word character could miss its own text under
        // whole-word matching; this catches it.
        Assert.All(list, w => Assert.True(BadWordFilter.ContainsBadWord(w), w));
    }
}
