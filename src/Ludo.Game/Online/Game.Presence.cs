using Ludo.Engine.Core;
using Ludo.Engine.Scenes;
using Zorvik.Ludo;

namespace Zorvik;

/// <summary>Whether the app is in the background, as the desktop window tells it.</summary>
public static partial class Game
{
    /// <summary>
    /// Called by the desktop host every frame with the window's state. Minimising sends the app to the background at
    /// once; losing focus does after <see cref="OnlineSettings.FocusLossBackgroundSeconds"/>; restoring and focusing
    /// brings it back. Each change goes to the stage (<see cref="Stage.SetInBackground"/>), whose event reaches the
    /// match controller's pause hook.
    /// </summary>
    public static void UpdateWindowPresence(bool minimized, bool focused)
    {
        var context = EngineContext.Current;
        var state = context.GetOrCreate<WindowPresenceState>();
        var now = context.Time.UnscaledTime;
        if (focused || minimized) state.UnfocusedSince = null;
        else state.UnfocusedSince ??= now;
        var away = minimized || (state.UnfocusedSince is { } since && now - since >= OnlineSettings.Current.FocusLossBackgroundSeconds);
        Stage.For(context).SetInBackground(away);
    }

    private sealed class WindowPresenceState
    {
        public double? UnfocusedSince;
    }
}
