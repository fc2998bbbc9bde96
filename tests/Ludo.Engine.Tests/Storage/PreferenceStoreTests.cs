/*
 * Checks that preferences survive saving, a failed save and a damaged file. Tests write through
 * one store and read through a second one opened on the same path, so the values must have come
 * from disk. Each test works in a temporary folder of its own, which Dispose deletes.
 */
using Ludo.Engine.Core;
using Ludo.Engine.Storage;

namespace Ludo.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share a folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-prefs-").FullName;
    private string PathOf => System.IO.Path.Combine(_folder, "prefs.json");

    [Fact]
    public void Values_survive_a_save_and_reopen_and_keep_their_type()
    {
        var store = PreferenceStore.Open(PathOf);
        store.SetInt("Coins", 1500);
        store.SetFloat("Volume", 0.75f);
        // Quotes and characters outside ASCII need correct escaping and encoding to come back
        // unchanged.
        store.SetString("Name", "Ana \"Ludo\" \u0939\u093f");
        store.SetInt("Gone", 1);
        store.DeleteKey("Gone");
        store.Save();

        var again = PreferenceStore.Open(PathOf);
        Assert.Equal(1500, again.GetInt("Coins"));
        Assert.Equal(0.75f, again.GetFloat("Volume"));
        Assert.Equal("Ana \"Ludo\" \u0939\u093f", again.GetString("Name"));
        Assert.False(again.HasKey("Gone"));
        // The key exists but holds a float, so an integer read returns the given default of 7.
        Assert.Equal(7, again.GetInt("Volume", 7));
        again.SetString("Coins", "text");
        // Storing a string under the key replaced the integer, so the read falls back to 0.
        Assert.Equal(0, again.GetInt("Coins"));
        again.DeleteAll();
        Assert.False(again.HasKey("Name"));
    }

    [Fact]
    public void A_crash_during_a_save_keeps_the_previous_file()
    {
        var store = PreferenceStore.Open(PathOf);
        store.SetInt("Coins", 100);
        store.Save();

        store.SetInt("Coins", 999);
        // The hook runs when the new content is in a temporary file but has not yet replaced the
        // real one. It cuts that file short and throws, as a crash at that moment would.
        store.BeforeReplaceForTests = temporary =>
        {
            File.WriteAllText(temporary, "{\"version\":1,\"ints\":{\"Coi");
            throw new IOException("power cut");
        };
        Assert.Throws<IOException>(store.Save);

        Assert.Equal(100, PreferenceStore.Open(PathOf).GetInt("Coins"));
    }

    /// <summary>
    /// The cases are cut-off JSON, plain text, a wrong root type, an unknown version, a value of
    /// the wrong type and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"ints\":{\"Coins\":12")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":99,\"ints\":{},\"floats\":{},\"strings\":{}}")]
    [InlineData("{\"version\":1,\"ints\":{\"Coins\":\"many\"},\"floats\":{},\"strings\":{}}")]
    [InlineData("")]
    public void A_corrupt_file_is_set_aside_with_a_log_line_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PathOf, content);
        var lines = new List<string>();
        // The sink is static, so tests running in parallel may log through it as well. That is why
        // the list is locked, and why the sink is set again in the finally block.
        EngineLog.SetSink((_, line) => { lock (lines) lines.Add(line); });
        try
        {
            var store = PreferenceStore.Open(PathOf);
            Assert.False(store.HasKey("Coins"));
            store.SetInt("Coins", 5);
            store.Save();
        }
        finally
        {
            EngineLog.SetSink((_, line) => Console.Error.WriteLine(line));
        }
        Assert.Contains(lines, l => l.Contains(PathOf) && l.Contains("defaults"));
        var aside = Assert.Single(Directory.GetFiles(_folder, "prefs.json.corrupt-*"));
        // The damaged content is kept unchanged under a new name, which leaves the original path
        // free for the next save.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(5, PreferenceStore.Open(PathOf).GetInt("Coins"));
    }

    [Fact]
    public void Non_finite_floats_are_refused()
    {
        // JSON has no number for NaN, so the value is refused when set and not at the save.
        Assert.Throws<ArgumentOutOfRangeException>(() => PreferenceStore.InMemory().SetFloat("x", float.NaN));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
