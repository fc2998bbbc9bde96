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
/// result screen and the match controller. The board, the seat panels and the chat button follow the window's shape
/// (<see cref="MatchLayout"/>); the match's own screens are laid out for the canvas's reference size, which always fits.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>Draw layers: pawns over the board, the match's own screens over the pawns (the HUD sits above them all).</summary>
    public const int PAWN_LAYER = 10;
    public const int OVERLAY_LAYER = 50;

    public static void Build(Scene scene)
    {
        var canvas = scene.Root.AddChild(new Node("Canvas"));
        ScreenFit.Canvas(canvas);
        var layout = canvas.AddComponent(new MatchLayoutView());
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
        layout.Bind(board, l => l.Board);
        game.pawnParent!.SortingOrder = PAWN_LAYER;
        BoardView.Attach(game);
        game.GameplayScreen = gameplay;

        var seats = canvas.AddChild(new Node("GameplayScreenx2"));
        seats.Stretch();
        PlacePanel(game, seats, layout, game.blueProfileController!, corner: 0);
        PlacePanel(game, seats, layout, game.redProfileController!, corner: 1);
        PlacePanel(game, seats, layout, game.greenProfileController!, corner: 2);
        PlacePanel(game, seats, layout, game.yellowProfileController!, corner: 3);
        game.GameplayScreenx2 = seats;
        game.chatButtonObject = MatchWidgets.IconButton(seats, "ChatButton", "chat", game.ShowChatScreen, Vector2.Zero, MatchLayout.BUTTON_SIZE).Node;
        layout.Bind(game.chatButtonObject, l => l.Chat);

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
        game.Node.AddComponent(new MatchSaver(game, MatchSaveStore.For(game.Context)));
        game.Node.AddComponent(new ReplayRecorder(game, ReplayStore.For(game.Context)));
        game.Node.AddComponent(new SceneOpening(game));
    }

    /// <summary>Opens the match's setup on the scene's first frame.</summary>
    private sealed class SceneOpening(GameManager game) : Component
    {
        protected override void Start() => game.OpenGameScene();
    }

    private static void PlacePanel(GameManager game, Node seats, MatchLayoutView layout, ProfileController panel, int corner)
    {
        panel.SetParent(seats);
        // Corner 0 is bottom-left, then top-left, top-right, bottom-right.
        var left = corner is 0 or 1;
        var top = corner is 1 or 2;
        panel.Place(new Vector2(0.5f), SeatPanelView.SIZE);
        layout.Bind(panel, l => l.Panels[corner]);
        SeatPanelView.Attach(game, panel, mirrored: !left, bubbleBelow: top);
        panel.SetActive(false);
    }
}
