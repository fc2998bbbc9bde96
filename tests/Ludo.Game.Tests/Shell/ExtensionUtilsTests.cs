/*
 * Checks small helpers for text, colour, numbers, addresses, delayed calls and the clipboard
 * against literal results. Pure helpers are called directly, while tests that touch nodes, time or
 * the platform first enter an EngineContext, which the using declaration leaves again when the
 * test ends.
 */
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Zorvik;

namespace Ludo.Game.Tests.Shell;

public class ExtensionUtilsTests
{
    [Theory]
    [InlineData("Alexandria", 6, "Alexan")]
    [InlineData("Rajesh", 6, "Rajesh")]
    [InlineData("", 3, "")]
    [InlineData(null, 3, null)]
    public void Truncate_keeps_the_first_characters(string? value, int max, string? expected) =>
        Assert.Equal(expected, ExtensionUtils.Truncate(value, max));

    [Fact]
    public void Line_break_replaces_the_counted_space_only()
    {
        var nl = Environment.NewLine;
        Assert.Equal($"one two three four{nl}five six", ExtensionUtils.AddLineBreakAfterWords("one two three four five six", 4));
        // Two words hold one space, so the fourth is never reached and the text comes back
        // unchanged.
        Assert.Equal("one two", ExtensionUtils.AddLineBreakAfterWords("one two", 4));
    }

    [Fact]
    public void SetTransparency_changes_only_the_alpha()
    {
        using var _ = new EngineContext("transparency").Enter();
        var image = new Node("Image").AddComponent(new Ludo.Engine.UI.Image { Color = new Color(0.2f, 0.4f, 0.6f, 1f) });

        ExtensionUtils.SetTransparency(image, 0.25f);
        // A null image must be accepted quietly; an exception here would fail the test.
        ExtensionUtils.SetTransparency(null, 0.5f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Color);
    }

    /// <summary>
    /// The negative case tells cutting from flooring: -1.239 gives -1.23, where a floor would give
    /// -1.24. Likewise 1.7786 gives 1.77 and not the rounded 1.78.
    /// </summary>
    [Theory]
    [InlineData(1.7786f, 2, 1.77f)]
    [InlineData(-1.239f, 2, -1.23f)]
    [InlineData(5f, 0, 5f)]
    public void TruncateDecimal_cuts_toward_zero(float value, int places, float expected) =>
        Assert.Equal(expected, ExtensionUtils.TruncateDecimal(value, places));

    /// <summary>
    /// The rooted path matters because .NET on Unix parses a leading slash as an absolute file
    /// address, yet it has to be refused here.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/ludo?x=1", true)]
    [InlineData("file:///tmp/a.png", true)]
    [InlineData("images/a.png", false)]
    [InlineData("/images/a.png", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsValidURL_accepts_absolute_addresses_only(string? url, bool valid) => Assert.Equal(valid, ExtensionUtils.IsValidURL(url));

    [Fact]
    public void Delayed_calls_belong_to_their_owner()
    {
        var context = new EngineContext("utils");
        var loop = new GameLoop(context);
        using var _ = context.Enter();
        var fired = new List<string>();
        var kept = new Node("kept");
        var dropped = new Node("dropped");
        kept.InvokeDelayed(() => fired.Add("kept"), 1f);
        dropped.InvokeDelayed(() => fired.Add("dropped"), 1f);
        // A null action must be tolerated, both when it is scheduled and when its 0.5 s are up.
        kept.InvokeDelayed(null, 0.5f);
        ((Node?)null).InvokeDelayed(() => fired.Add("orphan"), 0f);
        // Switched off before its call is due, this node must lose the call. The 90 frames below
        // make 1.5 s, enough for both 1 s delays to run out.
        dropped.SetActive(false);
        for (var i = 0; i < 90; i++) loop.Tick(1f / 60f);
        Assert.Equal(["kept"], fired);
    }

    [Fact]
    public void Enum_names_and_clipboard()
    {
        Assert.Equal("Saturday", DayOfWeek.Saturday.convertToString());
        var context = new EngineContext("clip");
        using var _ = context.Enter();
        ExtensionUtils.CopyStringToClipboard("1234");
        Assert.Equal("1234", context.Platform.Clipboard.GetText());
    }
}
