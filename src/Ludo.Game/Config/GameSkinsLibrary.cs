using System.Text.Json;
using System.Text.Json.Serialization;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// The skins packaged with the app (Content/Skins/skinN.json): the authored record of each skin with its avatars drawn
/// from their looks and its interface atlas painted in the skin's palette. Secrets (signing passwords, the voice-chat key) are never authored; they come from settings.
/// </summary>
public static class GameSkinsLibrary
{
    /// <summary>Number of packaged skins: 0 keeps progress online, 1 offline.</summary>
    public const int SKIN_COUNT = 2;

    private const string RESOURCE_FORMAT = "Ludo.Game.Content.Skins.skin{0}.json";

    private static readonly JsonSerializerOptions JSON = new()
    {
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The setting names of the secrets of skin <paramref name="skinIndex"/>.</summary>
    public static string KeystorePassSetting(int skinIndex) => $"Skins:{skinIndex}:KeystorePass";
    public static string KeyaliasPassSetting(int skinIndex) => $"Skins:{skinIndex}:KeyaliasPass";
    public static string VivoxTokenKeySetting(int skinIndex) => $"Skins:{skinIndex}:VivoxTokenKey";

    /// <summary>The packaged collection with skin 0 active and no secrets.</summary>
    public static GameSkins LoadPackaged() => Load(0);

    /// <summary>
    /// The packaged collection with <paramref name="skinIndex"/> active. <paramref name="setting"/> answers setting
    /// names (see <see cref="KeystorePassSetting"/>) with their values, or null when unset.
    /// </summary>
    public static GameSkins Load(int skinIndex, Func<string, string?>? setting = null)
    {
        setting ??= _ => null;
        var skins = new List<GameSkins.GameSkin>(SKIN_COUNT);
        for (var i = 0; i < SKIN_COUNT; i++) skins.Add(new GameSkins.GameSkin(LoadSkin(i, setting)));
        return new GameSkins(skins, skinIndex);
    }

    private static GameData LoadSkin(int index, Func<string, string?> setting)
    {
        var file = ReadFile(index);
        var guestAvatars = file.guestAvatars.Select(look => AvatarArt.Avatar(look)).ToArray();
        var onlineAvatars = file.onlineFakePlayerAvatars.Select(look => AvatarArt.Avatar(look)).ToArray();
        var vivoxKey = setting(VivoxTokenKeySetting(index));
        return file.gameData with
        {
            skinIndex = index,
            guestAvatars = guestAvatars,
            onlineFakePlayerAvatars = onlineAvatars,
            assetsCollection = file.assets with { sampleSprite = guestAvatars.FirstOrDefault(), atlasSprites = UiSprites.Build(index).All },
            keystorePass = setting(KeystorePassSetting(index)) ?? "",
            keyaliasPass = setting(KeyaliasPassSetting(index)) ?? "",
            vivoxTokenKey = string.IsNullOrEmpty(vivoxKey) ? GameData.VIVOX_PLACEHOLDER : vivoxKey,
        };
    }

    private static SkinFile ReadFile(int index)
    {
        var name = string.Format(System.Globalization.CultureInfo.InvariantCulture, RESOURCE_FORMAT, index);
        using var stream = typeof(GameSkinsLibrary).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The skin resource {name} is not packaged with the game.");
        return JsonSerializer.Deserialize<SkinFile>(stream, JSON)
            ?? throw new InvalidOperationException($"The skin resource {name} is empty.");
    }

    private sealed record SkinFile(
        GameData gameData,
        IReadOnlyList<AvatarLook> guestAvatars,
        IReadOnlyList<AvatarLook> onlineFakePlayerAvatars,
        AssetsCollection assets);
}
