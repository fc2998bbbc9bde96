using Ludo.Engine.Audio;
using Ludo.Engine.Core;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Zorvik;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.UI;

/// <summary>A headless client entered on the test's thread: a scene root, a sound manager on a recording output and a banner log.</summary>
public abstract class UiTest : IDisposable
{
    public const float FRAME = 1f / 60f;

    private readonly EngineContext.Scope _scope;
    private readonly SilentAudioOutput _audio = new();

    protected UiTest()
    {
        Context = new EngineContext("ui-test");
        Loop = new GameLoop(Context);
        _scope = Context.Enter();
        Context.Preferences.SetInt(PlayerPreference.SFX_ENABLED_KEY, 1);
        Audio.Install(Context, _audio);
        new Node("Sound").AddComponent(new SoundManager { LoadAsset = path => new AudioClip(path, new float[1]) });
        Context.Set<IBannerAds>(Banner);
        Root = Stage.For(Context).ScenesRoot.AddChild(new Node("TestScene"));
        Root.Stretch();
    }

    protected EngineContext Context { get; }
    protected GameLoop Loop { get; }
    protected Node Root { get; }
    protected BannerLog Banner { get; } = new();
    protected InputState Input => Context.GetOrCreate<InputState>();

    /// <summary>Names of the clips played on the effect channel, e.g. "Slide".</summary>
    protected List<string> Sounds => _audio.Played.Where(p => p.Channel == AudioChannel.Effects).Select(p => p.Clip.Name.Replace("FX/", "")).ToList();

    protected void Frame(float seconds = FRAME) => Loop.Tick(seconds);

    /// <summary>Runs 60 Hz frames until <paramref name="seconds"/> more have passed.</summary>
    protected void Advance(float seconds)
    {
        var target = Context.Time.UnscaledTime + seconds - 1e-6;
        while (Context.Time.UnscaledTime < target) Frame(Math.Min(FRAME, (float)(target - Context.Time.UnscaledTime) + 1e-6f));
    }

    /// <summary>A press and release of the back key, seen by the next frame.</summary>
    protected void PressBack()
    {
        Input.StrokeKey(Key.Escape);
        Frame();
    }

    /// <summary>Enter, press and release over the button, then the frames until its click has run.</summary>
    protected void Tap(UIButton button)
    {
        var e = new PointerEventData();
        button.OnPointerEnter(e);
        button.OnPointerDown(e);
        button.OnPointerUp(e);
        Advance(UIButton.CLICK_DELAY + FRAME);
    }

    public void Dispose()
    {
        _scope.Dispose();
        GC.SuppressFinalize(this);
    }

    public sealed class BannerLog : IBannerAds
    {
        public List<bool> Calls { get; } = new();

        /// <summary>The banner's state after the last call, or null when never touched.</summary>
        public bool? Shown => Calls.Count == 0 ? null : Calls[^1];

        public void ShowBanner() => Calls.Add(true);
        public void HideBanner() => Calls.Add(false);
    }
}
