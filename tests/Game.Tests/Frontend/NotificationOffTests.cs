using Gridline.Game.Frontend;
using Gridline.Game.State;
using Gridline.Platform.Engine;

namespace Gridline.Game.Tests.Frontend;

public sealed class NotificationOffTests
{
    // A sixteenth of a second adds up exactly, so "more than two seconds" falls between two frames.
    private const double Frame = 1.0 / 16;

    private readonly GameEngine engine = new(new EngineOptions { RethrowHookExceptions = true });
    private NotificationOff notice = null!;

    public NotificationOffTests()
    {
        engine.Scenes.LoadFixture("notices", s => notice = s.CreateObject("notice").AddBehaviour<NotificationOff>());
    }

    private bool Shown => notice.Owner.ActiveSelf;

    /// <summary>Runs frames until the notice hides itself; the number of frames it stayed up.</summary>
    private int FramesUntilHidden()
    {
        for (int n = 1; n <= 1000; n++)
        {
            engine.RunFrame(Frame);
            if (!Shown) return n;
        }

        throw new Xunit.Sdk.XunitException("the notice never hid itself");
    }

    [Theory]
    [InlineData(false, 33)]     // just over 2 s: at exactly 2 s it is still up
    [InlineData(true, 81)]      // just over 5 s
    public void A_notice_hides_itself_just_after_its_time_and_lasts_the_full_time_when_shown_again(bool longNotice, int frames)
    {
        notice.check = longNotice;
        Assert.Equal(frames, FramesUntilHidden());
        Assert.Equal(0f, notice.time);

        // Hidden, nothing counts.
        engine.RunFrames(50, Frame);
        Assert.Equal(0f, notice.time);

        notice.Owner.SetActive(true);
        Assert.Equal(frames, FramesUntilHidden());
    }

    [Fact]
    public void A_notice_hidden_early_by_someone_else_finishes_the_rest_of_its_time_when_shown_again()
    {
        engine.RunFrames(24, Frame);
        notice.Owner.SetActive(false);
        engine.RunFrames(40, Frame);
        Assert.Equal(1.5f, notice.time);

        notice.Owner.SetActive(true);
        Assert.Equal(9, FramesUntilHidden());
    }
}
