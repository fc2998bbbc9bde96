/*
 * Drives an achievements handler through a fixture whose clock, network flag, login state and
 * backend the test controls. Each test first gives the handler its progress, fresh or from a
 * stored document, then increments steps and compares the record, the documents in f.Saves and the
 * currency calls the backend received. A save comes only some time after the last step, so the
 * tests advance the clock before they expect one. Coins, preferences and the completion event are
 * reached through type names, not through the fixture, so a test sets its own starting balance
 * where the sum matters.
 */
using Ludo.Engine.Scenes;
using Zorvik;

namespace Ludo.Game.Tests.Account.Achievements;

public class AchievementsHandlerTests
{
    [Fact]
    public void The_fifth_win_completes_win5games_announces_it_and_pays_its_reward_once_with_one_save()
    {
        using var f = new AchievementsFixture();
        PlayerProfile.InitCurrency(500);
        f.Handler.CreateNewAchievementsData();
        var completed = new List<string>();
        AchievementsHandler.onAchievementComplete += a => completed.Add(a.achievementID);

        // Four of five steps must leave the record open, so that the fifth is the one that crosses
        // the goal.
        for (var i = 0; i < 4; i++) f.Handler.IncrementAchievement(AchievementID.win5games, 1);
        Assert.Equal((4, false), (f.Record(AchievementID.win5games).completedSteps, f.Record(AchievementID.win5games).completed));
        f.Handler.IncrementAchievement(AchievementID.win5games, 1);
        // The extra 0.1 s passes the delay so that the save falls due. The sixth increment gets
        // the same wait, so a save scheduled by it would show up in f.Saves as well.
        f.Advance(AchievementsHandler.SAVE_DELAY + 0.1f);
        f.Handler.IncrementAchievement(AchievementID.win5games, 1);
        f.Advance(AchievementsHandler.SAVE_DELAY + 0.1f);

        Assert.Equal((5, true), (f.Record(AchievementID.win5games).completedSteps, f.Record(AchievementID.win5games).completed));
        Assert.Equal(["win5games"], completed);
        Assert.Equal(["add 100 CN"], f.Backend.CurrencyCalls);
        Assert.Equal(600, PlayerProfile.totalCoins);
        // The fresh progress, then one save for the burst; the sixth call saved nothing.
        Assert.Equal(2, f.Saves.Count);
        // The stored text itself is matched, so a change to the field names, their order or the
        // spacing fails here. The count is 5 although six increments were made.
        Assert.Contains("{\"_achievementID\":\"win5games\",\"_completedSteps\":5,\"_stepsToComplete\":5,\"_completed\":true}", f.Saves[1]);
    }

    /// <summary>
    /// The goal is 25: 24 + 3 is cut to 25 and completes. 10 + int.MaxValue would wrap to a
    /// negative number in plain int addition, so that row needs a clamp that survives overflow.
    /// Counts of 0 and -5 leave 10 as it was.
    /// </summary>
    [Theory]
    [InlineData(24, 3, 25, true)]
    [InlineData(0, 1, 1, false)]
    [InlineData(10, int.MaxValue, 25, true)]
    [InlineData(10, 0, 10, false)]
    [InlineData(10, -5, 10, false)]
    public void Steps_are_clamped_to_the_goal_and_never_go_back(int before, int count, int after, bool completes)
    {
        using var f = new AchievementsFixture();
        // In a raw string opened with two dollar signs a single brace is JSON text and only the
        // doubled braces insert a value.
        f.Handler.LoadAchievementsData($$"""{"achievements":[{"_achievementID":"play25games","_completedSteps":{{before}},"_stepsToComplete":25,"_completed":false}]}""");

        f.Handler.IncrementAchievement(AchievementID.play25games, count);

        Assert.Equal((after, completes), (f.Record(AchievementID.play25games).completedSteps, f.Record(AchievementID.play25games).completed));
    }

    [Fact]
    public void Increments_while_the_device_is_offline_are_lost()
    {
        using var f = new AchievementsFixture();
        f.Handler.CreateNewAchievementsData();
        f.Network.IsReachable = false;

        f.Handler.IncrementAchievement(AchievementID.add1friend, 1);
        // The network is back before the wait, so a step that had merely been queued would have
        // its chance to be counted and saved.
        f.Network.IsReachable = true;
        f.Advance(1f);

        Assert.Equal(0, f.Record(AchievementID.add1friend).completedSteps);
        // The one save is the fresh progress written by CreateNewAchievementsData; the lost step
        // led to none.
        Assert.Single(f.Saves);
        Assert.Empty(f.Backend.CurrencyCalls);
    }

    [Fact]
    public void A_burst_of_steps_is_saved_once_half_a_second_after_the_last_and_a_save_waits_for_a_login()
    {
        using var f = new AchievementsFixture();
        f.Handler.CreateNewAchievementsData();
        // Steps fall at 0, 0.3 and 0.6 s, each within half a second of the one before, so the
        // pending save is put off each time. At 0.9 s only the fresh progress has been saved; the
        // next 0.3 s makes it 0.6 s since the last step, and the save is due.
        for (var i = 0; i < 3; i++)
        {
            f.Handler.IncrementAchievement(AchievementID.play50games, 1);
            f.Advance(0.3f);
        }
        Assert.Single(f.Saves);
        f.Advance(0.3f);
        Assert.Equal(2, f.Saves.Count);
        Assert.Equal(3, AchievementsDocument.Read(f.Saves[1]).Single(r => r.Id == "play50games").CompletedSteps);
        Assert.All(f.Backend.UserData, w => Assert.True(w.isPrivate));

        // Without a login the step still counts in memory but its save is held back, even after a
        // full second. The count of 4 in the later document shows that the step was kept.
        f.Backend.loggedInToCurrentSession = false;
        f.Handler.IncrementAchievement(AchievementID.play50games, 1);
        f.Advance(1f);
        Assert.Equal(2, f.Saves.Count);

        // Going to the background saves at once; the next save carries the whole document.
        f.Backend.loggedInToCurrentSession = true;
        Stage.For(f.Context).SetInBackground(true);
        Assert.Equal(3, f.Saves.Count);
        Assert.Equal(4, AchievementsDocument.Read(f.Saves[2]).Single(r => r.Id == "play50games").CompletedSteps);
    }

    [Fact]
    public void The_completing_step_pays_once_when_two_increments_race_and_a_listener_counts_again()
    {
        using var f = new AchievementsFixture();
        PlayerProfile.InitCurrency(0);
        // Stored one step short of its goal, so the next increment completes it.
        f.Handler.LoadAchievementsData("""{"achievements":[{"_achievementID":"add10friends","_completedSteps":9,"_stepsToComplete":10,"_completed":false}]}""");
        var announced = 0;
        // Counting again from inside the announcement re-enters IncrementAchievement while the
        // completing call is still running. If the record were still open at that moment,
        // announced would go past 1. The coin listener below does the same from inside the
        // payment.
        AchievementsHandler.onAchievementComplete += _ =>
        {
            announced++;
            f.Handler.IncrementAchievement(AchievementID.add10friends, 1);
        };
        Currency.onPlayerCoinsUpdatedEvent += (_, _) => f.Handler.IncrementAchievement(AchievementID.add10friends, 1);

        // Two friend adds answered in the same frame.
        f.Handler.IncrementAchievement(AchievementID.add10friends, 1);
        f.Handler.IncrementAchievement(AchievementID.add10friends, 1);

        Assert.Equal(1, announced);
        Assert.Equal(["add 250 CN"], f.Backend.CurrencyCalls);
        Assert.Equal(250, PlayerProfile.totalCoins);
    }

    [Theory]
    [InlineData(AccountFixture.ONLINE_SKIN, true)]
    [InlineData(AccountFixture.OFFLINE_SKIN, false)]
    public void The_reward_goes_through_the_coin_path_of_the_skin(int skin, bool viaBackend)
    {
        using var f = new AchievementsFixture(skin);
        // Both skins start from 40 coins and end at 40 + 25 = 65 in the profile and in the
        // preference. Only the online skin needs its currency initialised first, and only there
        // does the backend see a call.
        PlayerPreference.coins = 40;
        if (viaBackend) PlayerProfile.InitCurrency(40);
        f.Handler.CreateNewAchievementsData();

        f.Handler.IncrementAchievement(AchievementID.play1game, 1);

        Assert.Equal(65, PlayerProfile.totalCoins);
        Assert.Equal(65, PlayerPreference.coins);
        Assert.Equal(viaBackend ? ["add 25 CN"] : [], f.Backend.CurrencyCalls);
    }
}
