/*
 * Loads each packaged skin and checks that its data is complete and consistent: required texts,
 * minimum list sizes, unique names and avatar references that stay in range. A second test checks
 * that passwords and the voice token key reach the data only through the settings lookup given to
 * Load.
 */
using Zorvik;

namespace Ludo.Game.Tests.Config;

public class PackagedSkinsTests
{
    public static TheoryData<int> SkinIndexes() => [0, 1];

    [Theory]
    [MemberData(nameof(SkinIndexes))]
    public void Every_packaged_skin_has_its_content(int index)
    {
        var data = GameSkinsLibrary.Load(index).currentGameData;

        Assert.Equal(index, data.skinIndex);
        // Skin 0 is the online game and skin 1 the offline one.
        Assert.Equal(index == 0 ? GameMode.Online : GameMode.Offline, data.gameMode);
        Assert.False(string.IsNullOrWhiteSpace(data.gameTitle));
        Assert.True(data.gameVersion > 0);
        Assert.True(data.rewardAdCoins > 0);
        Assert.False(string.IsNullOrWhiteSpace(data.playfabID));
        Assert.True(data.guestAvatars.Count >= 12);
        Assert.True(data.onlineFakePlayerAvatars.Count >= 8);
        Assert.Equal(12, data.chatPresets.Count);
        Assert.True(data.aiPlayerProfiles.Count >= 10);
        Assert.True(data.onlineAIPlayerProfiles.Count >= 20);
        // avatarID is an index into guestAvatars for these profiles and into
        // onlineFakePlayerAvatars for the online ones. Shortening either list can therefore break
        // profiles that were valid before.
        Assert.All(data.aiPlayerProfiles, p => Assert.InRange(p!.avatarID, 0, data.guestAvatars.Count - 1));
        Assert.All(data.onlineAIPlayerProfiles, p => Assert.InRange(p!.avatarID, 0, data.onlineFakePlayerAvatars.Count - 1));
        // A repeated name makes the distinct count smaller than the full count.
        Assert.Equal(data.aiPlayerProfiles.Count, data.aiPlayerProfiles.Select(p => p!.playerName).Distinct().Count());
        Assert.Equal(data.onlineAIPlayerProfiles.Count, data.onlineAIPlayerProfiles.Select(p => p!.playerName).Distinct().Count());
        // Avatar names must be unique across both lists together, not just within each.
        var avatarNames = data.guestAvatars.Concat(data.onlineFakePlayerAvatars).Select(a => a!.Name).ToList();
        Assert.Equal(avatarNames.Count, avatarNames.Distinct().Count());
        Assert.False(string.IsNullOrWhiteSpace(data.assetsCollection.hindiFontAsset));
        Assert.NotEmpty(data.assetsCollection.atlasSprites);
        // The clip is only a reference in the data, so loading it proves that the sound exists.
        Assert.NotNull(SoundLibrary.Load(data.backgroundMusicClip));
    }

    [Fact]
    public void Secrets_come_from_settings_and_are_never_authored()
    {
        // With no lookup passed, the passwords stay empty and the token key keeps its placeholder
        // constant.
        var unset = GameSkinsLibrary.Load(1).currentGameData;
        Assert.Equal("", unset.keystorePass);
        Assert.Equal("", unset.keyaliasPass);
        Assert.Equal(GameData.VIVOX_PLACEHOLDER, unset.vivoxTokenKey);

        // The setting names are built from the skin index, so each skin reads its own values.
        var settings = new Dictionary<string, string>
        {
            [GameSkinsLibrary.KeystorePassSetting(1)] = "store-secret",
            [GameSkinsLibrary.KeyaliasPassSetting(1)] = "alias-secret",
            [GameSkinsLibrary.VivoxTokenKeySetting(1)] = "voice-secret",
        };
        // GetValueOrDefault returns null for a key that is not in the dictionary, so the lookup
        // may answer null for a setting nobody supplied.
        var set = GameSkinsLibrary.Load(1, key => settings.GetValueOrDefault(key)).currentGameData;
        Assert.Equal("store-secret", set.keystorePass);
        Assert.Equal("alias-secret", set.keyaliasPass);
        Assert.Equal("voice-secret", set.vivoxTokenKey);
    }
}
