using System.Globalization;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;

namespace Zorvik;

/// <summary>
/// The local player as the rest of the app sees it: name, avatar, coins, experience and game counters. In the online
/// skin coins, experience and counters are served from the backend account (mirrored in the preference store); in the
/// offline skin, or while the device is unreachable, from the preference store alone.
/// </summary>
public static class PlayerProfile
{
    public static event Action<string>? onPlayerNameUpdatedEvent
    {
        add => State.NameUpdated += value;
        remove => State.NameUpdated -= value;
    }

    public static event Action<int>? onPlayerXPModifiedEvent
    {
        add => State.XPModified += value;
        remove => State.XPModified -= value;
    }

    /// <summary>Raised with the avatar index when the guest avatar changes.</summary>
    public static event Action<int>? onPlayerPictureUpdatedEvent
    {
        add => State.PictureUpdated += value;
        remove => State.PictureUpdated -= value;
    }

    /// <summary>Whether the backend manager reports a successful login in this run.</summary>
    public static bool loggedInToCurrentSession => Backend?.loggedInToCurrentSession ?? false;

    public static int totalCoins => IsOnline && IsReachable && State.Currency is { } c ? c.totalCoins : PlayerPreference.coins;

    public static string playerName
    {
        get => PlayerPreference.playerName;
        set
        {
            PlayerPreference.playerName = value;
            State.NameUpdated?.Invoke(value);
        }
    }

    public static string playFabID
    {
        get => State.PlayFabID.Length > 0 ? State.PlayFabID : PlayerPreference.playfabID;
        set
        {
            State.PlayFabID = value;
            PlayerPreference.playfabID = value;
        }
    }

    /// <summary>The chosen guest avatar, or -1 when none is chosen.</summary>
    public static int guestAvatarIndex
    {
        get => PlayerPreference.avatarIndex;
        set
        {
            var changed = PlayerPreference.avatarIndex != value;
            PlayerPreference.avatarIndex = value;
            if (changed) State.PictureUpdated?.Invoke(value);
        }
    }

    /// <summary>Experience points, never below 0; written to the backend while online.</summary>
    public static int playerXP
    {
        get => IsOnline && IsReachable ? State.XP : PlayerPreference.playerXP;
        set
        {
            var state = State;
            state.XP = Math.Max(0, value);
            WriteUserData(Game.PTD_PLAYER_XP, state.XP);
            PlayerPreference.playerXP = state.XP;
            state.XPModified?.Invoke(state.XP);
        }
    }

    public static int gamesPlayed
    {
        get => IsOnline ? State.GamesPlayed : PlayerPreference.gamesPlayed;
        set
        {
            State.GamesPlayed = value;
            WriteUserData(Game.PTD_GAMES_PLAYED_COUNT, value);
            PlayerPreference.gamesPlayed = value;
        }
    }

    public static int gamesWon
    {
        get => IsOnline ? State.GamesWon : PlayerPreference.gamesWon;
        set
        {
            State.GamesWon = value;
            WriteUserData(Game.PTD_GAMES_WON_COUNT, value);
            PlayerPreference.gamesWon = value;
        }
    }

    public static int gamesLost
    {
        get => IsOnline ? State.GamesLost : PlayerPreference.gamesLost;
        set
        {
            State.GamesLost = value;
            WriteUserData(Game.PTD_GAMES_LOST_COUNT, value);
            PlayerPreference.gamesLost = value;
        }
    }

    public static string pushID
    {
        get => IsOnline ? State.PushID : PlayerPreference.pushID;
        set
        {
            State.PushID = value;
            PlayerPreference.pushID = value;
        }
    }

    /// <summary>
    /// Called at every login with the backend balance: creates the backend-backed balance and brings the backend to the
    /// device's balance (the device wins), or takes the backend's when the device has none yet. The backend accepts
    /// only what the device spent offline; when it refuses a gain, its answer brings the device to its balance.
    /// </summary>
    public static void InitCurrency(int backendCoins)
    {
        var currency = State.Currency = new Currency(backendCoins, Backend);
        var decision = CoinReconciliation.Decide(PlayerPreference.coins, currency.totalCoins);
        switch (decision.Step)
        {
            case CoinReconciliationStep.AddDifference:
                currency.AddCoins(decision.Amount, CoinReason.Reconcile());
                break;
            case CoinReconciliationStep.SubtractDifference:
                currency.SubtractCoins(decision.Amount, CoinReason.Reconcile());
                break;
            default:
                PlayerPreference.coins = currency.totalCoins;
                break;
        }
    }

    /// <summary>Adds coins for <paramref name="reason"/>: to the backend-backed balance while online, else to the stored balance.</summary>
    public static void AddCoins(int amount, CoinReason reason) => ChangeCoins(amount, add: true, reason);

    /// <summary>Subtracts coins for <paramref name="reason"/>: from the backend-backed balance while online, else from the stored balance.</summary>
    public static void SubtractCoins(int amount, CoinReason reason) => ChangeCoins(amount, add: false, reason);

    /// <summary>The balance the backend answered with once no coin change is on its way: it stands over the device's.</summary>
    public static void AdoptBackendBalance(int balance) => State.Currency?.Adopt(balance);

    public static void UpdatePlayerXP(int amount, bool increase) => playerXP = increase ? playerXP + amount : playerXP - amount;

    /// <summary>The local player's avatar picture, or null when none is chosen.</summary>
    public static void GetLocalPlayerProfileImage(Action<Sprite?>? callback)
    {
        if (IsOnline && Backend is { } backend)
        {
            if (callback is not null) backend.GetLocalPlayerProfileImage(callback);
            return;
        }
        callback?.Invoke(GuestAvatar(guestAvatarIndex));
    }

    /// <summary>The guest avatar with <paramref name="index"/>, or null when out of range (-1: none chosen).</summary>
    public static Sprite? GuestAvatar(int index)
    {
        var avatars = GameSkinData.gameSkin.currentGameData.guestAvatars;
        return index >= 0 && index < avatars.Count ? avatars[index] : null;
    }

    /// <summary>A bot identity; no identity repeats until every one of the pool has been handed out.</summary>
    public static PlayerProfileCC GetRandomAIProfile(bool forOnline)
    {
        var state = State;
        var data = GameSkinData.gameSkin.currentGameData;
        var pool = forOnline
            ? state.OnlinePlayerProfilesToUse ??= new AIProfilePool(data.onlineAIPlayerProfiles, Random.Shared)
            : state.AIPlayerProfilesToUse ??= new AIProfilePool(data.aiPlayerProfiles, Random.Shared);
        var entry = pool.Draw();
        if (entry is null) return new PlayerProfileCC(forOnline ? "Guest" : "AI", "", 0, 0);
        return new PlayerProfileCC(entry.playerName, "", entry.avatarID, 0);
    }

    /// <summary>Plays the coin jingle at full volume.</summary>
    internal static void PlayCoinJingle() => SoundManager.instance?.PlayOneShot(AudioClips.CoinJingle, 1f);

    private static void ChangeCoins(int amount, bool add, CoinReason reason)
    {
        if (IsOnline && IsReachable)
        {
            if (State.Currency is not { } currency) return;
            if (add) currency.AddCoins(amount, reason);
            else currency.SubtractCoins(amount, reason);
            return;
        }
        // No local balance yet counts as 0, and the stored balance never goes below 0.
        var stored = Math.Max(0, PlayerPreference.coins);
        var next = add ? (long)stored + amount : (long)stored - amount;
        PlayerPreference.coins = (int)Math.Clamp(next, 0, int.MaxValue);
        PlayCoinJingle();
    }

    private static void WriteUserData(string key, int value)
    {
        if (IsOnline && IsReachable) Backend?.UpdateUserData(key, value.ToString(CultureInfo.InvariantCulture), isPrivateUserData: true);
    }

    private static bool IsOnline => GameSkinData.gameSkin.currentGameData.gameMode == GameMode.Online;

    private static bool IsReachable => EngineContext.Current.Platform.Reachability.IsReachable;

    private static IPlayerProfileBackend? Backend => EngineContext.Current.Get<IPlayerProfileBackend>();

    private static PlayerProfileState State => EngineContext.Current.GetOrCreate<PlayerProfileState>();

    private sealed class PlayerProfileState
    {
        public Currency? Currency;
        public string PlayFabID = "";
        public int XP;
        public int GamesPlayed;
        public int GamesWon;
        public int GamesLost;
        public string PushID = "";
        public AIProfilePool? AIPlayerProfilesToUse;
        public AIProfilePool? OnlinePlayerProfilesToUse;
        public Action<string>? NameUpdated;
        public Action<int>? XPModified;
        public Action<int>? PictureUpdated;
    }
}
