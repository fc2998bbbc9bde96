/*
 * Follows achievements from play to storage: a guest logs in to the test server, plays until a
 * win, adds a friend, and the window, the coin rewards and the saved data must agree.
 * PlayUntilAWin drives the matches and returns how many there were, and Rows reads the window as
 * text before and after. Two events are paired to record which completion paid what. A second test
 * opens the window with no progress loaded and expects an alert. The class fixture gives the class
 * one server, so accounts made on it last for the class's run.
 */
using Ludo.Game.Tests.Account.Backend;
using Ludo.Game.Tests.Shell.GameScene;
using Zorvik;
using Zorvik.Backend;
using MatchController = Zorvik.Ludo.GameManager;

namespace Ludo.Game.Tests.Shell.Intro;

using Game = Zorvik.Game;

/// <summary>The achievements window of a logged-in player against the real server, filling as the player plays, wins and adds a friend.</summary>
public sealed class AchievementsWindowTests(TestBackendServer server) : IClassFixture<TestBackendServer>
{
    /// <summary>
    /// Bounds the search for a win, so that a long losing run ends in an exception and not in an
    /// endless test.
    /// </summary>
    private const int MAX_MATCHES = 8;

    /// <summary>Seconds to wait for the server or a scene load; generous, as other test runs share the machine.</summary>
    private const float PATIENCE_SECONDS = 60f;

    [Fact]
    public async Task Playing_winning_and_adding_a_friend_fill_the_rows_and_pay_their_rewards()
    {
        // The friend's account is created first, because the player later needs an existing id to
        // add. The same client serves afterwards as the other player who tries to reach the
        // progress.
        using var friend = new BackendClient(server.Address);
        var friendId = (await friend.LoginWithCustomIdAsync("achievements-friend", createAccount: true)).Value!.PlayFabId;
        var intro = new IntroHarness(0, server.Address, realMatchScenes: true, seed: _ =>
        {
            PlayerPreference.isLoggedIn = true;
            PlayerPreference.loginType = LoginType.Guest;
            PlayerPreference.playerName = "Mira";
            PlayerPreference.coins = 5000;
            PlayerProfile.guestAvatarIndex = 1;
        }).PassSplash();
        // A new account gets ten entries. Reading the rows before they arrive would not show the
        // starting state.
        intro.WaitForAnswer(() => AchievementsHandler.instance!.achievementsData.achievements.Count == 10, "the progress of the new account", PATIENCE_SECONDS);
        intro.SettledScreen();

        var fresh = Rows(intro);
        Assert.Equal(["Add a friend 0/1", "Add 10 friends 0/10", "Add 25 friends 0/25", "Play your first game 0/1", "Play 25 games 0/25",
            "Play 50 games 0/50", "Win your first game 0/1", "Win 5 games 0/5", "Win 10 games 0/10", "Win 20 games 0/20"], fresh);

        // Each completion is followed by its reward on the backend-backed balance.
        var paid = new List<string>();
        string? completing = null;
        intro.Run(() =>
        {
            // The two events are joined by order: a completion leaves its id, and the next change
            // of the coins takes it and clears it. For example, play1game followed by a balance 25
            // higher is noted as "play1game +25". Coin changes with no completion waiting, such as
            // stakes, are passed over.
            AchievementsHandler.onAchievementComplete += a => completing = a.achievementID;
            Currency.onPlayerCoinsUpdatedEvent += (previous, now) =>
            {
                if (completing is null) return;
                paid.Add($"{completing} +{now - previous}");
                completing = null;
            };
        });
        var matches = PlayUntilAWin(intro);
        intro.Run(() => ((GameSceneUIController)GameManager.instance!.gameSceneUIController!).ContinueToMainMenu());
        // Waits for both the menu's controller and its main screen, as the window is opened
        // through that controller next.
        intro.WaitFor(() => GameManager.instance?.introScreenUIController is not null && Game.uiScreen == UIScreens.MainMenuScreen, "the main menu again", PATIENCE_SECONDS);
        intro.SettledScreen();
        intro.Run(() => PlayFabManager.instance!.AddFriend(friendId));
        intro.WaitForAnswer(() => PlayFabManager.instance!.FriendIDs.Contains(friendId), "the friend to be added", PATIENCE_SECONDS);
        Assert.Equal("Achievement Unlocked!\nAdd a friend  +50 Coins", intro.Run(() => intro.DialogView.toastText!.Text));

        var filled = Rows(intro);
        // Every match counts, rematches too.
        Assert.Equal(["Add a friend Completed", "Add 10 friends 1/10", "Add 25 friends 1/25", "Play your first game Completed", $"Play 25 games {matches}/25",
            $"Play 50 games {matches}/50", "Win your first game Completed", "Win 5 games 1/5", "Win 10 games 1/10", "Win 20 games 1/20"], filled);
        // A win in the first match would leave rematches untested, so the seed in PlayUntilAWin
        // has to give at least one loss first.
        Assert.True(matches > 1, "the seed should make the first win come in a rematch");
        Assert.Equal(["play1game +25", "win1game +50", "add1friend +50"], paid);

        // The progress reached the player's own private data, which another player can neither read nor overwrite.
        intro.Advance(AchievementsHandler.SAVE_DELAY + 0.1f);
        await intro.Run(() => PlayFabManager.instance!.FlushUserDataWritesAsync());
        var playerId = intro.Run(() => PlayerProfile.playFabID);
        Assert.Empty((await friend.GetUserDataAsync(playerId, [Game.PTD_ACHIEVEMENTS])).Value!.Data);
        // This write succeeds, but it goes to the friend's own record under the same key. The
        // player's stored text is compared after it, which shows that it was not replaced.
        Assert.True((await friend.UpdateUserDataAsync(new Dictionary<string, string> { [Game.PTD_ACHIEVEMENTS] = "{\"achievements\":[]}" }, isPrivate: true)).Success);
        using var own = new BackendClient(server.Address);
        // Logs in a separate client with the id of the player's device. Without createAccount, a
        // wrong id cannot quietly produce a new, empty account.
        await own.LoginWithCustomIdAsync(PlayFabManager.CustomIdOf(intro.Platform.DeviceId), createAccount: false);
        var stored = (await own.GetUserDataAsync(null, [Game.PTD_ACHIEVEMENTS])).Value!.Data[Game.PTD_ACHIEVEMENTS].Value;
        // The stored text must equal what the document writer makes of the progress in memory,
        // character for character.
        Assert.Equal(intro.Run(() => AchievementsDocument.Write(AchievementsHandler.instance!.achievementsData)), stored);
    }

    [Fact]
    public void Without_progress_to_show_the_window_says_so_and_the_answer_closes_it()
    {
        // Marked as logged in but given no server address, so there is no progress for the window
        // to show.
        var intro = new IntroHarness(0, seed: _ => PlayerPreference.isLoggedIn = true).PassSplash();
        intro.SettledScreen();

        intro.Run(() => intro.UI.ShowWindow(UIWindows.AchievementsWindow));
        intro.SettledScreen();
        Assert.Equal((intro.Text(ZorvikUiFramework.LKeys.ALERT).ToUpperInvariant(), intro.Text(ZorvikUiFramework.LKeys.SOMETHINGWENTWRONG)), (intro.DialogTitle, intro.DialogBody));
        // The window stays behind the alert until it is answered; the answer is what closes it.
        intro.Answer(true);
        intro.SettledScreen();

        Assert.False(intro.WindowOpen(UIWindows.AchievementsWindow));
    }

    /// <summary>Plays an offline two-player match, and rematches, until the local seat wins; returns the matches played.</summary>
    private static int PlayUntilAWin(IntroHarness intro)
    {
        intro.Run(() => intro.UI.PlayOfflineGame());
        intro.WaitFor(() => MatchController.instance is { } m && m.SelectNumberOfPlayersScreen is not null, "the match scene", PATIENCE_SECONDS);
        intro.Advance(0.5f);
        intro.Run(() =>
        {
            var match = MatchController.instance!;
            // A fixed seed, set before the stake and the start, makes the matches run the same way
            // each time, including the losses before the first win.
            match.random = new Random(1);
            match.SelectedBet();
            match.OnSelectNumberOfPlayers(2);
            match.StartOfflineGame();
            match.OnSelectColor(0);
            match.OnSelectedColor();
        });
        // Counts from 1, so the value returned includes the match that was won.
        for (var matches = 1; matches <= MAX_MATCHES; matches++)
        {
            LocalSeatAutoplay.PlayToGameOver(intro.Client);
            // The crown marks a win by the local seat. Without it the loop goes on to the rematch.
            if (intro.Run(() => MatchController.instance!.crownObject)) return matches;
            // The rematch may come after an interstitial, which holds the game until it is closed.
            intro.Client.Loop.RunUntil(() => AdsManager.instance is { view: { canClose: true, secondsLeft: <= 0 } }
                || (MatchController.instance!.currentGameState == MatchController.GameState.InGame && AdsManager.instance?.showingFullScreenAd != true), maxStep: 0.5f);
            intro.Run(() => AdsManager.instance?.view.Close());
            // After an ad the rematch may not have begun yet, and autoplay must not start on the
            // old result screen.
            intro.Client.Loop.RunUntil(() => MatchController.instance!.currentGameState == MatchController.GameState.InGame, maxStep: 0.5f);
        }
        throw new InvalidOperationException($"The local seat lost {MAX_MATCHES} matches in a row.");
    }

    /// <summary>Every row of the achievements window, as its title and step text, scrolled into view one by one.</summary>
    private static List<string> Rows(IntroHarness intro)
    {
        intro.Run(() => intro.UI.ShowAchievementsWindow());
        intro.SettledScreen();
        var rows = new List<string>();
        var list = intro.Run(() => intro.UI.windows.Single(w => w.WindowName == UIWindows.AchievementsWindow).Node.GetComponent<UIAchievementsScrollView>()!.list!);
        // Runs over the items and not the cells, because the list holds cells only for the rows in
        // view.
        for (var i = 0; i < list.Items.Count; i++)
        {
            var row = i;
            intro.Run(() => list.ScrollTo(row));
            // The list needs a frame after scrolling to provide the row's cell. The cells are
            // looked up by row number, not by position on the screen.
            intro.Frame();
            rows.Add(intro.Run(() =>
            {
                var cell = (UIAchievementItem)list.VisibleCells[row];
                return cell.nameLabel!.Text + " " + cell.completedSteps!.Text;
            }));
        }
        // Closes the window again, so that the caller can go on in the menu and a later call opens
        // it with fresh rows.
        intro.Run(() => intro.UI.CloseAllWindows());
        intro.SettledScreen();
        return rows;
    }
}
