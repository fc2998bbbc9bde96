/*
 * Checks the wheel at two levels: the draw alone, on bare sectors with made-up weights, and whole
 * spins in a game client driven through WheelHarness. In the whole spins a test opens the window,
 * presses the turn button, runs frames and compares the coins, the labels and the sector under the
 * pointer. Frames move the animation while the harness clock moves the free-spin timer, so a test
 * has to advance the one its expectation depends on. Seeded draws make the outcomes repeatable.
 */
using System.Globalization;
using Zorvik;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Account.Wheel;

using Game = Zorvik.Game;

/// <summary>The fortune wheel: its weighted draw, the spin onto the drawn sector, the free-spin timer and the paid spin.</summary>
public sealed class FortuneWheelTests
{
    private static FortuneWheelSector[] Weights(params int[] weights) => weights.Select(w => new FortuneWheelSector { Probability = w }).ToArray();

    /// <summary>
    /// Weights 10, 20 and 70 give running sums of 10, 30 and 100. A draw of 11 is past 10 but
    /// within 30, so it picks sector 1; the cases sit on both sides of each boundary because a sum
    /// includes its own value.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(30, 1)]
    [InlineData(31, 2)]
    [InlineData(100, 2)]
    [InlineData(101, 0)] // past the sum: the first sector
    public void A_draw_picks_the_first_sector_whose_running_weight_reaches_it(int draw, int sector) =>
        Assert.Equal(sector, FortuneWheelManager.PickSector(Weights(10, 20, 70), draw));

    [Fact]
    public void Over_many_spins_each_sector_comes_up_as_often_as_its_weight_says()
    {
        // 10,000 draws: one standard deviation is at most 0.5 points, so 2 points is a wide margin.
        const int spins = 10_000;
        // The fixed seed makes the counts the same on each run, so the test cannot fail now and
        // then by chance.
        var wheel = new FortuneWheelManager { Sectors = Weights(10, 20, 70), random = new Random(18) };
        var counts = new int[3];
        for (var i = 0; i < spins; i++) counts[wheel.DrawSector()]++;
        // Zip pairs each expected percentage with its sector's count; 2,050 hits in 10,000 spins
        // would be 20.5 percent, inside the 18 to 22 allowed for weight 20.
        Assert.All(new[] { 10.0, 20.0, 70.0 }.Zip(counts), pair => Assert.InRange(100.0 * pair.Second / spins, pair.First - 2, pair.First + 2));
    }

    [Fact]
    public void A_paid_spin_takes_the_price_turns_four_seconds_onto_the_drawn_sector_and_pays_it()
    {
        var game = new WheelHarness(coins: 1000).Open();
        Assert.Equal((false, true, "Paid Spin: $300", "300"), game.Buttons());

        // The price leaves the balance at the press, not when the wheel stops: 1000 - 300 = 700.
        game.Run(() => game.Wheel.TurnWheelButtonClick());
        Assert.Equal(700, game.Coins);
        Assert.Equal("-300", game.Text(w => w.DeltaCoinsText));
        // The press alone is not relied on to refresh the button; a frame runs before its state is
        // read.
        game.Frame();
        Assert.False(game.Buttons().Paid);

        // 3.9 seconds and then 0.2 more bracket the four-second turn, so a spin that is clearly
        // too short or too long fails.
        game.Advance(3.9f);
        Assert.True(game.Run(() => game.Wheel.isSpinning));
        game.Advance(0.2f);
        Assert.False(game.Run(() => game.Wheel.isSpinning));
        var prize = game.Run(() => game.Wheel.Sectors[game.Wheel.finalSector].RewardValue);
        Assert.Equal(prize, game.ValueUnderPointer());
        Assert.Equal(700 + prize, game.Coins);
        Assert.Equal("+" + prize.ToString(CultureInfo.InvariantCulture), game.Text(w => w.DeltaCoinsText));
        // The balance already holds the prize when the wheel stops, but the coin label is given
        // 0.6 seconds to show it.
        game.Advance(0.6f);
        Assert.Equal((700 + prize).ToString(CultureInfo.InvariantCulture), game.Text(w => w.CurrentCoinsText));

        // The wheel rests two seconds before it can spin again.
        game.Run(() => game.Wheel.TurnWheelButtonClick());
        Assert.False(game.Run(() => game.Wheel.isSpinning));
        Assert.Equal(700 + prize, game.Coins);
        // About 0.7 seconds of the rest had passed at the refused press; 1.5 more take it past
        // two, so this press must start a spin.
        game.Advance(1.5f);
        game.Run(() => game.Wheel.TurnWheelButtonClick());
        Assert.True(game.Run(() => game.Wheel.isSpinning));
    }

    [Fact]
    public void Spins_land_where_the_pointer_shows_whatever_sector_is_drawn()
    {
        // 24 spins at 300 coins cost 7,200, so the balance cannot run out during the loop.
        var game = new WheelHarness(coins: 100_000, seed: 3).Open();
        var seen = new HashSet<int>();
        for (var spin = 0; spin < 24; spin++)
        {
            game.Run(() => game.Wheel.TurnWheelButtonClick());
            // Four seconds of turning and two of rest, plus a small margin, so that the next press
            // is accepted.
            game.Advance(6.1f);
            var sector = game.Run(() => game.Wheel.finalSector);
            seen.Add(sector);
            Assert.Equal(game.Run(() => game.Wheel.Sectors[sector].RewardValue), game.ValueUnderPointer());
        }
        // Guards the loop above: if the same few sectors kept coming up, the pointer check would
        // prove little.
        Assert.True(seen.Count >= 5, $"only sectors {string.Join(", ", seen)} came up");
    }

    [Fact]
    public void Without_enough_coins_the_paid_button_is_shown_disabled_and_a_press_explains_why()
    {
        var game = new WheelHarness(coins: 250).Open();
        Assert.Equal((false, false), (game.Buttons().Free, game.Buttons().Paid));
        Assert.True(game.Run(() => game.Wheel.PaidTurnButton!.Node.ActiveInHierarchy));

        game.Run(() => game.Wheel.TurnWheelButtonClick());
        Assert.Equal(game.Run(() => Game.GetLocTxt(LKeys.NOTENOUGHCOINS)), game.DialogBody);
        Assert.False(game.Run(() => game.Wheel.isSpinning));
        Assert.Equal(250, game.Coins);
    }

    [Fact]
    public void A_video_that_is_ready_by_the_time_the_coins_dialog_is_confirmed_is_offered_for_free_coins()
    {
        var game = new WheelHarness(coins: 250).Open();
        // The order matters: the dialog opens while no video exists, and the video becomes ready
        // before the answer, so the offer must depend on the state at confirmation.
        game.Run(() => game.Wheel.TurnWheelButtonClick());
        game.AddReadyVideo();
        game.Answer();
        Assert.Equal(game.Run(() => Game.GetLocTxt(LKeys.CHANCETOEARNCOINS)), game.DialogBody);
    }

    [Fact]
    public void With_a_video_ready_the_paid_button_offers_it_and_the_video_buys_a_spin_without_coins()
    {
        var poor = new WheelHarness(coins: 250, videoReady: true).Open();
        Assert.Equal((false, false), (poor.Buttons().Free, poor.Buttons().Paid));
        Assert.Equal(poor.Run(() => Game.GetLocTxt(LKeys.VIDEO)), poor.Buttons().PaidPrice);

        var game = new WheelHarness(coins: 1000, videoReady: true).Open();
        Assert.Equal((false, true, "Watch Video"), (game.Buttons().Free, game.Buttons().Paid, game.Buttons().PaidLabel));
        game.Run(() => game.Wheel.TurnWheelButtonClick());
        Assert.True(game.Run(() => AdsManager.instance!.showingFullScreenAd));
        Assert.False(game.Run(() => game.Wheel.isSpinning));
        // 960 frames of 1/60 second let 16 seconds of the video play before it is closed; the spin
        // may start only after that.
        for (var i = 0; i < 16 * 60; i++) game.Frame();
        game.Run(() => AdsManager.instance!.view.Close());
        Assert.True(game.Run(() => game.Wheel.isSpinning));
        Assert.Equal(1000, game.Coins);
    }

    [Fact]
    public void The_first_free_spin_comes_one_interval_after_the_first_start_and_each_free_spin_restarts_the_timer()
    {
        var game = new WheelHarness(coins: 0).Open();
        // Opening for the first time stores the current clock time as the last free turn, which is
        // why a new player waits a full interval.
        Assert.Equal(WheelHarness.START.UtcTicks.ToString(CultureInfo.InvariantCulture),
            game.Run(() => game.Client.Context.Preferences.GetString(FortuneWheelManager.LAST_FREE_TURN_TIME_NAME)));
        // Only the clock moves the countdown, and the frame redraws it: four hours less one second
        // reads 03:59:59.
        game.Clock.Advance(TimeSpan.FromSeconds(1));
        game.Frame();
        Assert.Equal("03:59:59", game.Text(w => w.NextFreeTurnTimerText));
        Assert.False(game.Buttons().Free);

        game.Clock.Advance(TimeSpan.FromHours(4));
        game.Frame();
        Assert.Equal(game.Run(() => Game.GetLocTxt(LKeys.READY)), game.Text(w => w.NextFreeTurnTimerText));
        game.Frame();
        Assert.Equal((true, false), (game.Buttons().Free, game.Buttons().Paid));
        Assert.True(game.Run(() => game.Wheel.freeSpinIsReady()));

        game.Run(() => game.Wheel.TurnWheelButtonClick());
        // Advance leaves the clock alone, so after 6.1 seconds of frames the restarted timer has
        // lost just this one second.
        game.Clock.Advance(TimeSpan.FromSeconds(1));
        game.Advance(6.1f);
        Assert.Equal("03:59:59", game.Text(w => w.NextFreeTurnTimerText));
        Assert.False(game.Buttons().Free);
        // Starting from 0 coins, a balance equal to the prize shows that the free spin cost
        // nothing.
        Assert.Equal(game.Run(() => game.Wheel.Sectors[game.Wheel.finalSector].RewardValue), game.Coins);
    }
}
