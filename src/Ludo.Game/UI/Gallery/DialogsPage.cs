/*
 * Lays out a grid of buttons from a table of titles and actions, each action calling one of
 * DialogBox's static methods. Build creates the answer label first because the actions write their
 * outcome to it, the dialogs through a shared callback and the cancellable loading screen through
 * its own. The page keeps no state besides that label.
 */
using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>Gallery page: every dialog kind, the loading screen with and without its wheel, and toasts.</summary>
internal static class DialogsPage
{
    public static void Build(Node page)
    {
        var answer = UiFactory.Label(page, "Answer", "Answer: -", UiStyles.LightText(24f));
        answer.Node.PlaceTopLeft(new Vector2(16, 560), new Vector2(1248, 48));
        // Passed to the dialog entries alike. Closing one through a cancel path prints "ok=False
        // cancelled=True".
        Dialog.Callback show = (ok, cancelled) => answer.Text = $"Answer: ok={ok} cancelled={cancelled}";

        var actions = new (string Title, Action Run)[]
        {
            ("One button", () => DialogBox.Show(Game.GetLocTxt(LKeys.ALERT), Game.GetLocTxt(LKeys.CHECKCONNECTION), Game.GetLocTxt(LKeys.OK), show)),
            ("Yes / no", () => DialogBox.Show(Game.GetLocTxt(LKeys.QUIT), Game.GetLocTxt(LKeys.QUITCONFIRMATION), Game.GetLocTxt(LKeys.YES),
                Game.GetLocTxt(LKeys.NO), show)),
            ("With cancel", () => DialogBox.Show(Game.GetLocTxt(LKeys.UPDATEGAMETITLE), Game.GetLocTxt(LKeys.DOWNLOADMESSAGE),
                Game.GetLocTxt(LKeys.UPDATE), Game.GetLocTxt(LKeys.LATER), show, showCancelButton: true)),
            ("Kept dialog", () => DialogBox.Show(Game.GetLocTxt(LKeys.UPDATEGAME), Game.GetLocTxt(LKeys.DOWNLOADMESSAGE),
                Game.GetLocTxt(LKeys.DOWNLOAD), show, keepDialog: true)),
            ("Auto close", () => DialogBox.Show(Game.GetLocTxt(LKeys.SUCCESS), Game.GetLocTxt(LKeys.INVITESENT), Game.GetLocTxt(LKeys.OK), show,
                autoClose: true)),
            ("Loading", () => DialogBox.ShowLoadingScreen(Game.GetLocTxt(LKeys.PLEASEWAIT), canCancel: true,
                cancelCallback: () => answer.Text = "Loading cancelled (back key)")),
            ("Loading, no wheel", () => DialogBox.ShowLoadingScreen(Game.GetLocTxt(LKeys.FETCHINGUSERDATA), hideLoadingWheel: true)),
            ("Hide loading", DialogBox.HideLoadingScreen),
            ("Toast", () => DialogBox.ShowToastMessage(Game.GetLocTxt(LKeys.IDCOPIED), 2f)),
            ("Force close", DialogBox.ForceCloseDialogWithCancelCallback),
        };
        for (var i = 0; i < actions.Length; i++)
        {
            var (title, run) = actions[i];
            // The first five entries are the dialogs and get the primary look. The split goes by
            // index, so adding or moving an entry above it means adjusting the 5.
            var button = UiFactory.Button(page, title, title, i < 5 ? UiSpriteNames.ButtonPrimary : UiSpriteNames.ButtonSecondary, 296);
            // Four buttons to a row, with integer division choosing the row: i = 5 gives column 1
            // and row 1, at (328, 104).
            button.Node.PlaceTopLeft(new Vector2(16 + i % 4 * 312, 16 + i / 4 * 88), button.Node.Size);
            button.onButtonPressAction += run;
        }
    }
}
