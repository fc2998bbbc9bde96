using System.Numerics;
using Ludo.Engine.Nodes;

namespace Zorvik.Ludo;

public sealed partial class GameManager
{
    private DiceAnimationController _headlessDie = null!;

    /// <summary>The profile panels, one per board corner.</summary>
    public ProfileController? blueProfileController;

    public ProfileController? redProfileController;
    public ProfileController? greenProfileController;
    public ProfileController? yellowProfileController;

    /// <summary>Screens of the game scene the match shows and hides (set by the scene; any may be missing).</summary>
    public Node? GameplayScreen;

    public Node? GameplayScreenx2;
    public Node? RoomCreated;
    public Node? LoadingScreen;

    /// <summary>
    /// Builds a game scene's match under <paramref name="root"/>: the board with its 72 tiles in four arm groups, the
    /// centre piece, the pawn layer, the four corner panels with their dice and the result screen with four cards,
    /// and the match controller wired to them. The scene's renderer gives the nodes their widgets.
    /// </summary>
    public static GameManager Build(Node root)
    {
        var boardNode = root.AddChild(new Node("Board"));
        boardNode.AnchorMin = boardNode.AnchorMax = new Vector2(0.5f);
        boardNode.SizeDelta = new Vector2(BoardData.BOARD_SIZE);
        var art = boardNode.AddChild(new Node("BoardArt"));
        Stretch(art);
        var board = BoardData.Standard;
        var tiles = new List<Tile>(BoardData.TILE_COUNT);
        for (var arm = 1; arm <= 4; arm++)
        {
            var group = boardNode.AddChild(new Node($"Arm{arm}"));
            Stretch(group);
            for (var c = 0; c < BoardData.TILES_PER_ARM; c++)
            {
                var tile = group.AddChild(new Tile());
                tile.RenameObject();
                tile.AnchorMin = tile.AnchorMax = Vector2.Zero;
                tile.SizeDelta = new Vector2(BoardData.CELL_SIZE);
                tile.AnchoredPosition = board.TilePosition(tile.id);
                tiles.Add(tile);
            }
        }
        var center = boardNode.AddChild(new Node("BoardCenter"));
        center.AnchorMin = center.AnchorMax = Vector2.Zero;
        center.SizeDelta = new Vector2(3 * BoardData.CELL_SIZE);
        center.AnchoredPosition = new Vector2(BoardData.BOARD_SIZE / 2);
        var pawnLayer = boardNode.AddChild(new Node("Pawns"));
        Stretch(pawnLayer);

        var panels = new ProfileController[4];
        for (var k = 0; k < 4; k++) panels[k] = root.AddChild(new ProfileController($"{(Team)k}Profile"));
        var result = root.AddChild(new Node("ResultScreen"));
        result.SetActive(false);

        var controllerNode = root.AddChild(new Node("GameManager"));
        var game = new GameManager
        {
            boardNode = boardNode,
            boardCenter = center,
            pawnParent = pawnLayer,
            blueProfileController = panels[0],
            redProfileController = panels[1],
            greenProfileController = panels[2],
            yellowProfileController = panels[3],
            ResultScreen = result,
        };
        game.tiles.AddRange(tiles);
        for (var c = 0; c < 4; c++) game.resultProfiles.Add(result.AddChild(new ResultProfile($"ResultProfile{c}")));
        foreach (var panel in panels) panel.diceAnimationController.Attach(game);
        controllerNode.AddComponent(game);
        return game;
    }

    private void CreateHeadlessDie()
    {
        _headlessDie = Node.AddChild(new DiceAnimationController());
        _headlessDie.Attach(this);
    }

    private static void Stretch(Node node)
    {
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        node.Pivot = Vector2.Zero;
        node.SizeDelta = Vector2.Zero;
    }
}
