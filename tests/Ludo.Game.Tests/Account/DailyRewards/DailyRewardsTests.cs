/*
 * Exercises the reward component through RewardsHarness, which supplies a fake web clock, a fake
 * device clock and an in-memory claim record. A test seeds an earlier claim if it needs one, calls
 * Start to fetch the web time, and then moves time with Pass. Available re-checks the record
 * before it returns the day on offer, where 0 means nothing can be claimed yet. The last two tests
 * skip the harness and check how stored claim times and the clock service's answers are parsed.
 */
using System.Globalization;
using Zorvik;

namespace Ludo.Game.Tests.Account.DailyRewards;

/// <summary>The streak calendar's rules on the web clock: what can be claimed when, and what a claim records.</summary>
public sealed class DailyRewardsTests
{
    private static readonly TimeSpan Hour = TimeSpan.FromHours(1);

    /// <summary>
    /// The last two columns are the day on offer and the streak day it builds on. After 30 hours
    /// day 3 leads to 4; after 50 hours the streak is lost, giving 1 and 0. Negative hours put the
    /// claim stamp after the current web time.
    /// </summary>
    [Theory]
    [InlineData(3, 23, 0, 3)] // claimed within 24 hours: nothing now
    [InlineData(3, 30, 4, 3)] // the next day: the streak goes on
    [InlineData(7, 30, 1, 0)] // after the last day the streak starts again
    [InlineData(9, 30, 1, 0)] // a stored day past the list wraps as well
    [InlineData(3, 50, 1, 0)] // a missed day restarts the streak
    [InlineData(3, -5, 0, 3)] // a claim stamped later than now waits like one made just now
    public void The_day_on_offer_follows_the_last_claim(int lastDay, int hoursAgo, int available, int lastReward)
    {
        var game = new RewardsHarness();
        game.ClaimedBefore(lastDay, hoursAgo * Hour);
        game.Start();
        Assert.Equal(available, game.Available());
        Assert.Equal(lastReward, game.Run(() => game.Rewards.lastReward));
    }

    [Fact]
    public void A_first_claim_records_day_one_at_web_time_and_a_second_within_24_hours_is_refused()
    {
        var game = new RewardsHarness().Start();
        Assert.Equal(1, game.Available());

        // Moves the web time away from START, so a claim stamped with the time of the clock's
        // answer instead of the current time would fail. The comparison allows 0.1 seconds because
        // frames take float seconds.
        game.Pass(TimeSpan.FromSeconds(90));
        game.Claim();
        Assert.Equal([1], game.Claimed);
        Assert.Equal(1, game.Run(() => game.Backend.lastReward));
        Assert.Equal((RewardsHarness.START + TimeSpan.FromSeconds(90)).UtcDateTime, game.Run(() => game.Backend.lastRewardTime), TimeSpan.FromSeconds(0.1));
        Assert.Equal(DateTimeKind.Utc, game.Run(() => game.Backend.lastRewardTime.Kind));

        // The claim just recorded blocks this one, so the list of claimed days stays at one entry.
        game.Claim();
        // Half a second leaves 23:59:59.5, which is formatted without the fraction. Staying off
        // the whole second keeps small rounding from changing the text.
        game.Pass(TimeSpan.FromSeconds(0.5));
        Assert.Equal([1], game.Claimed);
        Assert.Equal("23:59:59", game.Run(() => Zorvik.DailyRewards.GetFormattedTime(game.Rewards.GetTimeDifference())));
        game.Pass(23 * Hour);
        Assert.Equal(0, game.Available());
        Assert.Equal("00:59:59", game.Run(() => Zorvik.DailyRewards.GetFormattedTime(game.Rewards.GetTimeDifference())));
        game.Pass(Hour);
        Assert.Equal(2, game.Available());
    }

    [Fact]
    public void Claims_on_consecutive_days_walk_the_list_and_wrap_after_the_last_day()
    {
        var game = new RewardsHarness().Start();
        var days = game.Run(() => game.Rewards.rewards.Count);
        // Seven days plus two claims show the wrap: day 7 is followed by 1 and 2, which leaves 3
        // on offer. The 25-hour step is past the 24-hour wait yet short enough to keep the streak.
        for (var i = 0; i < days + 2; i++)
        {
            game.Claim();
            game.Pass(25 * Hour);
        }
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 1, 2], game.Claimed);
        Assert.Equal(3, game.Available());
    }

    [Fact]
    public void Moving_the_device_clock_neither_pays_early_nor_breaks_the_streak()
    {
        var game = new RewardsHarness().Start();
        game.Claim();
        // Three days on the device clock would both end the wait and break the streak if that
        // clock counted. Going to the background and back gives the component a chance to pick it
        // up.
        game.DeviceClock.Advance(TimeSpan.FromDays(3));
        game.Run(() => Ludo.Engine.Scenes.Stage.For(game.Client.Context).SetInBackground(true));
        game.Run(() => Ludo.Engine.Scenes.Stage.For(game.Client.Context).SetInBackground(false));
        game.Pass(TimeSpan.FromMinutes(1));
        Assert.Equal(0, game.Available());

        // The next run on the next day, with the device clock set a week back: day 2 is on offer.
        var claimedAt = game.Run(() => game.Backend.lastRewardTime);
        // A new harness stands for a new run of the game. The web time is 26 hours after the
        // claim, while the device clock is before it.
        var next = new RewardsHarness(worldTime: claimedAt.AddHours(26), deviceTime: claimedAt.AddDays(-7));
        // The record lives in each harness's own backend, so the claim has to be copied over
        // before Start reads it.
        next.Run(() =>
        {
            next.Backend.ClaimDailyRewardPrice(1);
            next.Backend.RecordLastClaimedTime(claimedAt.ToString("O"));
        });
        next.Start();
        Assert.Equal(2, next.Available());
    }

    [Fact]
    public void Back_from_the_background_the_web_clock_is_asked_again_for_the_time_spent_away()
    {
        var game = new RewardsHarness().Start();
        game.Claim();
        // The machine slept: a day went by without a frame.
        game.WorldTime.Now += 25 * Hour;
        // No frame has run and the clock has not been asked again, so the game does not know about
        // the 25 hours yet.
        Assert.Equal(0, game.Available());
        var stage = game.Run(() => Ludo.Engine.Scenes.Stage.For(game.Client.Context));
        game.Run(() => stage.SetInBackground(true));
        game.Run(() => stage.SetInBackground(false));
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (game.Available() != 2)
        {
            Assert.True(DateTime.UtcNow < deadline, "The clock was not asked again.");
            // Zero-length frames let the answer arrive without adding game time, so only the new
            // web time can put day 2 on offer.
            game.Client.Tick(0);
            Thread.Sleep(1);
        }
        // One request came from Start and one from the return to the foreground.
        Assert.Equal(2, game.WorldTime.Requests);
    }

    [Fact]
    public void Without_the_web_clock_nothing_is_claimable_until_it_answers_again()
    {
        var game = new RewardsHarness();
        game.WorldTime.Unreachable = true;
        string? reported = null;
        // Subscribed before Start so the outcome is not missed. Null means no report yet, an empty
        // string means success, and other text is the error.
        game.Run(() => game.Rewards.onInitialize += (error, message) => reported = error ? message : "");
        game.Start();

        Assert.True(game.Run(() => game.Rewards.isErrorConnect));
        Assert.False(game.Run(() => game.Rewards.isInitialized));
        // The single clock in the list is asked three times before the component gives up.
        Assert.Equal(3, game.WorldTime.Requests);
        Assert.Contains("Connection refused", reported);
        game.Claim();
        Assert.Empty(game.Claimed);

        game.WorldTime.Unreachable = false;
        // The error is not final: starting the timer again clears it and puts day 1 on offer.
        game.Start();
        Assert.Equal("", reported);
        Assert.Equal(1, game.Available());
    }

    [Fact]
    public void The_testing_offset_starts_at_the_stored_hours_and_moves_the_calendar_on()
    {
        var game = new RewardsHarness();
        game.ClaimedBefore(2, TimeSpan.Zero);
        // The offset is stored as whole hours and must be set before Start, which loads it. Here
        // 30 hours on top of a claim made just now put day 3 on offer.
        game.Run(() => game.Client.Context.Preferences.SetInt(Zorvik.DailyRewards.DEBUG_TIME_KEY, 30));
        game.Start();
        Assert.Equal(TimeSpan.FromHours(30), game.Run(() => game.Rewards.debugTime));
        Assert.Equal(3, game.Available());

        game.Claim();
        // No frame runs between the claim and this jump, so a gap of one day is already enough for
        // day 4.
        game.Run(() => game.Rewards.AdvanceDebugTime(TimeSpan.FromDays(1)));
        Assert.Equal(4, game.Available());
        game.Run(() => game.Rewards.ResetDebug());
        // availableReward is read directly, without the re-check in Available: the reset itself
        // must leave day 1 on offer, although the last claim was stamped 30 hours ahead of the web
        // clock.
        Assert.Equal((TimeSpan.Zero, 1), game.Run(() => (game.Rewards.debugTime, game.Rewards.availableReward)));
    }

    [Fact]
    public void Claims_need_a_login_and_the_network()
    {
        var loggedOut = new RewardsHarness(loggedIn: false).Start();
        loggedOut.Claim();
        var offline = new RewardsHarness().Start();
        // The network goes only after Start, so the clock has its answer and the claim alone is
        // refused. Day 1 stays on offer afterwards.
        offline.Network.IsReachable = false;
        offline.Claim();
        Assert.Empty(loggedOut.Claimed.Concat(offline.Claimed));
        Assert.Equal(1, offline.Available());
    }

    [Fact]
    public void A_stored_claim_time_that_cannot_be_read_counts_as_no_claim()
    {
        var game = new RewardsHarness();
        // Day 4 is recorded with a date that is not in the round-trip format. The time reads as
        // DateTime.MinValue, and the stored day then counts for nothing.
        game.Run(() =>
        {
            game.Backend.ClaimDailyRewardPrice(4);
            game.Backend.RecordLastClaimedTime("24/12/2026 18:30");
        });
        Assert.Equal(DateTime.MinValue, game.Run(() => game.Backend.lastRewardTime));
        game.Start();
        Assert.Equal(1, game.Available());
    }

    /// <summary>
    /// An offset is converted (13:30 at -05:00 is 18:30 UTC) and a time without a zone is taken as
    /// UTC. Text in another format, or none, gives DateTime.MinValue instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("2026-12-24T13:30:00.0000000-05:00", "2026-12-24T18:30:00Z")]
    [InlineData("2026-12-24T18:30:00.0000000Z", "2026-12-24T18:30:00Z")]
    [InlineData("2026-12-24T18:30:00.0000000", "2026-12-24T18:30:00Z")]
    [InlineData("2026-12-24 18:30", null)]
    [InlineData("", null)]
    public void Claim_times_are_read_as_utc(string stored, string? utc)
    {
        var expected = utc is null ? DateTime.MinValue : DateTime.Parse(utc, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        var read = PlayFabManager.ReadClaimTime(stored);
        Assert.Equal(expected, read);
        // DateTime equality ignores Kind, so it needs its own check.
        if (utc is not null) Assert.Equal(DateTimeKind.Utc, read.Kind);
    }

    /// <summary>
    /// An empty currentDateTime falls back to datetime. The third row has no fraction of a second
    /// and is refused, and text that is not JSON gives null as well.
    /// </summary>
    [Theory]
    [InlineData("""{"currentDateTime":"2026-12-24T13:30:00.123456-05:00"}""", "2026-12-24T18:30:00.123456Z")]
    [InlineData("""{"currentDateTime":"","datetime":"2026-12-24T18:30:00.000000+00:00"}""", "2026-12-24T18:30:00Z")]
    [InlineData("""{"currentDateTime":"2026-12-24T13:30:00-05:00"}""", null)]
    [InlineData("""<html>503</html>""", null)]
    public void The_clock_reads_the_services_answer_exactly(string json, string? utc)
    {
        var expected = utc is null ? (DateTime?)null : DateTime.Parse(utc, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        Assert.Equal(expected, CloudClockBuilder.Read(json, CloudClock.ForServer(new Uri("http://time.test/"))));
    }
}
