using Ludo.Engine.Core;

namespace Zorvik;

/// <summary>Called with the new state each time <see cref="Game.SetUIState"/> runs.</summary>
public delegate void OnUIStateChanged(UIScreens screen);

public static partial class Game
{
    /// <summary>The current screen state (changes when a screen's show completes or a scene sets it).</summary>
    public static UIScreens uiScreen => Navigation._uiScreen;

    /// <summary>The screen state before the last <see cref="SetUIState"/>.</summary>
    public static UIScreens prevUIScreen => Navigation._prevUIScreen;

    /// <summary>The screen most recently asked to show.</summary>
    public static UIScreen? activeScreen
    {
        get => Navigation.activeScreen;
        set => Navigation.activeScreen = value;
    }

    /// <summary>The window most recently asked to show; not cleared when it closes.</summary>
    public static UIWindow? activeWindow
    {
        get => Navigation.activeWindow;
        set => Navigation.activeWindow = value;
    }

    /// <summary>True while a screen or window transition runs: the single lock that drops other transition requests.</summary>
    public static bool tweeningUI
    {
        get => Navigation.tweeningUI;
        set => Navigation.tweeningUI = value;
    }

    public static event OnUIStateChanged? onUIStateChangedEvent
    {
        add => Navigation.onUIStateChangedEvent += value;
        remove => Navigation.onUIStateChangedEvent -= value;
    }

    /// <summary>Whether the platform reports any network reachability.</summary>
    public static bool isConnectedToInternet => EngineContext.Current.Platform.Reachability.IsReachable;

    /// <summary>Records the new screen state and raises <see cref="onUIStateChangedEvent"/>, changed or not.</summary>
    public static void SetUIState(UIScreens state)
    {
        var navigation = Navigation;
        navigation._prevUIScreen = navigation._uiScreen;
        navigation._uiScreen = state;
        navigation.onUIStateChangedEvent?.Invoke(state);
    }

    /// <summary>
    /// Asks for a garbage collection after screen changes and scene loads. The runtime has no incremental mode, so the
    /// request is an optimized one that the collector may skip when it would not pay off.
    /// </summary>
    public static void GCCollect() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);

    private static NavigationState Navigation => EngineContext.Current.GetOrCreate<NavigationState>();

    private sealed class NavigationState
    {
        public UIScreens _uiScreen = UIScreens.SplashScreen;
        public UIScreens _prevUIScreen = UIScreens.SplashScreen;
        public UIScreen? activeScreen;
        public UIWindow? activeWindow;
        public bool tweeningUI;
        public OnUIStateChanged? onUIStateChangedEvent;
    }
}
