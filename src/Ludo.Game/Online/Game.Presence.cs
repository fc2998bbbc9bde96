using Ludo.Engine.Core;
using Zorvik.Ludo;

namespace Zorvik;

/// <summary>Whether the app is in the background, as the desktop window tells it.</summary>
public static partial class Game
{
    /// <summary>The app counts as in the background (minimised, or unfocused for longer than the configured time).</summary>
    public static bool isInBackground => WindowPresence.InBackground;

    /// <summary>
    /// Called by the desktop host every frame with the window's state. Minimising sends the app to the background at
    /// once; losing focus does after <see cref="OnlineSettings.FocusLossBackgroundSeconds"/>; restoring and focusing
    /// brings it back. Each change reaches the match controller's pause hook.
    /// </summary>
    public static void UpdateWindowPresence(bool minimized, bool focused)
    {
        var state = WindowPresence;
        var now = EngineContext.Current.Time.UnscaledTime;
        if (focused || minimized) state.UnfocusedSince = null;
        else state.UnfocusedSince ??= now;
        var away = minimized || (state.UnfocusedSince is { } since && now - since >= OnlineSettings.Current.FocusLossBackgroundSeconds);
        if (away == state.InBackground) return;
        state.InBackground = away;
        Ludo.GameManager.instance?.OnApplicationPause(away);
    }

    private static WindowPresenceState WindowPresence => EngineContext.Current.GetOrCreate<WindowPresenceState>();

    private sealed class WindowPresenceState
    {
        public bool InBackground;
        public double? UnfocusedSince;
    }
}
