namespace Gridline.Platform.Engine;

/// <summary>Real dates, for the few things that keep them (the reward clock). Tests inject their own.</summary>
public interface ITimeSource
{
    DateTime Now { get; }
}

public sealed class SystemTimeSource : ITimeSource
{
    // The one place the game reads the real date; everything else asks an ITimeSource.
#pragma warning disable RS0030
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>A hand-moved time source for tests.</summary>
public sealed class ManualTimeSource : ITimeSource
{
    public ManualTimeSource(DateTime start) => Now = start;

    public DateTime Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;
}
