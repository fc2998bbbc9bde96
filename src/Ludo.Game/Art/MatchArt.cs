using Ludo.Engine.Graphics;

namespace Zorvik.Art;

/// <summary>
/// The sprites of one match scene. The board is painted for the local player's seat colour (corner k shows seat
/// colour (k + home) mod 4); the centre piece is painted in seat order and turned by
/// <see cref="BoardGeometry.CenterPieceRotation"/>.
/// </summary>
public sealed class MatchArt
{
    public MatchArt(int localSeatColor, int boardSize = BoardArt.DefaultSize)
    {
        LocalSeatColor = ((localSeatColor % 4) + 4) % 4;
        Geometry = new BoardGeometry(boardSize);
        Board = BoardArt.Board(ArtPalette.CornerColors(LocalSeatColor), boardSize);
        CenterPiece = BoardArt.CenterPiece(ArtPalette.SeatColors, (int)MathF.Round(Geometry.CenterPieceRect.Side));
        Catalogue = new SpriteCatalogue(
        [
            Board, CenterPiece, TileFlash, .. Pawns, PawnTintable, PawnShadow, PawnHighlight, .. DiceFaces, .. DiceRollFrames,
            .. Emoji.Sprites,
        ]);
    }

    public int LocalSeatColor { get; }
    public BoardGeometry Geometry { get; }
    public Sprite Board { get; }
    public Sprite CenterPiece { get; }

    /// <summary>Rotation of the centre piece (degrees clockwise) for this match.</summary>
    public float CenterPieceRotation => BoardGeometry.CenterPieceRotation(LocalSeatColor);

    public Sprite TileFlash { get; } = BoardArt.TileFlash();

    /// <summary>Pawns by seat colour (Blue, Red, Green, Yellow).</summary>
    public IReadOnlyList<Sprite> Pawns { get; } = PawnArt.SeatPawns();

    public Sprite PawnTintable { get; } = PawnArt.Tintable();
    public Sprite PawnShadow { get; } = PawnArt.Shadow();
    public Sprite PawnHighlight { get; } = PawnArt.Highlight();

    /// <summary>Die faces 1..6 at indices 0..5.</summary>
    public IReadOnlyList<Sprite> DiceFaces { get; } = DiceArt.Faces();

    public IReadOnlyList<Sprite> DiceRollFrames { get; } = DiceArt.RollFrames();

    /// <summary>The chat emoji in index order, also usable as the sprite asset of texts (&lt;sprite=index&gt;).</summary>
    public SpriteAsset Emoji { get; } = EmojiArt.Asset();

    /// <summary>Every sprite of the match by name.</summary>
    public SpriteCatalogue Catalogue { get; }
}
