using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Zorvik.Art;

namespace Zorvik.Ludo;

/// <summary>
/// Draws the match's board: the framed board sprite under the tile layout (repainted for the local seat colour when the
/// board is recoloured), the turned centre piece, a flash on each tile a pawn steps on, and the pawns.
/// </summary>
internal sealed class BoardView : Component
{
    /// <summary>The warm glow of a pawn that may be moved.</summary>
    public static readonly Color LitRing = Color.FromHex("#FFD84D");

    private GameManager _game = null!;
    private Image _board = null!;
    private readonly Sprite[] _pawnSprites = [.. PawnArt.SeatPawns()];
    private readonly Sprite _tintable = PawnArt.Tintable();
    private readonly Sprite _shadow = PawnArt.Shadow();
    private readonly Sprite _highlight = PawnArt.Highlight();
    private readonly Sprite _tileFlash = BoardArt.TileFlash();

    /// <summary>Gives the board of <paramref name="game"/> its sprites; pawns get theirs as the match creates them.</summary>
    public static BoardView Attach(GameManager game)
    {
        var boardNode = game.boardNode ?? throw new InvalidOperationException("The match has no board node.");
        var view = boardNode.AddComponent(new BoardView());
        view.Build(game, boardNode);
        return view;
    }

    private void Build(GameManager game, Node boardNode)
    {
        _game = game;
        var art = boardNode.FindChild("BoardArt") ?? boardNode;
        var geometry = new BoardGeometry(BoardArt.DefaultSize);
        var outset = geometry.OutsetFor(BoardData.BOARD_SIZE);
        art.SetRect(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(2 * outset));
        _board = art.AddComponent(new Image { Sprite = BoardArt.Board(ArtPalette.CornerColors(0)), RaycastTarget = false });

        if (game.boardCenter is { } center)
            center.AddComponent(new Image { Sprite = BoardArt.CenterPiece(ArtPalette.SeatColors), RaycastTarget = false });

        foreach (var tile in game.tiles)
        {
            var flash = tile.AddComponent(new Image { Sprite = _tileFlash, RaycastTarget = false, Color = Color.White.WithAlpha(0) });
            tile.AddComponent(new TileFlash(flash));
        }

        foreach (var pawn in game.players.SelectMany(p => p.pawns)) DressPawn(pawn);
        game.PawnCreated += DressPawn;
        game.BoardRecoloured += Recolour;
    }

    protected override void OnDestroy()
    {
        _game.PawnCreated -= DressPawn;
        _game.BoardRecoloured -= Recolour;
    }

    private void Recolour() => _board.Sprite = BoardArt.Board(ArtPalette.CornerColors(_game.regionColors[0]));

    private void DressPawn(Pawn pawn)
    {
        var cell = BoardData.CELL_SIZE;
        var width = PawnArt.WidthInCells * cell;
        var height = width / PawnArt.Aspect;
        // The pawn's point is a fifth of a cell above the square's centre; its foot stands a quarter cell below that centre.
        var foot = new Vector2(0, 0.2f * cell + 0.22f * cell);
        var ring = pawn.playableIndicator;
        ring.Place(new Vector2(0.5f), new Vector2(width * 1.5f, width * 0.75f), foot);
        ring.AddComponent(new Image { Sprite = _highlight, RaycastTarget = false, Color = LitRing });
        ring.AddComponent(new Pulse());

        var shadow = pawn.AddChild(new Node("Shadow"));
        shadow.Place(new Vector2(0.5f), new Vector2(width * 0.9f, width * 0.45f), foot);
        shadow.AddComponent(new Image { Sprite = _shadow, RaycastTarget = false });

        var body = pawn.AddChild(new Node("Body"));
        body.Place(new Vector2(0.5f), new Vector2(width, height), foot - new Vector2(0, (PawnArt.FootY - 0.5f) * height));
        var image = body.AddComponent(new Image { RaycastTarget = false });

        var tap = pawn.AddChild(new Node("TapArea"));
        tap.Place(new Vector2(0.5f), new Vector2(cell * 0.9f, cell * 1.2f), new Vector2(0, 0.1f * cell));
        pawn.boxCollider = tap.AddComponent(new TapArea());

        void Refresh(Pawn p)
        {
            var index = -1;
            for (var c = 0; c < 4; c++)
                if (_game.SeatColor(c) == p.teamColor) index = c;
            image.Sprite = index >= 0 ? _pawnSprites[index] : _tintable;
            image.Color = index >= 0 ? Color.White : p.teamColor;
        }

        Refresh(pawn);
        pawn.Changed += Refresh;
    }

    /// <summary>A tile lights up while a pawn's step presses it down.</summary>
    private sealed class TileFlash(Image image) : Component
    {
        protected override void Update()
        {
            var pressed = Math.Clamp((1f - Node.LocalScale.X) / (1f - Tile.PULSE_SCALE), 0f, 1f);
            image.Color = new Color(1f, 0.97f, 0.75f, 0.85f * pressed);
        }
    }
}

/// <summary>Breathes its node's scale while shown (the pawn's "tap me" ring), driven by the frame clock.</summary>
internal sealed class Pulse : Component
{
    public float Amount = 0.14f;
    public float Speed = 6f;

    protected override void Update()
    {
        var s = 1f + Amount * MathF.Sin((float)Context.Time.Time * Speed);
        Node.LocalScale = new Vector2(s);
    }
}
