/*
 * Drives stored counts to the ends of their range through the race, advert and garage fixtures.
 * The first two tests start counters at or just below the largest int and check that a win, a
 * payout or a lap press leaves them there. The last takes a negative coin balance, which is shown
 * as zero and buys nothing.
 */
using Gridline.Game.State;
using Gridline.Game.Tests.Garage;
using Gridline.Game.Tests.Race;
using Gridline.Game.Tests.Services;
using Gridline.Platform.Engine;

namespace Gridline.Game.Tests.State;

/// <summary>Every count the game raises stops at the largest 32-bit value instead of wrapping to a negative one.</summary>
public class CountLimitTests
{
    private const int Max = int.MaxValue;

    [Fact]
    public void A_career_win_on_full_counters_leaves_them_full_and_logs_each_once()
    {
        var f = new RaceFixture(online: true);
        string[] counts = [ProgressKeys.Coins, ProgressKeys.RacesT, ProgressKeys.WinsT, ProgressKeys.WinCarrier, StoreKey.Compose(ProgressKeys.TimeplayedTrack, 1)];
        foreach (var key in counts) f.Store.SetInt(key, Max);

        f.LoadFinished(1, 0);
        f.Frames(40);

        foreach (var key in counts)
        {
            Assert.Equal(Max, f.Store.GetInt(key));
            Assert.Equal(1, f.Engine.Log.Count($"Progress entry '{key}' is at its limit", LogLevel.Warning));
        }
    }

    [Fact]
    public void A_video_payout_and_a_lap_press_on_full_counters_leave_them_full()
    {
        var s = new ServicesFixture();
        var ad = s.LoadControllerScene();
        // Coins start ten short of the limit, so the payout has to be cut off partway, while
        // Reward is already full.
        s.Engine.Store.SetInt(ProgressKeys.Coins, Max - 10);
        s.Engine.Store.SetInt(ProgressKeys.Reward, Max);
        ad.OnRewardVideoCompleted(0);
        ad.GivenRewardVideo();
        Assert.Equal((Max, Max), (s.Coins, s.Reward));

        var g = new GarageFixture();
        var garage = g.Open();
        g.Store.SetInt(ProgressKeys.Lapchange, Max);
        garage.pluslap();
        Assert.Equal(Max, g.Store.GetInt(ProgressKeys.Lapchange));
        // The event carries a float, and int.MaxValue rounds up to 2147483648 as one, so the
        // expected value is cast the same way.
        Assert.Contains(g.Events, e => e.Name == "Lapschange" && e.Number == (float)Max);
    }

    [Fact]
    public void A_negative_balance_shows_zero_and_buys_nothing()
    {
        var g = new GarageFixture();
        var garage = g.Open();
        g.Store.SetInt(ProgressKeys.Coins, -5);
        g.Frames(2);
        garage.BuyCars(100);

        // Assert.All passes on an empty list, so the labels must be shown to exist first.
        Assert.NotEmpty(garage.CashAmountotal);
        Assert.All(garage.CashAmountotal, t => Assert.Equal("0", t.text));
        // Only the display is held at zero: the stored -5 stays, and reading it over several
        // frames logs one warning.
        Assert.Equal(-5, g.Store.GetInt(ProgressKeys.Coins));
        Assert.Equal(1, g.Engine.Log.Count("'Coins' holds -5, below 0", LogLevel.Warning));
    }
}
