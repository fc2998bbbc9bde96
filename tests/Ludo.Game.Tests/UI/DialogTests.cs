/*
 * Tests the static DialogBox calls against a real view built by DialogViewBuilder: dialogs, the
 * loading screen and toasts. The constructor puts one box in the tree, and the tests then show
 * something, advance game time, tap buttons or press back, and read the view's nodes and the flags
 * on DialogBox. Answer callbacks write into the shared _answers list, so both the number and the
 * order of answers are checked. Most cases are about timing: what happens at once, what waits for
 * a fade, and what a request does when it arrives in the middle of one.
 */
using Ludo.Engine.Nodes;
using Zorvik;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.UI;

using Game = Zorvik.Game;

public class DialogTests : UiTest
{
    /// <summary>
    /// One entry per callback, in the order they ran; an empty list proves that nothing has
    /// answered yet.
    /// </summary>
    private readonly List<string> _answers = new();
    private readonly Dialog _view;

    public DialogTests()
    {
        var box = Root.AddChild(new Node("DialogBox"));
        box.Stretch();
        box.AddComponent(new DialogBox { template = DialogViewBuilder.Build });
        // The box builds its view from the template while being added, so messageBox is already
        // set here.
        _view = box.GetComponent<DialogBox>()!.messageBox!;
        Frame();
    }

    /// <summary>
    /// Records name, ok and cancelled: Yes or OK on dialog a gives "a True False", No gives "a
    /// False False", and a cancel gives "a False True".
    /// </summary>
    private Dialog.Callback Answer(string name) => (ok, cancelled) => _answers.Add($"{name} {ok} {cancelled}");

    /// <summary>
    /// The 2 seconds matter only with autoClose; keep makes a dialog stay open after its button is
    /// pressed.
    /// </summary>
    private void ShowOk(string name, bool keep = false, bool autoClose = false) =>
        DialogBox.Show("Title " + name, "Body " + name, "OK", Answer(name), false, autoClose, 2f, keep);

    private void ShowYesNo(string name, bool skipDelay = false, bool keep = false, bool cancelButton = false) =>
        DialogBox.Show("Ask " + name, "Body " + name, "Yes", "No", Answer(name), false, cancelButton, skipDelay, keep);

    /// <summary>
    /// These look at the whole parent chain, so a part also counts as hidden when something above
    /// it is switched off.
    /// </summary>
    private bool PanelShown => _view.dialogPanel!.ActiveInHierarchy;
    private bool LoadingShown => _view.loadingScreen!.ActiveInHierarchy;
    private bool ToastShown => _view.toastScreen!.ActiveInHierarchy;

    [Fact]
    public void A_new_overlay_shows_nothing()
    {
        Assert.False(PanelShown);
        Assert.False(LoadingShown);
        Assert.False(ToastShown);
        Assert.False(DialogBox.showingDialog);
        Assert.False(DialogBox.showingLoadingScreen);
    }

    /// <summary>
    /// The flag is set in the call itself, but the panel appears on the next frame. After the tap
    /// the answer waits for the fade-out: still none after 0.4 seconds, there by 0.5, together with
    /// the flag going false.
    /// </summary>
    [Fact]
    public void A_one_button_dialog_fades_in_upper_cases_its_title_and_answers_yes_after_its_fade()
    {
        ShowOk("a");
        Assert.True(DialogBox.showingDialog);
        Assert.False(PanelShown);
        Frame();
        Assert.True(PanelShown);
        Assert.Equal("TITLE A", _view.title!.Text);
        Assert.True(_view.okButton!.Node.ActiveSelf);
        Assert.False(_view.yesButton!.Node.ActiveSelf);
        Advance(0.5f);
        Assert.Equal(1f, _view.dialogScreenCanvasGroup!.Alpha);

        Tap(_view.okButton);
        Advance(0.4f);
        Assert.Empty(_answers);
        Assert.True(DialogBox.showingDialog);
        Advance(0.1f);
        Assert.Equal(["a True False"], _answers);
        Assert.False(DialogBox.showingDialog);
        Assert.False(PanelShown);
    }

    /// <summary>
    /// Each request plays Slide and ButtonTap before it is known whether it can be shown, so two
    /// requests give four sounds while only the first dialog ever answers.
    /// </summary>
    [Fact]
    public void A_second_request_while_a_dialog_shows_is_dropped_but_plays_its_sounds()
    {
        ShowOk("a");
        ShowOk("b");
        Advance(0.6f);

        Assert.Equal(["Slide", "ButtonTap", "Slide", "ButtonTap"], Sounds);
        Assert.Equal("TITLE A", _view.title!.Text);
        Tap(_view.okButton!);
        Advance(0.6f);
        Assert.Equal(["a True False"], _answers);
    }

    /// <summary>
    /// A one-button dialog has no skipDelay of its own here, so it uses the value left by the last
    /// two-button dialog. That is why b answers without any time passing after the tap.
    /// </summary>
    [Fact]
    public void Yes_with_skipped_delay_answers_at_once_and_the_setting_carries_over_to_later_one_button_dialogs()
    {
        ShowYesNo("a", skipDelay: true);
        Advance(0.6f);
        Assert.True(_view.noButton!.Node.ActiveSelf);
        Tap(_view.yesButton!);
        Assert.Equal(["a True False"], _answers);
        Assert.False(DialogBox.showingDialog);
        Assert.False(PanelShown);

        ShowOk("b");
        Advance(0.6f);
        Tap(_view.okButton!);
        Assert.Equal(["a True False", "b True False"], _answers);
    }

    /// <summary>
    /// skipDelay shortens only the Yes path; No still waits for the fade before it answers.
    /// </summary>
    [Fact]
    public void No_answers_after_the_fade_even_with_skipped_delay()
    {
        ShowYesNo("a", skipDelay: true);
        Advance(0.6f);
        Tap(_view.noButton!);
        Assert.Empty(_answers);
        Advance(0.5f);
        Assert.Equal(["a False False"], _answers);
    }

    /// <summary>
    /// The first press decides. The dialog stays visible while it fades, so later presses, even on
    /// the other button, must be ignored.
    /// </summary>
    [Fact]
    public void A_dialog_answers_once_however_often_its_button_is_pressed()
    {
        ShowYesNo("a");
        Advance(0.6f);
        Tap(_view.yesButton!);
        Tap(_view.yesButton!);
        Tap(_view.noButton!);
        Advance(0.6f);

        Assert.Equal(["a True False"], _answers);
    }

    /// <summary>
    /// A kept dialog answers with each press, without waiting and without closing. The ordinary
    /// close leaves it alone and sends no cancel; only the forced close cancels it, and that hides
    /// the panel in the same call.
    /// </summary>
    [Fact]
    public void A_kept_dialog_answers_every_press_stays_and_ignores_the_back_key_close()
    {
        ShowOk("update", keep: true);
        Advance(0.6f);
        Tap(_view.okButton!);
        Tap(_view.okButton!);
        DialogBox.CloseDialogWithCancelCallback();

        Assert.Equal(["update True False", "update True False"], _answers);
        Assert.True(DialogBox.showingDialog);
        Assert.True(PanelShown);

        DialogBox.ForceCloseDialogWithCancelCallback();
        Assert.Equal("update False True", _answers[^1]);
        Assert.False(PanelShown);
    }

    /// <summary>
    /// The cancel answer comes at once, but showingDialog stays true until the fade ends. A Yes
    /// tapped in that time must not add a second answer.
    /// </summary>
    [Fact]
    public void The_back_key_close_cancels_at_once_and_fades_the_dialog_away()
    {
        ShowYesNo("a", cancelButton: true);
        Advance(0.6f);
        Assert.True(_view.cancelButton!.ActiveSelf);

        DialogBox.CloseDialogWithCancelCallback();
        Assert.Equal(["a False True"], _answers);
        Assert.True(DialogBox.showingDialog);
        Tap(_view.yesButton!);
        Advance(0.55f);
        Assert.Equal(["a False True"], _answers);
        Assert.False(DialogBox.showingDialog);
        Assert.False(PanelShown);
    }

    /// <summary>
    /// With two buttons the loading flag drops at once and the screen is checked only after its
    /// fade; with one button the screen must be gone before any frame runs.
    /// </summary>
    [Fact]
    public void A_two_button_dialog_replaces_a_loading_screen_and_a_one_button_dialog_removes_it_at_once()
    {
        DialogBox.ShowLoadingScreen("Loading");
        Advance(0.6f);
        ShowYesNo("a");
        Assert.False(DialogBox.showingLoadingScreen);
        Assert.True(DialogBox.showingDialog);
        Advance(0.6f);
        Assert.False(LoadingShown);
        DialogBox.ForceCloseDialogWithCancelCallback();

        DialogBox.ShowLoadingScreen("Loading");
        Advance(0.6f);
        ShowOk("b");
        Assert.False(LoadingShown);
        Assert.False(DialogBox.showingLoadingScreen);
        Assert.True(DialogBox.showingDialog);
    }

    /// <summary>
    /// The same buttons serve every dialog, so their styles must be set again on each show, or the
    /// question after a destructive one would keep the warning colours.
    /// </summary>
    [Fact]
    public void A_destructive_yes_wears_the_warning_colour_and_the_next_question_the_usual_ones()
    {
        DialogBox.Show("Quit", "Are you sure?", "Quit", "Cancel", Answer("quit"), destructive: true);
        Assert.Equal((UiSpriteNames.ButtonDanger, UiSpriteNames.ButtonNeutral), (_view.yesButton!.style!._spriteName, _view.noButton!.style!._spriteName));
        DialogBox.ForceCloseDialogWithCancelCallback();
        ShowYesNo("plain");
        Assert.Equal((UiSpriteNames.ButtonPositive, UiSpriteNames.ButtonDanger), (_view.yesButton.style!._spriteName, _view.noButton.style!._spriteName));
    }

    /// <summary>
    /// Covers hiding the loading screen twice: once when the question has fully replaced it, and
    /// once right after a question is requested, before a frame has run. Neither may close the
    /// question or swallow its answer.
    /// </summary>
    [Fact]
    public void Hiding_the_loading_screen_leaves_a_dialog_shown_since_answering()
    {
        DialogBox.ShowLoadingScreen("Finding Players");
        Advance(0.6f);
        ShowYesNo("leave");
        Advance(0.6f);
        // What was waited for arrives under the question (the match starts) and takes the loading screen away.
        DialogBox.HideLoadingScreen();
        Advance(0.6f);
        Assert.True(DialogBox.showingDialog);
        Assert.True(PanelShown);
        DialogBox.CloseDialogWithCancelCallback();
        Assert.Equal(["leave False True"], _answers);
        Advance(0.6f);

        ShowYesNo("again");
        DialogBox.HideLoadingScreen();
        Advance(0.6f);
        Tap(_view.yesButton!);
        Advance(0.7f);
        Assert.Equal(["leave False True", "again True False"], _answers);
        Assert.False(DialogBox.showingDialog);
    }

    [Fact]
    public void Showing_the_loading_screen_again_only_changes_its_text()
    {
        var cancelled = new List<string>();
        DialogBox.ShowLoadingScreen("Connecting", canCancel: true, cancelCallback: () => cancelled.Add("first"));
        Advance(0.6f);
        // Every argument but the text is ignored because a loading screen is already up: the wheel
        // stays visible, back still cancels, and the first callback is the one that runs. The
        // second back press finds nothing left to cancel.
        DialogBox.ShowLoadingScreen("Joining", canCancel: false, cancelCallback: () => cancelled.Add("second"), hideLoadingWheel: true);

        Assert.Equal("Joining", _view.loadingText!.Text);
        Assert.True(_view.loadingWheel!.ActiveSelf);
        PressBack();
        Advance(0.6f);
        Assert.Equal(["first"], cancelled);
        Assert.False(LoadingShown);

        PressBack();
        Advance(0.6f);
        Assert.Equal(["first"], cancelled);
    }

    /// <summary>
    /// The callback is supplied on purpose: canCancel alone decides, so back must neither hide the
    /// screen nor run it.
    /// </summary>
    [Fact]
    public void The_back_key_does_nothing_on_a_loading_screen_that_cannot_be_cancelled()
    {
        var cancelled = 0;
        DialogBox.ShowLoadingScreen("Loading", canCancel: false, cancelCallback: () => cancelled++);
        Advance(0.6f);
        PressBack();
        Advance(1f);

        Assert.True(DialogBox.showingLoadingScreen);
        Assert.True(LoadingShown);
        Assert.Equal(0, cancelled);
    }

    /// <summary>
    /// The flag drops with the key press, while the callback waits: not yet run after 0.4 seconds,
    /// run by 0.55.
    /// </summary>
    [Fact]
    public void A_cancelled_loading_screen_runs_its_callback_half_a_second_later()
    {
        var cancelled = 0;
        DialogBox.ShowLoadingScreen("Loading", canCancel: true, cancelCallback: () => cancelled++);
        Advance(0.6f);
        PressBack();
        Assert.False(DialogBox.showingLoadingScreen);
        Advance(0.4f);
        Assert.Equal(0, cancelled);
        Advance(0.15f);
        Assert.Equal(1, cancelled);
    }

    /// <summary>
    /// The second screen appears 0.2 seconds after the cancel, while the first callback is still
    /// pending. That callback must still run once, and must neither be replaced by the second
    /// screen's callback nor take that screen down.
    /// </summary>
    [Fact]
    public void A_loading_screen_shown_before_the_cancel_callback_runs_keeps_its_own_callback()
    {
        var cancelled = new List<string>();
        DialogBox.ShowLoadingScreen("First", canCancel: true, cancelCallback: () => cancelled.Add("first"));
        Advance(0.6f);
        PressBack();
        Advance(0.2f);
        DialogBox.ShowLoadingScreen("Second", canCancel: true, cancelCallback: () => cancelled.Add("second"));
        Advance(0.6f);
        Assert.Equal(["first"], cancelled);
        Assert.True(LoadingShown);

        PressBack();
        Advance(0.6f);
        Assert.Equal(["first", "second"], cancelled);
    }

    /// <summary>
    /// The second screen arrives 0.2 seconds into the first one's fade-out. If that fade were left
    /// running, it would end by hiding the new screen or leaving it partly transparent.
    /// </summary>
    [Fact]
    public void A_loading_screen_shown_while_the_previous_one_fades_out_stays()
    {
        DialogBox.ShowLoadingScreen("First");
        Advance(0.6f);
        DialogBox.HideLoadingScreen();
        Advance(0.2f);
        DialogBox.ShowLoadingScreen("Second");
        Advance(1f);

        Assert.True(DialogBox.showingLoadingScreen);
        Assert.True(LoadingShown);
        Assert.Equal(1f, _view.loadingScreenCanvasGroup!.Alpha);
    }

    /// <summary>
    /// The cancel callback runs inside the close call, so the loading screen is requested just as
    /// the dialog starts to fade. The end of that fade must clear away only the dialog.
    /// </summary>
    [Fact]
    public void A_loading_screen_shown_by_a_cancel_callback_outlives_the_cancelled_dialogs_fade()
    {
        DialogBox.Show("Quit?", "Sure?", "Yes", "No", (_, cancelled) =>
        {
            if (cancelled) DialogBox.ShowLoadingScreen("Leaving");
        });
        Advance(0.6f);
        DialogBox.CloseDialogWithCancelCallback();
        Advance(1f);

        Assert.True(LoadingShown);
        Assert.True(DialogBox.showingLoadingScreen);
    }

    /// <summary>
    /// Still there after 1.9 seconds and gone by 2.1. Closing by timer is not an answer, so the
    /// callback never runs.
    /// </summary>
    [Fact]
    public void An_auto_closing_dialog_has_no_button_and_goes_after_two_seconds()
    {
        ShowOk("auto", autoClose: true);
        Advance(0.6f);
        Assert.False(_view.okButton!.Node.ActiveSelf);
        Advance(1.3f);
        Assert.True(DialogBox.showingDialog);
        Advance(0.2f);
        Assert.False(DialogBox.showingDialog);
        Assert.Empty(_answers);
    }

    /// <summary>
    /// The dropped request must not start its two-second timer, which would otherwise close the
    /// question that is on screen.
    /// </summary>
    [Fact]
    public void A_dropped_auto_closing_dialog_does_not_take_away_the_dialog_on_screen()
    {
        ShowYesNo("quit");
        ShowOk("auto", autoClose: true);
        Advance(2.5f);

        Assert.True(DialogBox.showingDialog);
        Assert.Equal("ASK QUIT", _view.title!.Text);
    }

    /// <summary>
    /// The second toast comes 1.5 seconds after the first and starts its fade-in again, hence the
    /// low alpha after one frame. Counted from then, it is fully visible at about 2 seconds, fading
    /// at 2.3 and gone by 2.55. Had the first timer kept running, it would have started to fade
    /// after only half a second.
    /// </summary>
    [Fact]
    public void Toasts_fade_in_stay_for_their_time_and_a_new_toast_restarts_the_timer()
    {
        DialogBox.ShowToastMessage("Hello", 2f);
        Advance(0.5f);
        Assert.True(ToastShown);
        Assert.Equal(1f, _view.toastScreenCanvasGroup!.Alpha, 2);
        Advance(1.0f);

        DialogBox.ShowToastMessage("Again", 2f);
        Frame();
        Assert.Equal("Again", _view.toastText!.Text);
        Assert.True(_view.toastScreenCanvasGroup.Alpha < 0.5f);
        Advance(2.0f);
        Assert.True(ToastShown);
        Assert.Equal(1f, _view.toastScreenCanvasGroup.Alpha, 2);
        Advance(0.3f);
        Assert.True(ToastShown);
        Assert.True(_view.toastScreenCanvasGroup.Alpha < 1f);
        Advance(0.25f);
        Assert.False(ToastShown);
    }

    /// <summary>
    /// At 2.2 seconds the first toast is already fading out; that fade has to be stopped, or it
    /// would hide the second toast early.
    /// </summary>
    [Fact]
    public void A_toast_shown_during_the_previous_ones_fade_out_stays_for_its_whole_time()
    {
        DialogBox.ShowToastMessage("First", 2f);
        Advance(2.2f);
        DialogBox.ShowToastMessage("Second", 2f);
        Advance(1.5f);

        Assert.True(ToastShown);
        Assert.Equal(1f, _view.toastScreenCanvasGroup!.Alpha, 2);
    }

    /// <summary>
    /// The toast has its own screen and timer, so a forced close ends the dialog, with its cancel
    /// answer, and leaves the toast up.
    /// </summary>
    [Fact]
    public void Toasts_do_not_disturb_dialogs()
    {
        ShowOk("a");
        DialogBox.ShowToastMessage("Saved", 2f);
        Advance(0.6f);
        DialogBox.ForceCloseDialogWithCancelCallback();

        Assert.True(ToastShown);
        Assert.Equal(["a False True"], _answers);
    }

    /// <summary>
    /// The static calls must tolerate having no box. The dialog plays Slide and ButtonTap, the
    /// loading screen and the toast one Slide each, and the forced close nothing.
    /// </summary>
    [Fact]
    public void Without_a_dialog_box_every_call_only_plays_its_sounds()
    {
        Root.FindChild("DialogBox")!.Destroy();

        ShowOk("a");
        DialogBox.ShowLoadingScreen("Loading");
        DialogBox.ShowToastMessage("Hi", 2f);
        DialogBox.ForceCloseDialogWithCancelCallback();
        Advance(0.6f);

        Assert.False(DialogBox.showingDialog);
        Assert.False(DialogBox.showingLoadingScreen);
        Assert.Empty(_answers);
        Assert.Equal(["Slide", "ButtonTap", "Slide", "Slide"], Sounds);
    }

    /// <summary>
    /// The built node has no Dialog component, so messageBox stays null and the node is not kept as
    /// a child. The constructor's box is still in the tree, yet the request is not passed on to it.
    /// </summary>
    [Fact]
    public void A_template_without_a_dialog_view_makes_the_box_inert()
    {
        var box = Root.AddChild(new Node("Other")).AddComponent(new DialogBox { template = () => new Node("NotADialog") });

        Assert.Null(box.messageBox);
        Assert.Empty(box.Node.Children);
        ShowOk("a");
        Assert.False(DialogBox.showingDialog);
    }
}
