/*
 * Checks how computer players get their identities from the current skin's two profile lists, one
 * for offline and one for online games. Draws go through PlayerProfile.GetRandomAIProfile,
 * GameManager.DrawOfflineBot or an AIProfilePool directly. A pool hands out its whole list before
 * repeating, so tests draw exactly as many times as the list is long. Each AccountFixture must
 * exist before GameSkinData is read, and it is disposed at the end of the test.
 */
using Zorvik;

namespace Ludo.Game.Tests.Account;

public class BotIdentityTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_identity_is_handed_out_once_before_any_repeats(bool forOnline)
    {
        using var client = new AccountFixture(AccountFixture.ONLINE_SKIN);
        var data = GameSkinData.gameSkin.currentGameData;
        var authored = (forOnline ? data.onlineAIPlayerProfiles : data.aiPlayerProfiles).Select(p => p!.playerName).ToList();

        // ToList runs the draws at once; left lazy, the query would draw again on each enumeration
        // and mix the two rounds.
        var firstRound = Enumerable.Range(0, authored.Count).Select(_ => PlayerProfile.GetRandomAIProfile(forOnline)).ToList();
        var secondRound = Enumerable.Range(0, authored.Count).Select(_ => PlayerProfile.GetRandomAIProfile(forOnline).playerName).ToList();

        // The draw order is random, so both sides are sorted and compared as collections, where a
        // repeated or missing name shows up.
        Assert.Equal(authored.Order(), firstRound.Select(p => p.playerName).Order());
        Assert.Equal(authored.Order(), secondRound.Order());
        Assert.All(firstRound, p => Assert.Equal(("", 0), (p.playFabID, p.totalCoins)));
    }

    [Fact]
    public void Offline_bots_never_wear_the_players_avatar_or_one_already_at_the_table()
    {
        using var client = new AccountFixture(AccountFixture.OFFLINE_SKIN);
        const int playersAvatar = 0;
        // Four tables of three bots use up the pool of twelve, so a plain draw would hand out avatar 0 once.
        for (var table = 0; table < 4; table++)
        {
            // A new list per table starts with only the player's avatar taken. The same list goes
            // into all three draws, which must avoid it and one another.
            var faces = new List<int> { playersAvatar };
            var bots = Enumerable.Range(0, 3).Select(_ => Zorvik.Ludo.GameManager.DrawOfflineBot(faces)).ToList();
            Assert.DoesNotContain(bots, b => b.avatarID == playersAvatar);
            Assert.Equal(3, bots.Select(b => b.avatarID).Distinct().Count());
        }
    }

    [Fact]
    public void The_offline_and_online_pools_are_separate()
    {
        using var client = new AccountFixture(AccountFixture.ONLINE_SKIN);
        var data = GameSkinData.gameSkin.currentGameData;

        var offline = PlayerProfile.GetRandomAIProfile(false);
        var online = PlayerProfile.GetRandomAIProfile(true);

        Assert.Contains(data.aiPlayerProfiles, p => p!.playerName == offline.playerName && p.avatarID == offline.avatarID);
        Assert.Contains(data.onlineAIPlayerProfiles, p => p!.playerName == online.playerName && p.avatarID == online.avatarID);
    }

    [Fact]
    public void An_empty_slot_or_list_gives_a_plain_bot_identity()
    {
        // A null slot is drawn like any other entry and yields null, the same result as an empty
        // pool. GetRandomAIProfile turns that null into a default identity.
        var pool = new AIProfilePool([null], new Random(1));
        Assert.Null(pool.Draw());
        Assert.Null(new AIProfilePool([], new Random(1)).Draw());

        using var client = new AccountFixture(AccountFixture.OFFLINE_SKIN);
        // Replaces the fixture's skin with one whose offline list holds a single null and whose
        // online list is not set, so both calls below have to fall back.
        GameSkinData.Init(new GameSkins([new GameSkins.GameSkin(new GameData { aiPlayerProfiles = [null] })], 0));

        Assert.Equal(new PlayerProfileCC("AI", "", 0, 0), PlayerProfile.GetRandomAIProfile(false));
        Assert.Equal(new PlayerProfileCC("Guest", "", 0, 0), PlayerProfile.GetRandomAIProfile(true));
    }
}
