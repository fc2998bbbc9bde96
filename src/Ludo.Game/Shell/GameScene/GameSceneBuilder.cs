using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Engine.UI;
using Zorvik.Art;
using ZorvikUiFramework;

namespace Zorvik.Ludo;

/// <summary>
/// Builds "GameScene": the table, the board with its tiles and pawns, the four seat panels, the pre-match screens, the
/// result screen and the match controller, in a canvas laid out for 1280 x 720.
/// </summary>
public static class GameSceneBuilder
{
    public static readonly Vector2 REFERENCE = new(1280, 720);

    /// <summary>The board's side on the canvas.</summary>
    public const float BOARD_SIDE = 640f;

    /// <summary>Draw layers: pawns over the board, the match's own screens over the pawns (the HUD sits above them all).</summary>
    public const int PAWN_LAYER = 10;
    public const int OVERLAY_LAYER = 50;

    public static void Build(Scene scene)
    {
        var canvas = scene.Root.AddChild(new Node("Canvas"));
        canvas.AddComponent(new CanvasScaler { ReferenceResolution = REFERENCE, MatchWidthOrHeight = 0.5f });
        canvas.AddComponent(new Image { Color = UiSkinPalette.ForSkin(UiSprites.SkinIndex).Backdrop, RaycastTarget = false });

        var game = GameManager.Build(canvas);
        game.teamColors = [.. ArtPalette.SeatColors];
        (game.blueColor, game.redColor, game.greenColor, game.yellowColor) = (ArtPalette.Blue, ArtPalette.Red, ArtPalette.Green, ArtPalette.Yellow);
        // The choice cards are drawn in these colours over the dark or light panel of the skin.
        game.selectedColor = ArtPalette.Green.WithAlpha(0.9f);
        game.unselectedColor = Color.White.WithAlpha(0.16f);
        game.unselectedColor_Gold = ArtPalette.Yellow.WithAlpha(0.22f);

        var board = game.boardNode!;
        var gameplay = canvas.AddChild(new Node("GameplayScreen"));
        gameplay.Stretch();
        gameplay.SetSiblingIndex(board.SiblingIndex);
        board.SetParent(gameplay);
        board.LocalScale = new Vector2(BOARD_SIDE / BoardData.BOARD_SIZE);
        game.pawnParent!.SortingOrder = PAWN_LAYER;
        BoardView.Attach(game);
        game.GameplayScreen = gameplay;

        var seats = canvas.AddChild(new Node("GameplayScreenx2"));
        seats.Stretch();
        PlacePanel(game, seats, game.blueProfileController!, corner: 0);
        PlacePanel(game, seats, game.redProfileController!, corner: 1);
        PlacePanel(game, seats, game.greenProfileController!, corner: 2);
        PlacePanel(game, seats, game.yellowProfileController!, corner: 3);
        game.GameplayScreenx2 = seats;
        game.chatButtonObject = MatchWidgets.IconButton(seats, "ChatButton", "chat", game.ShowChatScreen, new Vector2(-60, 60), 72, new Vector2(1, 0.5f)).Node;

        var overlay = canvas.AddChild(new Node("Screens"));
        overlay.Stretch();
        overlay.SortingOrder = OVERLAY_LAYER;
        var room = canvas.AddChild(new Node("LudoPhotonManager")).AddComponent(new LudoPhotonManager());
        SetupScreens.Build(overlay, game, room);
        var result = game.ResultScreen!;
        result.SetParent(overlay);
        ResultScreenView.Attach(game);
        foreach (var screen in new[] { game.betScreen, game.SelectNumberOfPlayersScreen, game.SelectColorScreen, game.RoomCreated, game.CreateOrJoinScreen, game.LocalMultiplayerScreen })
            screen?.SetActive(false);

        game.Node.AddComponent(new MatchKeyboard(game));
        game.Node.AddComponent(new SceneOpening(game));
    }

    /// <summary>Opens the match's setup on the scene's first frame.</summary>
    private sealed class SceneOpening(GameManager game) : Component
    {
        protected override void Start() => game.OpenGameScene();
    }

    private static void PlacePanel(GameManager game, Node seats, ProfileController panel, int corner)
    {
        panel.SetParent(seats);
        // Corner 0 is bottom-left, then top-left, top-right, bottom-right.
        var left = corner is 0 or 1;
        var top = corner is 1 or 2;
        var margin = new Vector2(18, 24);
        var anchor = new Vector2(left ? 0 : 1, top ? 0 : 1);
        var offset = new Vector2((left ? 1 : -1) * (margin.X + SeatPanelView.SIZE.X / 2), (top ? 1 : -1) * (margin.Y + SeatPanelView.SIZE.Y / 2));
        panel.Place(anchor, SeatPanelView.SIZE, offset, new Vector2(0.5f));
        SeatPanelView.Attach(game, panel, mirrored: !left, bubbleBelow: top);
        panel.SetActive(false);
    }
}
