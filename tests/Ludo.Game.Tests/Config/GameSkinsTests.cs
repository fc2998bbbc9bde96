/*
 * Checks how the current skin record is chosen from a collection and how that collection is held
 * for each EngineContext. GameSkinData.gameSkin loads the packaged collection on first read unless
 * Init has supplied one.
 */
using Ludo.Engine.Core;
using Zorvik;

namespace Ludo.Game.Tests.Config;

public class GameSkinsTests
{
    /// <summary>
    /// Each record's skinIndex equals its position, so a test can tell which one was selected.
    /// </summary>
    private static GameSkins Skins(int count, int index) =>
        new([.. Enumerable.Range(0, count).Select(i => new GameSkins.GameSkin(new GameData { skinIndex = i }))], index);

    [Theory]
    [InlineData(3, 0, 0)]
    [InlineData(3, 1, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(3, 5, 2)]
    [InlineData(3, -1, 0)]
    [InlineData(1, 4, 0)]
    public void Current_record_is_the_indexed_skin_and_an_index_past_the_end_selects_the_last(int count, int index, int expected)
    {
        var skins = Skins(count, index);

        Assert.Equal(expected, skins.currentGameData.skinIndex);
        // The index is kept as given and limited only when the record is picked: with three skins,
        // 5 selects record 2 and -1 selects record 0, yet currentSkinIndex still reports 5 and -1.
        Assert.Equal(index, skins.currentSkinIndex);
    }

    [Fact]
    public void Reading_the_collection_before_init_loads_the_packaged_one_once_and_keeps_it()
    {
        using var _ = new EngineContext().Enter();

        var first = GameSkinData.gameSkin;

        // Reading twice must give one instance, otherwise changes made to the collection would be
        // lost between reads.
        Assert.Same(first, GameSkinData.gameSkin);
        Assert.Equal(0, first.currentSkinIndex);
        Assert.Equal(GameMode.Online, first.currentGameData.gameMode);
    }

    [Fact]
    public void Init_with_a_collection_uses_it_and_without_one_loads_the_packaged_one()
    {
        using var _ = new EngineContext().Enter();
        var mine = Skins(2, 1);

        GameSkinData.Init(mine);
        Assert.Same(mine, GameSkinData.gameSkin);

        // Null drops the collection set before, so the packaged one takes its place.
        GameSkinData.Init(null);
        Assert.NotSame(mine, GameSkinData.gameSkin);
        Assert.Equal(GameSkinsLibrary.SKIN_COUNT, GameSkinData.gameSkin.skins.Count);
    }

    [Fact]
    public void Each_game_client_has_its_own_collection()
    {
        var online = new EngineContext("online");
        var offline = new EngineContext("offline");
        // Run enters the context only for the length of the call. The two skins differ in game
        // mode, which serves as the mark of whose collection is read back.
        online.Run(() => GameSkinData.Init(GameSkinsLibrary.Load(0)));
        offline.Run(() => GameSkinData.Init(GameSkinsLibrary.Load(1)));

        Assert.Equal(GameMode.Online, online.Run(() => GameSkinData.gameSkin.currentGameData.gameMode));
        Assert.Equal(GameMode.Offline, offline.Run(() => GameSkinData.gameSkin.currentGameData.gameMode));
    }
}
