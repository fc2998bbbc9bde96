/*
 * Checks the screens a player passes before a match, and the seating of an online room, by calling
 * the match controller's button handlers and reading back its state, labels and visible screens.
 * SetupScreenTests covers the limits of the stake, the checks on room codes and what the back key
 * does on nine screens. OnlineSeatTests feeds in seat details as the room side would and looks at
 * the teams and the corner panels. A test builds its own harness, changes the game inside Run and
 * calls Advance where an animation or a scene change needs time.
 */
using Ludo.Engine.Input;
using Zorvik;
using Zorvik.Ludo;
using MatchController = Zorvik.Ludo.GameManager;

namespace Ludo.Game.Tests.Shell.GameScene;

using Game = Zorvik.Game;

/// <summary>The pre-match screens: the stake's limits, the room code, and the back key on every screen.</summary>
public class SetupScreenTests
{
    [Fact]
    public void Stake_steps_by_fifty_within_the_balance_and_never_below_fifty()
    {
        // With 120 coins the stakes on offer are 50 and 100, so one step up reaches the top and
        // one step down reaches the bottom.
        var h = new MatchSceneHarness(PlayModes.Offline, coins: 120);
        var game = h.Match;
        Assert.Equal(50, game.BetAmount);
        Assert.Equal("50", game.betLabel!.Text);
        Assert.Equal(ZorvikUiFramework.ButtonState.Disabled, game.decreaseButton!.state);

        // Called directly, past the disabled button, to show that the handler keeps the lower
        // limit itself and does not rely on the button's state.
        h.Run(game.OnDecreaseBet);
        Assert.Equal(50, game.BetAmount);
        Assert.Equal(ZorvikUiFramework.ButtonState.Enabled, game.increaseButton!.state);
        // A real tap, unlike the direct calls around it, so that the press animation plays and its
        // effect on the button's colour can be checked after 0.6 seconds.
        h.Run(() => Ludo.Engine.Input.InputState.Current.Tap(game.increaseButton.Node));
        h.Advance(0.6f);
        Assert.Equal(100, game.BetAmount);
        // Greyed by its own click: the press animation does not bring back the enabled colour.
        Assert.Equal(h.Run(() => game.increaseButton.style!.currentStyle!._disabledColor), game.increaseButton.Node.GetComponent<Ludo.Engine.UI.Image>()!.Color);
        Assert.Equal(ZorvikUiFramework.ButtonState.Enabled, game.decreaseButton.state);
        // 120 coins allow no 150: the increase button greys out at the top.
        Assert.Equal(ZorvikUiFramework.ButtonState.Disabled, game.increaseButton.state);
        // Goes past the greyed button again: 100 + 50 is more than 120, so the stake and its label
        // stay at 100 and a toast gives the reason.
        h.Run(game.OnIncreaseBet);
        Assert.Equal(100, game.BetAmount);
        Assert.Equal(h.Run(() => MatchController.NOT_ENOUGH_COINS), h.Toast);
        Assert.Equal("100", game.betLabel.Text);

        h.Run(game.OnDecreaseBet);
        Assert.Equal(50, game.BetAmount);
        Assert.Equal(ZorvikUiFramework.ButtonState.Disabled, game.decreaseButton.state);
        Assert.Equal(ZorvikUiFramework.ButtonState.Enabled, game.increaseButton.state);
    }

    [Theory]
    [InlineData("", "Room can't be empty.")]
    [InlineData("12", "Room code has to have 4 digits.")]
    [InlineData("123", "Room code has to have 4 digits.")]
    public void Joining_with_a_short_code_explains_and_stays(string code, string body)
    {
        // The network is reachable, so a refusal can come only from the code itself and not from a
        // missing connection.
        var h = new MatchSceneHarness(PlayModes.OnlinePrivate, reachable: true);
        Assert.True(h.Shown(m => m.CreateOrJoinScreen));
        h.Run(() =>
        {
            h.Match.roomCodeIF!.Text = code;
            h.Match.JoinARoom();
        });
        Assert.Equal(body, h.DialogBody);
        Assert.True(h.Shown(m => m.CreateOrJoinScreen));
        Assert.False(h.Shown(m => m.betScreen));
    }

    [Fact]
    public void The_room_code_field_takes_digits_and_a_long_code_goes_on_to_the_stake()
    {
        var h = new MatchSceneHarness(PlayModes.OnlinePrivate, reachable: true);
        var field = h.Match.roomCodeIF!;
        h.Run(() =>
        {
            // Insert goes through the field's digit filter, which drops the letter and the hyphen:
            // "12a34-5" becomes "12345". Five digits are let through by JoinARoom, whereas two or
            // three are not.
            field.Insert("12a34-5");
            h.Match.JoinARoom();
        });
        Assert.Equal("12345", field.Text);
        Assert.False(h.Match.isCreateMode);
        Assert.True(h.Shown(m => m.betScreen));
        // Confirming the stake is what turns the field's text into the numeric RoomCode and starts
        // the search. As isCreateMode is false, the loading text speaks of joining.
        h.Run(h.Match.SelectedBet);
        Assert.Equal(12345, h.Match.RoomCode);
        Assert.True(h.Match.isFindingMatch);
        Assert.Equal("Joining Room", h.Match.loadingLabel!.Text);
    }

    [Fact]
    public void An_invitation_code_that_is_not_a_number_is_refused()
    {
        var h = new MatchSceneHarness(PlayModes.OnlinePrivate, reachable: true);
        // JoinRoom takes the text of an invitation, which has not passed the field's digit filter,
        // so it has to cope with "12;4" itself. The search must not start and the player stays on
        // the first screen.
        h.Run(() => h.Match.JoinRoom("12;4"));
        Assert.False(h.Match.isFindingMatch);
        Assert.NotNull(h.DialogBody);
        Assert.True(h.Shown(m => m.CreateOrJoinScreen));
    }

    [Fact]
    public void A_created_room_has_a_four_digit_code()
    {
        var h = new MatchSceneHarness(PlayModes.OnlinePrivate, reachable: true);
        var codes = new HashSet<int>();
        // The code is drawn at random, so one sample would prove little. The set drops repeats,
        // and the range check then looks at each distinct code.
        for (var i = 0; i < 200; i++)
        {
            h.Run(() =>
            {
                h.Match.CreateARoom();
                h.Match.SelectedBet();
            });
            codes.Add(h.Match.RoomCode);
        }
        // InRange includes both ends, so 1000 and 9998 are allowed; a smaller number would lose
        // its fourth digit.
        Assert.All(codes, c => Assert.InRange(c, 1000, 9998));
        // Called by hand in place of the room's answer. The label must show the code of the last
        // round of the loop.
        h.Run(h.Match.OnCreatedPrivateRoom);
        Assert.Equal($"ROOM CODE: {h.Match.RoomCode}", h.Match.roomCodeLabel!.Text);
        Assert.True(h.Shown(m => m.RoomCreated));
    }

    public enum BackCase
    {
        Stake,
        NumberOfPlayers,
        Colour,
        PassAndPlay,
        CreateOrJoin,
        RoomCreated,
        RandomSearch,
        PlainLoading,
        Chat,
    }

    [Theory]
    [InlineData(BackCase.Stake)]
    [InlineData(BackCase.NumberOfPlayers)]
    [InlineData(BackCase.Colour)]
    [InlineData(BackCase.PassAndPlay)]
    [InlineData(BackCase.CreateOrJoin)]
    [InlineData(BackCase.RoomCreated)]
    [InlineData(BackCase.RandomSearch)]
    [InlineData(BackCase.PlainLoading)]
    [InlineData(BackCase.Chat)]
    public void The_back_key_on_each_setup_screen(BackCase screen)
    {
        // The mode decides which screen the scene opens on. PassAndPlay and CreateOrJoin are
        // opening screens themselves, so they need no case in the set-up switch below.
        var mode = screen switch
        {
            BackCase.PassAndPlay => PlayModes.LocalMultiplayer,
            BackCase.CreateOrJoin or BackCase.RoomCreated => PlayModes.OnlinePrivate,
            BackCase.RandomSearch => PlayModes.OnlineRandom,
            _ => PlayModes.Offline,
        };
        var h = new MatchSceneHarness(mode, reachable: mode != PlayModes.Offline);
        var game = h.Match;
        h.Run(() =>
        {
            switch (screen)
            {
                case BackCase.Stake:
                    // The stake screen is already open. The flag is set so that the check after
                    // the key press can show that leaving for the menu clears it.
                    Game.isInvitationMode = true;
                    break;
                case BackCase.NumberOfPlayers:
                    game.SelectedBet();
                    break;
                case BackCase.Colour:
                    game.SelectedBet();
                    game.StartOfflineGame();
                    break;
                case BackCase.RoomCreated:
                    // The opening screen is hidden by hand because the test jumps straight to the
                    // callback of a created room.
                    game.CreateOrJoinScreen!.SetActive(false);
                    game.OnCreatedPrivateRoom();
                    break;
                case BackCase.RandomSearch:
                    game.SelectedBet();
                    // No room server runs here: drop the room manager's "not connected" alert, keep the search's loading screen.
                    DialogBox.HideDialogIfAutoCloseEnabled();
                    break;
                case BackCase.PlainLoading:
                    // The stake screen is put away first; left active, it would be a second open
                    // screen while the back key is tested.
                    game.betScreen!.SetActive(false);
                    game.ShowLoadingScreen("Please Wait");
                    break;
                case BackCase.Chat:
                    game.betScreen!.SetActive(false);
                    game.ShowChatScreen();
                    break;
            }
        });

        h.Stroke(Key.Escape);
        // Leaves time for a screen transition, or for the menu scene to load, before anything is
        // checked.
        h.Advance(1.2f);

        // Back leaves the match scene at once only from the opening screens: Stake expects one
        // menu load, Colour expects none and goes back one screen.
        var toMenu = screen is BackCase.Stake or BackCase.PassAndPlay or BackCase.CreateOrJoin;
        Assert.Equal(toMenu ? 1 : 0, h.IntroLoads);
        switch (screen)
        {
            case BackCase.Stake:
                Assert.False(h.Run(() => Game.isInvitationMode));
                break;
            case BackCase.NumberOfPlayers:
                Assert.True(h.Shown(m => m.betScreen));
                Assert.False(h.Shown(m => m.SelectNumberOfPlayersScreen));
                break;
            case BackCase.Colour:
                Assert.True(h.Shown(m => m.SelectNumberOfPlayersScreen));
                Assert.False(h.Shown(m => m.SelectColorScreen));
                break;
            case BackCase.RoomCreated or BackCase.RandomSearch:
                // The search is checked for RandomSearch only; for a created room the first half
                // of the condition is already true. The key must ask before leaving, with the
                // search still running behind the question.
                Assert.True(h.Run(() => screen == BackCase.RoomCreated || (game.isFindingMatch && game.loadingLabel!.Text == "Finding Players")));
                Assert.Equal(h.Run(() => MatchController.LEAVE_GAME_BODY), h.DialogBody);
                // Answering no keeps the room and loads no menu. The second key press must bring
                // the question up again, and yes then leaves exactly once.
                h.Answer(yes: false);
                Assert.Equal(0, h.IntroLoads);
                h.Stroke(Key.Escape);
                h.Answer(yes: true);
                h.Advance(1.2f);
                Assert.Equal(1, h.IntroLoads);
                break;
            case BackCase.PlainLoading:
                // A plain loading screen ignores the back key: no question appears and the screen
                // stays.
                Assert.Null(h.DialogBody);
                Assert.True(h.Shown(m => m.LoadingScreen));
                break;
            case BackCase.Chat:
                Assert.False(h.Shown(m => m.ChatScreen));
                break;
        }
    }
}

/// <summary>Seats reported by the room side: corners, panels and the follow button.</summary>
public class OnlineSeatTests
{
    [Fact]
    public void Seats_of_a_three_player_room_sit_by_colour_around_local_seat_two()
    {
        var h = new MatchSceneHarness(PlayModes.OnlinePrivate, reachable: true);
        var game = h.Match;
        h.Run(() =>
        {
            // Seats count from zero, so local seat 2 is the third of three. The room's size and
            // the local seat are set before the details of the other two arrive.
            game.ChangeNumberOfPlayers(3);
            game.SetAsLocalSeatNumber(2);
            game.SetPlayerDetails(0, "Mira", 3, "PF-MIRA");
            // An empty id goes with seat 1. Its yellow panel then has no follow button, while
            // Mira's green one has.
            game.SetPlayerDetails(1, "Oskar", 4, "");
        });
        // Seats 0, 1 and 2 take green, yellow and blue, which leaves the red corner without a
        // player and its panel hidden.
        Assert.Equal([Team.Green, Team.Yellow, Team.Blue], game.players.Take(3).Select(p => p.team));
        Assert.Same(game.greenProfileController, game.players[0].profileController);
        Assert.Equal("Mira", game.greenProfileController!.playerNameLabel);
        Assert.True(game.greenProfileController.AddProfileButtonObject);
        Assert.False(game.yellowProfileController!.AddProfileButtonObject);
        Assert.False(game.redProfileController!.ActiveSelf);

        // Following hides the button on that panel, and the toast takes its name from the same
        // seat.
        h.Run(() => game.OnAddProfile(game.greenProfileController));
        Assert.False(game.greenProfileController.AddProfileButtonObject);
        Assert.Equal("You started following Mira.", h.Toast);
    }
}
