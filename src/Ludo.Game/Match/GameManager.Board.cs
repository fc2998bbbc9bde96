using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;

namespace Zorvik.Ludo;

public sealed partial class GameManager
{
    private Tile?[] _tileById = [];

    /// <summary>Every tile of the board, in any order.</summary>
    public List<Tile> tiles { get; } = new(BoardData.TILE_COUNT);

    /// <summary>Route strings by corner (Blue, Red, Green, Yellow): tile ids separated by single spaces.</summary>
    public List<string> playerMoves { get; } = [.. BoardData.Standard.PlayerMoves];

    /// <summary>Built by <see cref="ParseMoves"/>: <c>playerMovementIds[corner][position]</c> is a tile id.</summary>
    public List<List<int>> playerMovementIds { get; } = new(4);

    /// <summary>Tile ids on which no capture happens.</summary>
    public List<int> safeTiles { get; } = [.. BoardData.Standard.SafeTiles];

    /// <summary>Base slots, home spots and spreading offsets.</summary>
    public BoardData board = BoardData.Standard;

    /// <summary>The colour a new pawn gets before recolouring, by corner.</summary>
    public Color[] teamColors = [Blue, Red, Green, Yellow];

    public Color blueColor = Blue;
    public Color redColor = Red;
    public Color greenColor = Green;
    public Color yellowColor = Yellow;

    /// <summary>The seat colour (0..3) drawn in each corner's region of the board, set by <see cref="LocalizeColor"/>.</summary>
    public int[] regionColors { get; } = [0, 1, 2, 3];

    /// <summary>The board's node; tiles and pawns are placed in its pixels (<see cref="BoardData.CELL_SIZE"/> per cell).</summary>
    public Node? boardNode;

    /// <summary>The centre piece (the coloured home area), turned in quarter turns.</summary>
    public Node? boardCenter;

    /// <summary>Where pawns are created.</summary>
    public Node? pawnParent;

    /// <summary>Raised for each pawn <see cref="InitBoard"/> creates, so the scene can give it sprites and a tap area.</summary>
    public event Action<Pawn>? PawnCreated;

    /// <summary>Raised when <see cref="LocalizeColor"/> has recoloured the board.</summary>
    public event Action? BoardRecoloured;

    private static readonly Color Blue = Color.FromHex("#2F6FE0");
    private static readonly Color Red = Color.FromHex("#E0403A");
    private static readonly Color Green = Color.FromHex("#2FA84F");
    private static readonly Color Yellow = Color.FromHex("#F2C230");

    /// <summary>Builds <see cref="playerMovementIds"/> from <see cref="playerMoves"/> and indexes the tiles by id.</summary>
    public void ParseMoves()
    {
        playerMovementIds.Clear();
        foreach (var moves in playerMoves) playerMovementIds.Add(RouteTable.ParseRoute(moves));
        Routes = new RouteTable([.. playerMovementIds], safeTiles);
        IndexTiles();
    }

    /// <summary>Re-reads the ids of <see cref="tiles"/> (after tiles were added or renumbered).</summary>
    public void IndexTiles()
    {
        var max = -1;
        foreach (var t in tiles) max = Math.Max(max, t.id);
        _tileById = new Tile?[max + 1];
        // The first tile with an id wins, as a search through the list would find it.
        foreach (var t in tiles)
            if (t.id >= 0) _tileById[t.id] ??= t;
    }

    /// <summary>The tile with this id, or null.</summary>
    public Tile? GetTile(int id) => id >= 0 && id < _tileById.Length ? _tileById[id] : null;

    public Tile? GetTileInPath(int index, Team team) => GetTile(Routes.TileAt(team, index));

    /// <summary>The route of a corner (any value other than Blue, Red, Green gives Yellow's).</summary>
    public IReadOnlyList<int> GetAllMoves(Team team) => Routes.Route(team);

    public bool IsSafeTile(int id) => Routes.IsSafe(id);

    /// <summary>Base slot <paramref name="slot"/> of corner <paramref name="team"/>; zero for a corner outside 0..3.</summary>
    public Vector2 GetPositionForBase(int team, int slot) => team is >= 0 and <= 3 ? board.BasePositions(team)[slot] : Vector2.Zero;

    /// <summary>Where a corner's first pawn home stands; zero for any other value.</summary>
    public Vector2 GetHomeBasePoint(Team team) => (int)team is >= 0 and <= 3 ? board.HomePositions((int)team, 1)[0] : Vector2.Zero;

    /// <summary>Creates the four pawns of every seat in play, in base.</summary>
    public void InitBoard()
    {
        var parent = pawnParent ?? Node;
        for (var i = 0; i < NumberOfPlayers; i++)
        {
            var player = players[i];
            player.turnShown = true;
            for (var j = 0; j < 4; j++)
            {
                var pawn = parent.AddChild(new Pawn());
                pawn.Attach(this);
                pawn.timer = GameSpeeds.StepTime(_gameSpeed);
                PawnCreated?.Invoke(pawn);
                pawn.SetProperties(j + 4 * i, player.team, teamColors[(int)player.team], GetPositionForBase((int)player.team, j), player.IsLocalPlayer);
                player.pawns.Add(pawn);
                _pawnById[pawn.id] = pawn;
            }
        }
    }

    /// <summary>Recolours the board for the local seat colour <paramref name="home"/> and turns the centre piece.</summary>
    public void LocalizeColor(int home)
    {
        if (boardCenter is not null) boardCenter.LocalRotation = CenterRotation(home);
        for (var k = 0; k < 4; k++) regionColors[k] = SeatColors.CornerColor(k, home);
        foreach (var player in players)
        {
            if (player.pawns.Count == 0) continue;
            var color = SeatColor(SeatColors.CornerColor((int)player.team, home));
            foreach (var pawn in player.pawns) pawn.UpdateColor(color);
        }
        BoardRecoloured?.Invoke();
    }

    /// <summary>
    /// The centre piece's turn for local colour <paramref name="home"/>: a quarter turn per colour step, anticlockwise
    /// on screen (the engine's rotation is clockwise).
    /// </summary>
    public static float CenterRotation(int home) => -90f * home;

    /// <summary>The colour of a seat in an online match.</summary>
    public int GetLocalizedId(int seatNumber) => SeatColors.Online(seatNumber, NumberOfPlayers);

    /// <summary>The colour of a bot seat offline, given the colour <paramref name="localid"/> the player picked.</summary>
    public int GetLocalizedId(int seatNumber, int localid) => SeatColors.OfflineBot(seatNumber, localid, NumberOfPlayers);

    /// <summary>Regenerates every tile's id and names it "ludotile_{id}" (a scene-building tool).</summary>
    public void RenameObject()
    {
        foreach (var t in tiles) t.RenameObject();
        IndexTiles();
    }

    /// <summary>The colour of seat colour 0..3; white for any other value.</summary>
    public Color SeatColor(int seatColor) => seatColor switch
    {
        0 => blueColor,
        1 => redColor,
        2 => greenColor,
        3 => yellowColor,
        _ => Color.White,
    };
}
