using System.Globalization;
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik.Ludo;

/// <summary>
/// The replay's controls where the coin balance sits in a match (a replay has no coins at stake): play or pause, one
/// step, the speed (1x, 2x, 4x), back to the menu, and a bar of the rolls shown so far. The match's own coins and pause
/// button are hidden while it shows.
/// </summary>
public sealed class ReplayControlsView : Component
{
    public static readonly Vector2 SIZE = new(200, 130);
    private const float BUTTON = 44f;

    private ReplayViewer? _viewer;
    private Image? _playGlyph;
    private Label? _speed;
    private Slider? _progress;
    private Sprite? _play, _pause;

    public static ReplayControlsView Attach(GameManager game, ReplayViewer viewer)
    {
        var canvas = game.GameplayScreenx2!.Parent!;
        var panel = UiFactory.Panel(canvas, "ReplayControls", UiSpriteNames.Toast);
        panel.Place(new Vector2(0.5f), SIZE);
        canvas.GetComponent<MatchLayoutView>()?.Bind(panel, l => l.Coins);
        var view = panel.AddComponent(new ReplayControlsView { _viewer = viewer });
        view._play = MatchWidgets.Ui(UiSpriteNames.Icon("play"));
        view._pause = MatchWidgets.Ui(UiSpriteNames.Icon("pause"));
        var play = MatchWidgets.IconButton(panel, "PlayPause", "pause", view.TogglePlay, new Vector2(-75, -26), BUTTON);
        view._playGlyph = play.Node.Find("Icon")?.GetComponent<Image>();
        MatchWidgets.IconButton(panel, "Step", "step", view.Step, new Vector2(-25, -26), BUTTON);
        var speed = MatchWidgets.IconButton(panel, "Speed", "plus", viewer.CycleSpeed, new Vector2(25, -26), BUTTON);
        speed.Node.Find("Icon")?.SetActive(false);
        view._speed = MatchWidgets.Text(speed.Node, "Label", "1x", new Vector2(BUTTON), Vector2.Zero, UiStyles.LightText(20f));
        view._speed.Bold = true;
        view._speed.Node.AddComponent<NonButtonChild>();
        MatchWidgets.IconButton(panel, "Home", "home", view.Leave, new Vector2(75, -26), BUTTON);
        view._progress = IntroWidgets.LevelBar(panel, "Progress", new Vector2(176, 20));
        view._progress.Node.AnchoredPosition = new Vector2(0, 30);
        return view;
    }

    private void TogglePlay()
    {
        if (_viewer is not { } v) return;
        if (v.Playing) v.Pause();
        else v.Play();
    }

    private void Step()
    {
        if (_viewer is not { } v) return;
        if (v.Playing) v.Pause();
        v.Step();
    }

    private void Leave()
    {
        SoundManager.instance?.PlayOneShot(AudioClips.ButtonTap, 1f);
        global::Ludo.Engine.Scenes.SceneManager.For(Context).LoadAsync(Game.INTROSCENENAME);
    }

    protected override void Update()
    {
        if (_viewer is not { } v) return;
        // The match's coins and pause button belong to the scene drawn over this one, which may open after it.
        if ((Zorvik.GameManager.instance?.gameSceneUIController as GameSceneUIController)?._matchControls is { ActiveSelf: true } controls) controls.SetActive(false);
        if (_playGlyph is not null) _playGlyph.Sprite = v.Playing ? _pause : _play;
        if (_speed is not null) _speed.Text = v.Speed.ToString(CultureInfo.InvariantCulture) + "x";
        _progress?.SetValueWithoutNotify(v.Progress);
    }
}
