/*
 * Feeds Game.UpdateWindowPresence one window state per frame and collects what the stage's
 * BackgroundChanged event reports: true for going away, false for coming back.
 */
using Ludo.Engine.Core;
using Ludo.Engine.Scenes;
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Online;

/// <summary>The desktop window's minimise and focus as the app going to the background and back.</summary>
public sealed class WindowPresenceTests
{
    [Fact]
    public void Minimising_sends_the_app_away_at_once_and_losing_focus_only_after_the_set_time()
    {
        var context = new EngineContext("window");
        var loop = new GameLoop(context);
        using var _ = context.Enter();
        context.Set(new OnlineSettings { FocusLossBackgroundSeconds = 5 });
        var changes = new List<bool>();
        Stage.For(context).BackgroundChanged += changes.Add;

        void Frame(float seconds, bool minimized, bool focused)
        {
            // Time moves on before the state is reported, so a report carries the time at the end
            // of its step.
            loop.Tick(seconds);
            Zorvik.Game.UpdateWindowPresence(minimized, focused);
        }

        Frame(0.1f, minimized: false, focused: false);
        Frame(4.5f, minimized: false, focused: false);
        Assert.Empty(changes);
        // This report comes 5.1 s after the first unfocused one and so passes the 5 s set above;
        // the one before stood at 4.5 s.
        Frame(0.6f, minimized: false, focused: false);
        Assert.Equal([true], changes);
        Frame(0.1f, minimized: false, focused: true);
        Frame(0.1f, minimized: true, focused: false);
        Frame(0.1f, minimized: false, focused: true);
        Assert.Equal([true, false, true, false], changes);

        // A short loss of focus, then focus again: the clock starts over.
        Frame(3f, minimized: false, focused: false);
        // This focused frame splits 6 s of lost focus into two spells of at most 3 s, so neither
        // reaches the limit and no fifth change comes.
        Frame(0.1f, minimized: false, focused: true);
        Frame(3f, minimized: false, focused: false);
        Assert.Equal(4, changes.Count);
    }
}
