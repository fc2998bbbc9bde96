/*
 * Drives matches in a headless client and checks coins, seats, turns, screens and texts at each
 * stage. A test builds a MatchSceneHarness, whose setup callback runs before the match scenes
 * load, then calls the match's handlers through Run so that they act inside the engine context.
 * Game time stands still until frames run: Advance passes a fixed span, WaitFor jumps from event
 * to event, and PlayUntil and PlayToGameOver also play the local seats from the keyboard. The
 * harness seeds the match's random source with 11 by default, which keeps the dice repeatable.
 */
using Ludo.Engine.Input;
using Zorvik;
using Zorvik.Ludo;
using ZorvikUiFramework;
using MatchController = Zorvik.Ludo.GameManager;

namespace Ludo.Game.Tests.Shell.GameScene;

using Game = Zorvik.Game;

/// <summary>Whole matches through the scene's own screens, keys and timers.</summary>
public class MatchFlowTests
{
    [Fact]
    public void Offline_match_against_three_bots_from_the_stake_to_the_rematch()
    {
        var h = new MatchSceneHarness(PlayModes.Offline, coins: 1000);
        Assert.True(h.Shown(m => m.betScreen));
        h.Run(() =>
        {
            h.Match.OnIncreaseBet();
            h.Match.SelectedBet();
        });
        Assert.True(h.Shown(m => m.SelectNumberOfPlayersScreen));
        h.Run(() =>
        {
            h.Match.OnSelectNumberOfPlayers(4);
            h.Match.StartOfflineGame();
            h.Match.OnSelectColor(2);
            h.Match.OnSelectedColor();
        });

        var game = h.Match;
        Assert.Equal(MatchController.GameState.InGame, game.currentGameState);
        // One increase brings the stake to 100, and it is taken from the 1000 coins by the time
        // the match runs.
        Assert.Equal(900, h.Run(() => PlayerProfile.totalCoins));
        Assert.True(h.Shown(m => m.GameplayScreen));
        // Green picked: the bots are Yellow, Blue and Red, and green is drawn in the local corner.
        Assert.Equal([2, 3, 0, 1], game.players.Select(p => p.selectedTeamColor));
        // The team belongs to the seat and not to the picked colour: seat 0 stays Team.Blue though
        // it plays colour 2, and the colours count on from the pick and wrap, 2, 3, 0, 1.
        Assert.Equal([Team.Blue, Team.Red, Team.Green, Team.Yellow], game.players.Select(p => p.team));
        Assert.Equal(2, game.regionColors[0]);
        Assert.All(game.players.Skip(1), p => Assert.True(p.IsAI));
        Assert.Equal("Tester", game.blueProfileController!.playerNameLabel);

        var rolls = h.PlayToGameOver();
        Assert.True(rolls > 10);
        var local = game.GetLocalPlayer()!;
        // A negative rank means the local seat lost. The checks below branch on the result, so
        // another seed may change the winner without breaking them.
        var won = local.rank >= 0;
        Assert.Equal(won ? "CONGRATULATIONS" : "YOU LOST", game.resultLabel);
        Assert.Equal(won, game.crownObject);
        // Ranks count from zero. With the stake of 100, first place ends at 900 + 400 = 1300,
        // third at 900 + 200 = 1100, and a lost match still returns 100, which makes 1000.
        var expected = 900 + (won ? 100 * (4 - local.rank) : 100);
        // The payout is checked after 1.2 s of frames, in the stored balance and in the HUD label,
        // which must agree.
        h.Advance(1.2f);
        Assert.Equal(expected, h.Run(() => PlayerProfile.totalCoins));
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), h.Hud._gamePlayScreenCoinsLabel!.Text);
        Assert.Equal(UIScreens.GameOverScreen, h.Run(() => Game.activeScreen?.ScreenName));
        Assert.Contains("New match starts in", game.rematchLabel);

        // Read before the countdown ends, because the rematch starts by itself and raises the
        // count.
        var played = h.Run(() => PlayerProfile.gamesPlayed);
        h.WaitFor(() => game.currentGameState == MatchController.GameState.InGame, "the rematch");
        Assert.Equal(played + 1, h.Run(() => PlayerProfile.gamesPlayed));
        // The first match began with seat 0, so the rematch opens with seat 1.
        Assert.Equal(1, game.currentTurnId);
        Assert.All(game.players.SelectMany(p => p.pawns), p => Assert.False(p.isAlive));
        Assert.False(h.Shown(m => m.ResultScreen));
        h.Advance(1.1f);
        // The rematch takes the same stake again: a balance of 1300 would drop to 1200.
        Assert.Equal(expected - 100, h.Run(() => PlayerProfile.totalCoins));
        Assert.True(game.GetCurrentPlayer().profileController!.turnIndicator);
    }

    [Fact]
    public void Pass_and_play_three_players_option_three_named_from_the_fields()
    {
        var h = new MatchSceneHarness(PlayModes.LocalMultiplayer, coins: 500);
        Assert.True(h.Shown(m => m.LocalMultiplayerScreen));
        h.Run(() =>
        {
            h.Match.OnSelectedNumberOfPlayerInLocalMultiplayer(3);
            h.Match.OnSelectedOptions(3);
            // Fields 7 to 9 name the three seats of this setup. Field 8 stays empty, so the second
            // seat falls back to "Player 2", and the long name is cut to its first eight
            // characters.
            h.Match.localMultiplayerInputField[7]!.Text = "Annabelle Lee";
            h.Match.localMultiplayerInputField[9]!.Text = "Bob";
            h.Match.OnStartLocalMultiplayer();
        });

        var game = h.Match;
        Assert.Equal(3, game.NumberOfPlayers);
        Assert.Equal([1, 2, 3], game.players.Take(3).Select(p => p.selectedTeamColor));
        Assert.Equal(["Annabell", "Player 2", "Bob"], game.players.Take(3).Select(p => p.Name));
        Assert.All(game.players.Take(3), p => Assert.True(p.IsLocalPlayer));
        // Red sits in the local corner and the centre piece is turned a quarter for it.
        Assert.Equal(1, game.regionColors[0]);
        Assert.Equal(MatchController.CenterRotation(1), game.boardCenter!.LocalRotation);
        // Pass and play takes no stake, so the balance stays at 500 here and, at the end, after
        // the rematch too.
        Assert.Equal(500, h.Run(() => PlayerProfile.totalCoins));

        // The seats in play are all local, so the autoplay rolls and moves for whichever of them
        // has the turn.
        h.PlayToGameOver();
        Assert.Equal("RESULT", game.resultLabel);
        // Whoever won, the result names them rather than speaking to the first seat.
        Assert.Equal($"{game.players.Take(3).Single(p => p.rank == 0).Name} wins!", game.resultLabelx2);
        Assert.False(game.crownObject);
        Assert.Equal(3, game.resultProfiles.Count(c => c.ActiveSelf));
        h.WaitFor(() => game.currentGameState == MatchController.GameState.InGame, "the rematch");
        h.Advance(1.1f);
        Assert.Equal(500, h.Run(() => PlayerProfile.totalCoins));
    }

    [Fact]
    public void The_match_scene_speaks_the_chosen_language()
    {
        // The language has to be set in the setup callback, which runs before the match scenes
        // load and build their texts.
        var h = new MatchSceneHarness(PlayModes.LocalMultiplayer, setup: _ => LocalizationManager.SetLanguage(LanguageCode.ta));
        var placeholder = h.Run(() => ((Ludo.Engine.UI.Label)h.Match.localMultiplayerInputField[1]!.Placeholder!).Text);
        Assert.Equal("வீரர் 2", placeholder);
        h.Run(() => h.Match.OnStartLocalMultiplayer());
        // The name fields were left empty, so the names come from the translated default.
        Assert.Equal(["வீரர் 1", "வீரர் 2"], h.Match.players.Take(2).Select(p => p.Name));
    }

    [Fact]
    public void A_pass_and_play_name_field_counts_towards_its_limit()
    {
        var h = new MatchSceneHarness(PlayModes.LocalMultiplayer);
        var field = h.Run(() => h.Match.localMultiplayerInputField[0]!);
        var count = h.Run(() => field.Node.FindChild("Count")!.GetComponent<Ludo.Engine.UI.Label>()!);
        // The count label is brought up to date by a frame, so each change of the text is followed
        // by one before the label is read.
        h.Frame();
        Assert.False(h.Run(() => count.Node.ActiveSelf));
        h.Run(() => field.Text = "Ravi");
        h.Frame();
        Assert.Equal($"4/{SetupScreens.NAME_LENGTH}", h.Run(() => count.Text));
        h.Run(() => field.Text = new string('a', SetupScreens.NAME_LENGTH));
        h.Frame();
        Assert.Equal($"{SetupScreens.NAME_LENGTH}/{SetupScreens.NAME_LENGTH}", h.Run(() => count.Text));
    }

    [Fact]
    public void Lit_pawns_show_their_keys_while_the_keyboard_is_in_use()
    {
        var h = new MatchSceneHarness(PlayModes.LocalMultiplayer);
        h.Run(() => h.Match.OnStartLocalMultiplayer());
        var keyboard = h.Run(() => h.Match.Node.GetComponent<MatchKeyboard>()!);
        // Every seat plays here: roll with the keys until a seat has a choice of pawns to make.
        Player seat = null!;
        // Captures the variable and not its value, so it reads the seat the loop below stopped at
        // and must not be called before the loop has set one.
        string?[] Badges() => h.Run(() => seat.pawns.Select(keyboard.BadgeOf).ToArray());
        // Ends through the break once the current seat has a lit pawn. The seat is read anew at
        // each step because turns pass, and the step limit turns an endless match into a failure.
        for (var step = 0; ; step++)
        {
            Assert.True(step < 100_000, "No seat got a choice of pawns.");
            seat = h.Match.GetCurrentPlayer();
            if (h.Run(() => seat.pawns.Any(p => p.isPlayable && p.IsTapEnabled))) break;
            if (h.Match.canRoll) h.Stroke(Key.Space);
            else h.Client.Loop.StepToNextEvent(0.5f);
        }
        h.Frame();
        var lit = h.Run(() => seat.pawns.Select(p => p.isPlayable && p.IsTapEnabled).ToArray());
        var expected = new string?[4];
        var n = 0;
        // Numbers count the lit pawns and not the pawn's place in the seat: if the second and
        // fourth are lit, the badges are null, 1, null, 2.
        for (var i = 0; i < 4; i++) expected[i] = lit[i] ? (++n).ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
        Assert.Equal(expected, Badges());

        // The pointer takes over: the numbers go.
        h.Run(() => Ludo.Engine.Input.InputState.Current.Tap(new System.Numerics.Vector2(5, 5)));
        h.Frame();
        Assert.All(Badges(), Assert.Null);
    }

    [Theory]
    [InlineData(GameSpeed.Normal, MatchController.BOT_TURN_DELAY, GameSpeeds.NORMAL_STEP_TIME)]
    [InlineData(GameSpeed.Fast, GameSpeeds.FAST_BOT_TURN_DELAY, GameSpeeds.FAST_STEP_TIME)]
    public void An_offline_match_runs_at_the_chosen_speed(GameSpeed speed, float botDelay, float stepTime)
    {
        // The speed is stored before the scene opens, so the match finds it there when it is set
        // up.
        var h = new MatchSceneHarness(PlayModes.Offline, setup: _ => PlayerPreference.gameSpeed = speed);
        h.Run(() =>
        {
            h.Match.SelectedBet();
            h.Match.StartOfflineGame();
            h.Match.OnSelectedColor();
        });
        Assert.Equal(speed, h.Match.gameSpeed);
        Assert.All(h.Match.players.Take(2).SelectMany(p => p.pawns), p => Assert.Equal(stepTime, p.timer));

        // The bot's die lands the speed's delay (and the roll's animation) after its turn begins.
        var bot = h.Match.players[1].id;
        // Both times stay null until their event comes, which lets the handlers below tell a first
        // event from a later one.
        double? turnBegan = null, rolled = null;
        h.Run(() =>
        {
            // Keeps the latest start of the bot's turn until its first roll, then freezes, so a
            // further turn cannot shift the start that is measured.
            h.Match.TurnStarted += seat => turnBegan = seat == bot && rolled is null ? h.Context.Time.Time : turnBegan;
            h.Match.DiceRolled += (seat, _) => rolled ??= seat == bot && turnBegan is not null ? h.Context.Time.Time : null;
        });
        // The local seat plays first, so its turns have to be played before the bot gets to roll.
        h.PlayUntil(() => rolled is not null);
        // The margins allow for events being seen on frames rather than at their exact time.
        Assert.InRange(rolled!.Value - turnBegan!.Value, botDelay + DiceAnimationController.ROLL_TIME - 0.05, botDelay + DiceAnimationController.ROLL_TIME + 0.1);
    }

    [Fact]
    public void A_seat_that_finishes_shows_its_place_while_the_others_play_on()
    {
        // Three seats are needed so that two still play after the first has finished; the fast
        // speed shortens the way there.
        var h = new MatchSceneHarness(PlayModes.LocalMultiplayer, setup: _ => PlayerPreference.gameSpeed = GameSpeed.Fast);
        h.Run(() =>
        {
            h.Match.OnSelectedNumberOfPlayerInLocalMultiplayer(3);
            h.Match.OnStartLocalMultiplayer();
        });
        h.PlayUntil(() => h.Match.players.Any(p => p.rank == 0));
        // One more frame lets the seat panel take up the new rank before it is read.
        h.Frame();
        var first = h.Match.players.Single(p => p.rank == 0);
        Assert.Equal(MatchController.GameState.InGame, h.Match.currentGameState);
        string? Place(Player p) => h.Run(() => p.profileController!.GetComponent<SeatPanelView>()!.PlaceShown);
        Assert.Equal("1st", Place(first));
        Assert.All(h.Match.players.Take(3).Where(p => p != first), p => Assert.Null(Place(p)));
        // Its pawns stand small in the centre.
        Assert.All(first.pawns, p => Assert.Equal(new System.Numerics.Vector2(Zorvik.Ludo.BoardData.HOME_PAWN_SCALE), p.LocalScale));
    }

    [Fact]
    public void Rematches_move_the_first_turn_one_seat_on()
    {
        var h = new MatchSceneHarness(PlayModes.Offline);
        h.Run(() =>
        {
            h.Match.SelectedBet();
            h.Match.OnSelectNumberOfPlayers(3);
            h.Match.StartOfflineGame();
            h.Match.OnSelectedColor();
        });
        var firstTurns = new List<int> { h.Match.currentTurnId };
        for (var i = 0; i < 3; i++)
        {
            // ResetGame is called directly, which stands for a rematch without playing each match
            // to its end.
            h.Run(h.Match.ResetGame);
            firstTurns.Add(h.Match.currentTurnId);
        }
        // The first turn wraps round the three seats: after seat 2 comes seat 0 again.
        Assert.Equal([0, 1, 2, 0], firstTurns);
    }

    [Fact]
    public void Keys_one_to_four_pick_among_the_lit_pawns()
    {
        var h = new MatchSceneHarness(PlayModes.LocalMultiplayer);
        h.Run(h.Match.OnStartLocalMultiplayer);
        var game = h.Match;
        h.Run(() =>
        {
            // Two pawns on the board and a six: both, and the two in base, are offered.
            var seat = game.GetCurrentPlayer();
            foreach (var (pawn, at) in seat.pawns.Take(2).Zip([3, 10]))
            {
                // Being alive puts a pawn on the board and the path index says where, so both are
                // set together.
                pawn.isAlive = true;
                pawn.indexOfPath = at;
            }
            game.OnRollFixedDice(6);
        });
        // The die has to land before pawns are offered, so the test waits for all four to become
        // playable.
        h.WaitFor(() => game.GetCurrentPlayer().pawns.Count(p => p.isPlayable) == 4, "the choice");
        h.Stroke(Key.Digit2);
        // Key 2 means the second lit pawn, which stood at 10 and goes to 10 + 6 = 16. The stroke
        // runs a single frame, so the index must change with the pick and not when the walk ends.
        Assert.Equal(16, game.GetCurrentPlayer().pawns[1].indexOfPath);
        // The choice closes in that same frame, so a second key press could not move another pawn.
        Assert.All(game.GetCurrentPlayer().pawns, p => Assert.False(p.isPlayable));
    }
}
