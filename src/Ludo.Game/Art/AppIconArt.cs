using Ludo.Engine.Core;
using Ludo.Engine.Graphics;

namespace Zorvik.Art;

/// <summary>
/// The application's icon (desktop menus, window lists): the board's four-coloured centre on a rounded white tile
/// with a die showing six laid over it.
/// </summary>
public static class AppIconArt
{
    public static Sprite Icon(int size = 256) => new("app_icon", size, size, canvas =>
    {
        var s = (float)size;
        var frame = Color.FromHex("#1F2A44");
        canvas.FillRoundedRect(0, 0, s, s, s * 0.18f, frame);
        canvas.FillRoundedRect(s * 0.06f, s * 0.06f, s * 0.88f, s * 0.88f, s * 0.14f, Color.FromHex("#FFFFFF"));
        var centre = BoardArt.CenterPiece(ArtPalette.SeatColors, size);
        canvas.DrawSprite(centre, s * 0.12f, s * 0.12f, s * 0.76f, s * 0.76f);
        var die = DiceArt.Face(6, size);
        canvas.DrawSprite(die, s * 0.52f, s * 0.52f, s * 0.40f, s * 0.40f);
    });
}
