/*
 * Follows the game configuration from its JSON text to the cached record. Reading
 * Zorvik.Game.config takes the cached record first, then the stored preference, then a default,
 * while ProcessGameConfig merges a received text by version. Tests that touch this state enter a
 * fresh EngineContext, so neither cache nor preference carries over.
 */
using Ludo.Engine.Core;
using Zorvik;

namespace Ludo.Game.Tests.Config;

public class GameConfigTests
{
    [Fact]
    public void Text_form_is_a_json_object_named_by_the_fields()
    {
        Assert.Equal("""{"_configVersion":3,"_dataSample":7}""", new GameConfig(3, 7).ToJson());

        // A missing field stays 0 and an unknown one is ignored.
        var read = GameConfig.FromJson("""{"_dataSample":7,"other":true}""")!;
        Assert.Equal(0, read.configVersion);
        Assert.Equal(7, read.dataSample);
    }

    /// <summary>
    /// Empty text, a JSON null, malformed text, an array and a version given as a string must all
    /// return null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"_configVersion":"3"}""")]
    public void A_text_that_is_no_record_yields_none(string text) => Assert.Null(GameConfig.FromJson(text));

    [Fact]
    public void Nothing_cached_nor_stored_gives_version_1_with_sample_1_and_caches_it()
    {
        using var _ = new EngineContext().Enter();

        var config = Zorvik.Game.config;

        Assert.Equal((1, 1), (config.configVersion, config.dataSample));
        // The same instance on the second read shows that the default was cached, not built again.
        Assert.Same(config, Zorvik.Game.config);
    }

    [Fact]
    public void A_stored_text_is_read_when_nothing_is_cached()
    {
        using var _ = new EngineContext().Enter();
        // The text has to be stored before the first read of config, since a cached record would
        // win over it.
        PlayerPreference.gameConfig = """{"_configVersion":5,"_dataSample":2}""";

        Assert.Equal(5, Zorvik.Game.config.configVersion);
    }

    /// <summary>
    /// Versions alone decide. With 3 stored, a received 2 or 3 leaves sample 1 in place and a
    /// received 4 brings in sample 9. Stored text that cannot be parsed counts as nothing stored,
    /// so even version 2 replaces it.
    /// </summary>
    public static TheoryData<string, string, string, int> Merges() => new()
    {
        // stored text, received text, stored afterwards, cached version
        { "", """{"_configVersion":2,"_dataSample":9}""", """{"_configVersion":2,"_dataSample":9}""", 2 },
        { """{"_configVersion":3,"_dataSample":1}""", """{"_configVersion":2,"_dataSample":9}""", """{"_configVersion":3,"_dataSample":1}""", 3 },
        { """{"_configVersion":3,"_dataSample":1}""", """{"_configVersion":3,"_dataSample":9}""", """{"_configVersion":3,"_dataSample":1}""", 3 },
        { """{"_configVersion":3,"_dataSample":1}""", """{"_configVersion":4,"_dataSample":9}""", """{"_configVersion":4,"_dataSample":9}""", 4 },
        { "garbage", """{"_configVersion":2,"_dataSample":9}""", """{"_configVersion":2,"_dataSample":9}""", 2 },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void A_received_configuration_replaces_the_stored_one_only_with_a_higher_version(string stored, string received, string storedAfter, int cachedVersion)
    {
        using var _ = new EngineContext().Enter();
        // An empty first column stands for a client that has never stored anything, so the
        // preference is left untouched.
        if (stored.Length > 0) PlayerPreference.gameConfig = stored;

        Zorvik.Game.ProcessGameConfig(received);

        // Stored text and cached record are checked separately because the merge has to keep them
        // in step.
        Assert.Equal(storedAfter, PlayerPreference.gameConfig);
        Assert.Equal(cachedVersion, Zorvik.Game.config.configVersion);
    }

    [Fact]
    public void A_received_text_that_is_no_record_leaves_everything_as_it_was()
    {
        using var _ = new EngineContext().Enter();
        // This fills the cache without writing the preference, which is why the stored text is
        // still expected to be empty at the end.
        Zorvik.Game.CacheGameConfig(new GameConfig(6, 6));

        Zorvik.Game.ProcessGameConfig("{broken");

        Assert.Equal(6, Zorvik.Game.config.configVersion);
        Assert.Equal("", PlayerPreference.gameConfig);
    }
}
