using Ludo.Engine.Core;
using Ludo.Engine.Nodes;

namespace Zorvik.Ludo;

/// <summary>
/// Keeps the offline match of its game scene (against bots, or pass-and-play) saved while it runs: at the start of
/// every turn, which is the moment a snapshot restarts from, and forgets it once the match is over.
/// Online matches are never saved: the room holds them.
/// </summary>
public sealed class MatchSaver(GameManager game, MatchSaveStore store) : Component
{
    private bool _resuming;

    /// <summary>Saves written so far (each replaces the one before).</summary>
    public int Saves { get; private set; }

    protected override void Awake()
    {
        game.TurnStarted += OnTurnStarted;
        game.GameOverReached += OnGameOver;
    }

    protected override void OnDestroy()
    {
        game.TurnStarted -= OnTurnStarted;
        game.GameOverReached -= OnGameOver;
    }

    /// <summary>The match as it stands, in the saved form.</summary>
    public static SavedMatch Capture(GameManager game)
    {
        var seats = new List<SavedSeat>(game.NumberOfPlayers);
        for (var i = 0; i < game.NumberOfPlayers; i++)
        {
            var p = game.players[i];
            seats.Add(new SavedSeat(p.Name, p.PhotoID, p.IsLocalPlayer, p.IsAI, p.botLevel, p.selectedTeamColor));
        }
        return new SavedMatch(game.playMode, game.BetAmount, game.GetLocalPlayer()?.id ?? -1, game.gameSpeed,
            (game.random as MatchRandom)?.State, game.previousRoll, game.previousRollx2, seats, game.GetGameState(), DateTime.UtcNow);
    }

    /// <summary>
    /// Seats a saved match on <paramref name="game"/> and puts its board, turn, roll memory and random state back, so it
    /// goes on exactly as it would have. The stake is not taken again. False (logged) when the board cannot hold it.
    /// </summary>
    public static bool Resume(GameManager game, SavedMatch saved)
    {
        var saver = game.Node.GetComponent<MatchSaver>();
        if (saver is not null) saver._resuming = true;
        try
        {
            game.playMode = saved.Mode;
            game.NumberOfPlayers = saved.NumberOfPlayers;
            game.BetAmount = saved.Stake;
            game.gameSpeed = saved.Speed;
            if (saved.LocalSeat >= 0) game.SetAsLocalSeatNumber(saved.LocalSeat);
            else game.SeatBots(saved.NumberOfPlayers);
            for (var i = 0; i < saved.NumberOfPlayers; i++)
            {
                var (p, s) = (game.players[i], saved.Seats[i]);
                p.IsLocalPlayer = s.IsLocal;
                p.IsAI = s.IsBot;
                p.botLevel = s.Level;
                p.Name = s.Name;
                p.PhotoID = s.PhotoId;
                p.IsProfileSet = true;
                p.selectedTeamColor = s.Color;
                p.profileController?.SetProperties(s.PhotoId, s.Name);
            }
            game.BeginMatch();
            if (!game.TryReadGameState(saved.Snapshot, out var snapshot)) return false;
            game.previousRoll = saved.PreviousRoll;
            game.previousRollx2 = saved.PreviousRollx2;
            game.random = saved.RandomState is { } state ? new MatchRandom(state) : new MatchRandom();
            game.ApplyGameState(snapshot);
            return true;
        }
        finally
        {
            if (saver is not null) saver._resuming = false;
        }
    }

    private void OnTurnStarted(int seat)
    {
        if (_resuming || game.currentGameState != GameManager.GameState.InGame || ReplayViewer.IsReplaying(game)) return;
        if (game.playMode is not (PlayModes.Offline or PlayModes.LocalMultiplayer)) return;
        store.Save(Capture(game));
        Saves++;
        // The stake was taken from the stored balance when the match began: it must reach the disk with the save.
        Context.Preferences.Save();
    }

    private void OnGameOver(Player loser)
    {
        if (game.playMode is PlayModes.Offline or PlayModes.LocalMultiplayer && !ReplayViewer.IsReplaying(game)) store.Discard();
    }
}
