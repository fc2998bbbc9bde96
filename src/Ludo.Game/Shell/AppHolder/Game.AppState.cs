using Ludo.Engine.Core;
using Zorvik.Ludo;

namespace Zorvik;

/// <summary>App-wide state of one run: the chosen play mode, the invitation being followed and the once-per-run prompts.</summary>
public static partial class Game
{
    /// <summary>The play mode of the next or current match.</summary>
    public static PlayModes playMode => AppState._playMode;

    /// <summary>Stores and returns <paramref name="mode"/>.</summary>
    public static PlayModes SetGameMode(PlayModes mode) => AppState._playMode = mode;

    /// <summary>Whether the play mode is one of the two online modes.</summary>
    public static bool isOnlineGame => playMode.IsOnline();

    /// <summary>The rate prompt was shown in this run.</summary>
    public static bool didShowRateUsDialog { get => AppState.didShowRateUsDialog; set => AppState.didShowRateUsDialog = value; }

    /// <summary>The new-account notice was shown in this run.</summary>
    public static bool didShowNewAccountToast { get => AppState.didShowNewAccountToast; set => AppState.didShowNewAccountToast = value; }

    /// <summary>The cross-promotion window was considered in this run.</summary>
    public static bool showedCrossPromoAds { get => AppState.showedCrossPromoAds; set => AppState.showedCrossPromoAds = value; }

    /// <summary>The title news was shown on the main menu in this run.</summary>
    public static bool showedTitleNewsOnlaunch { get => AppState.showedTitleNewsOnlaunch; set => AppState.showedTitleNewsOnlaunch = value; }

    /// <summary>The private room code used in the share text.</summary>
    public static string roomName { get => AppState.roomName; set => AppState.roomName = value ?? ""; }

    /// <summary>The player is following an invitation to a private room.</summary>
    public static bool isInvitationMode { get => AppState.isInvitationMode; set => AppState.isInvitationMode = value; }

    /// <summary>The room code of the invitation being followed.</summary>
    public static string invitedRoomCode { get => AppState.invitedRoomCode; set => AppState.invitedRoomCode = value ?? ""; }

    /// <summary>An invitation was accepted during a match: the main menu enters the private mode when it shows.</summary>
    public static bool onJoiningNewGame { get => AppState.onJoiningNewGame; set => AppState.onJoiningNewGame = value; }

    private static AppRunState AppState => EngineContext.Current.GetOrCreate<AppRunState>();

    private sealed class AppRunState
    {
        public PlayModes _playMode = PlayModes.Offline;
        public bool didShowRateUsDialog;
        public bool didShowNewAccountToast;
        public bool showedCrossPromoAds;
        public bool showedTitleNewsOnlaunch;
        public string roomName = "";
        public bool isInvitationMode;
        public string invitedRoomCode = "";
        public bool onJoiningNewGame;
    }
}
