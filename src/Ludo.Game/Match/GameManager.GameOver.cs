using Ludo.Engine.Nodes;
using ZorvikUiFramework;

namespace Zorvik.Ludo;

public sealed partial class GameManager
{
    /// <summary>The result screen and its parts; the scene's widgets draw them.</summary>
    public Node? ResultScreen;

    public List<ResultProfile> resultProfiles { get; } = new(4);

    public string resultLabel { get; private set; } = "";

    public string resultLabelx2 { get; private set; } = "";

    /// <summary>The winner's crown is shown.</summary>
    public bool crownObject { get; private set; }

    /// <summary>The match is over: results, sounds, counters and payouts for the local seat, then the rematch countdown.</summary>
    public void OnGameOver(Player loser)
    {
        currentGameState = GameState.PostGame;
        ResultScreen?.SetActive(true);
        var local = _localPlayer;
        if (local is not null)
        {
            if (local == loser)
            {
                crownObject = false;
                SoundManager.instance?.PlayOneShot(AudioClips.LevelLose, 1);
                PlayerProfile.gamesLost += 1;
                resultLabel = Game.GetLocTxt(GameTexts.YOULOST);
                resultLabelx2 = Game.GetLocTxt(GameTexts.GOODLUCKNEXTTIME);
            }
            else
            {
                crownObject = true;
                SoundManager.instance?.PlayOneShot(AudioClips.Level_Win, 1);
                resultLabel = Game.GetLocTxt(GameTexts.CONGRATULATIONS);
                resultLabelx2 = Format(GameTexts.YOUWONCOINS, BetAmount * (NumberOfPlayers - local.rank));
                PlayerProfile.gamesWon += 1;
                var backend = PlayFabManager.instance;
                backend?.SubmitStatistic("WeeklyLeaderboard", 1, CoinReason.Win);
                backend?.SubmitStatistic("HighScoreLeaderboard", 1, CoinReason.Win);
                backend?.achievements.IncrementAchievement(AchievementID.win1game, 1);
                backend?.achievements.IncrementAchievement(AchievementID.win5games, 1);
                backend?.achievements.IncrementAchievement(AchievementID.win10games, 1);
                backend?.achievements.IncrementAchievement(AchievementID.win20games, 1);
            }
        }
        if (playMode == PlayModes.LocalMultiplayer)
        {
            // Every seat plays on this device: the result names the winner instead of speaking to the first seat.
            resultLabel = Game.GetLocTxt(GameTexts.RESULT);
            resultLabelx2 = SeatOfRank(0) is { } winner ? Format(GameTexts.PLAYERWINS, winner.Name) : "";
            crownObject = false;
        }

        foreach (var card in resultProfiles) card.SetActive(false);
        for (var rank = 0; rank < NumberOfPlayers - 1; rank++)
        {
            var seat = SeatOfRank(rank);
            if (seat is null) continue;
            FillCard(rank, seat);
            if (seat == local) PlayerProfile.AddCoins(BetAmount * (NumberOfPlayers - rank), CoinReason.Payout);
        }
        // With a rank missing (offline, the player finished early) the loser's card stays hidden too.
        if (SeatOfRank(NumberOfPlayers - 2) is not null)
        {
            FillCard(NumberOfPlayers - 1, loser);
            if (loser == local) PlayerProfile.AddCoins(BetAmount, CoinReason.Payout);
        }

        if (IsOnline) LudoPhotonManager.instance?.OnMatchOver();
        OnRematchDue();
        GameOverReached?.Invoke(loser);
    }

    /// <summary>Where the rematch countdown starts (the match scene's set-up provides it).</summary>
    partial void OnRematchDue();

    private Player? SeatOfRank(int rank)
    {
        for (var i = 0; i < NumberOfPlayers; i++)
            if (players[i].rank == rank) return players[i];
        return null;
    }

    private void FillCard(int card, Player seat)
    {
        if (card < resultProfiles.Count)
            resultProfiles[card].SetProperties(seat.PhotoID, seat.Name, GetPlayerColor(seat), seat.IsLocalPlayer);
    }
}
