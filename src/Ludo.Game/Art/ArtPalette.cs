using Ludo.Engine.Core;

namespace Zorvik.Art;

/// <summary>The fixed colours of the match art: the four seat colours and the board's neutral tones.</summary>
public static class ArtPalette
{
    public static readonly Color Blue = Color.FromHex("#2F80ED");
    public static readonly Color Red = Color.FromHex("#E5413B");
    public static readonly Color Green = Color.FromHex("#2EAD57");
    public static readonly Color Yellow = Color.FromHex("#F6B91A");

    /// <summary>Seat colours in seat-colour order (Blue, Red, Green, Yellow).</summary>
    public static IReadOnlyList<Color> SeatColors { get; } = [Blue, Red, Green, Yellow];

    /// <summary>The seat colour with index 0..3 (Blue, Red, Green, Yellow); other values wrap.</summary>
    public static Color Seat(int colorIndex) => SeatColors[((colorIndex % 4) + 4) % 4];

    /// <summary>The colour each corner shows when the local player's seat colour is <paramref name="home"/>.</summary>
    public static Color[] CornerColors(int home) => [Seat(home), Seat(home + 1), Seat(home + 2), Seat(home + 3)];

    public static readonly Color Square = Color.FromHex("#FFFDF7");
    public static readonly Color SquareEdge = Color.FromHex("#D9CFBD");
    public static readonly Color BoardFace = Color.FromHex("#F3EBDD");
    public static readonly Color FrameLight = Color.FromHex("#B9835A");
    public static readonly Color FrameDark = Color.FromHex("#7A4E2F");
    public static readonly Color Ink = Color.FromHex("#3A2E28");
}
