/*
 * Checks where PlayerProfile reads and writes its values and which changes it announces. An
 * AccountFixture sets up a client with the online or offline skin, and a RecordingBackend keeps a
 * list of what was sent to it. The tests give the store and the profile different values on
 * purpose, so that the value read shows which source was used.
 */
using Ludo.Engine.Graphics;
using Zorvik;

namespace Ludo.Game.Tests.Account;

public class ProfileTests
{
    [Fact]
    public void Experience_never_goes_below_zero_and_each_change_is_announced_and_written_privately_online()
    {
        var backend = new RecordingBackend();
        using var client = new AccountFixture(AccountFixture.ONLINE_SKIN, backend);
        var seen = new List<int>();
        PlayerProfile.onPlayerXPModifiedEvent += seen.Add;

        // Setting -10 is raised to 0, then 100 is added and 30 taken away, which gives the
        // announced values 0, 100 and 70. The true in the expected writes marks them as private.
        PlayerProfile.playerXP = -10;
        PlayerProfile.UpdatePlayerXP(100, increase: true);
        PlayerProfile.UpdatePlayerXP(30, increase: false);

        Assert.Equal([0, 100, 70], seen);
        Assert.Equal(70, PlayerProfile.playerXP);
        Assert.Equal(70, PlayerPreference.playerXP);
        Assert.Equal([("playerXP", "0", true), ("playerXP", "100", true), ("playerXP", "70", true)], backend.UserData);
    }

    [Fact]
    public void Offline_or_unreachable_values_come_from_the_store_and_nothing_is_written_to_the_backend()
    {
        var backend = new RecordingBackend();
        using var client = new AccountFixture(AccountFixture.ONLINE_SKIN, backend);
        PlayerProfile.playerXP = 40;
        PlayerProfile.gamesWon = 3;
        // Drops the writes made while the network was up, so the list can show that none follow.
        backend.UserData.Clear();
        // Changes the store behind the profile's back: memory still has 40, so reading 55 proves
        // that the store is used once the network is gone.
        PlayerPreference.playerXP = 55;
        client.Network.IsReachable = false;

        PlayerProfile.gamesPlayed = 9;

        Assert.Equal(55, PlayerProfile.playerXP);
        Assert.Equal(3, PlayerProfile.gamesWon);
        Assert.Equal(9, PlayerProfile.gamesPlayed);
        Assert.Equal(9, PlayerPreference.gamesPlayed);
        Assert.Empty(backend.UserData);
    }

    [Fact]
    public void The_online_skin_reads_counters_from_memory_and_the_offline_skin_from_the_store()
    {
        using (new AccountFixture(AccountFixture.ONLINE_SKIN, new RecordingBackend()))
        {
            // Writes past the profile, so the online skin still sees its own 0 in memory while the
            // offline skin below reads 4.
            PlayerPreference.gamesLost = 4;
            Assert.Equal(0, PlayerProfile.gamesLost);
        }
        using (new AccountFixture(AccountFixture.OFFLINE_SKIN))
        {
            PlayerPreference.gamesLost = 4;
            Assert.Equal(4, PlayerProfile.gamesLost);
        }
    }

    [Fact]
    public void Name_and_picture_changes_are_announced()
    {
        using var client = new AccountFixture(AccountFixture.OFFLINE_SKIN);
        var names = new List<string>();
        var pictures = new List<int>();
        PlayerProfile.onPlayerNameUpdatedEvent += names.Add;
        PlayerProfile.onPlayerPictureUpdatedEvent += pictures.Add;

        PlayerProfile.playerName = "Kemal";
        PlayerProfile.guestAvatarIndex = 3;
        // Setting the same picture again must not raise a second event.
        PlayerProfile.guestAvatarIndex = 3;

        Assert.Equal(["Kemal"], names);
        Assert.Equal([3], pictures);
        Assert.Equal("Kemal", PlayerPreference.playerName);
    }

    [Fact]
    public void The_backend_id_of_this_login_wins_over_the_stored_one()
    {
        using var client = new AccountFixture(AccountFixture.ONLINE_SKIN);
        PlayerPreference.playfabID = "OLD";
        // No id has been set during this login yet, so the stored one is used. Setting a new id
        // then replaces it in the store as well.
        Assert.Equal("OLD", PlayerProfile.playFabID);

        PlayerProfile.playFabID = "NEW";

        Assert.Equal("NEW", PlayerProfile.playFabID);
        Assert.Equal("NEW", PlayerPreference.playfabID);
    }

    /// <summary>
    /// Index 2 is a valid avatar, -1 means none is chosen and 99 lies past the end of the list. The
    /// last two must give null and not throw.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(-1, false)]
    [InlineData(99, false)]
    public void The_offline_skin_shows_the_chosen_guest_avatar_or_none(int index, bool found)
    {
        using var client = new AccountFixture(AccountFixture.OFFLINE_SKIN);
        PlayerProfile.guestAvatarIndex = index;
        Sprite? picture = null;
        // Needed because null is also the starting value of picture: without it, a callback that
        // never ran would look like a missing avatar.
        var called = false;

        PlayerProfile.GetLocalPlayerProfileImage(s => (called, picture) = (true, s));

        Assert.True(called);
        Assert.Equal(found ? GameSkinData.gameSkin.currentGameData.guestAvatars[index] : null, picture);
    }

    [Fact]
    public void The_online_skin_asks_the_backend_for_the_picture()
    {
        // The test compares by reference, so the profile has to hand on this very sprite from the
        // backend.
        var image = new Sprite("from backend", 2, 2, _ => { });
        using var client = new AccountFixture(AccountFixture.ONLINE_SKIN, new RecordingBackend { ProfileImage = image });
        Sprite? picture = null;

        PlayerProfile.GetLocalPlayerProfileImage(s => picture = s);

        Assert.Same(image, picture);
    }
}
