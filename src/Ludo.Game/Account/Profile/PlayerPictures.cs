using System.Globalization;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;

namespace Zorvik;

/// <summary>Other players' pictures from their avatar address: a guest avatar index as decimal text, or a web address to download.</summary>
public static class PlayerPictures
{
    /// <summary>A downloaded texture must be wider than this to count as a picture.</summary>
    public const int MIN_PICTURE_WIDTH = 8;

    /// <summary>
    /// The guest avatar an address that is not a web address stands for: its index (0 when the text is not a number), or,
    /// for an empty address, a negative one or one past the last avatar, an avatar drawn for <paramref name="playerId"/>
    /// (the same one each time in a run, so a row scrolled away and back keeps its face).
    /// </summary>
    public static Sprite? GuestAvatar(string address, string playerId)
    {
        var avatars = GameSkinData.gameSkin.currentGameData.guestAvatars;
        if (avatars.Count == 0) return null;
        var index = address.Length == 0 ? -1 : int.TryParse(address, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        if (index < 0 || index >= avatars.Count) index = (int)((uint)playerId.GetHashCode() % (uint)avatars.Count);
        return avatars[index];
    }

    /// <summary>
    /// Downloads the picture at <paramref name="url"/> (within <see cref="PictureDownload"/>'s limits) and hands it to
    /// <paramref name="onLoaded"/> on the main thread, unless <paramref name="owner"/> is gone by then. A failed download
    /// is logged; a texture of <see cref="MIN_PICTURE_WIDTH"/> pixels or less reports nothing.
    /// </summary>
    public static void Download(Node owner, string url, Action<Sprite> onLoaded) =>
        PictureDownload.For(owner.Context).Fetch(owner.Context, url, sprite =>
        {
            if (!owner.IsDestroyed && sprite is { Width: > MIN_PICTURE_WIDTH }) onLoaded(sprite);
        });
}
