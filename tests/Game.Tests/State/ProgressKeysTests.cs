using Gridline.Game.State;
using Gridline.Platform.Sdk;

namespace Gridline.Game.Tests.State;

public class ProgressKeysTests
{
    [Fact]
    public void The_reward_clock_writes_the_entry_the_catalogue_names()
    {
        // The clock is a platform kit and cannot see the game's catalogue; the two must agree.
        Assert.Equal(ProgressKeys.TimedRewardsTime, TimedRewardClock.StoreKey);
    }
}
