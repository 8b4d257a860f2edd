using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Gridline.Desktop;

/// <summary>
/// When the steps of a launch were done, for one log line once the first frame is on screen. The
/// marks are cheap stopwatch readings; the process's own start time (so the runtime's start-up
/// counts too) comes from the same reading as the profiling figures'.
/// </summary>
[SuppressMessage("ApiDesign", "RS0030", Justification = "The launch reports how long it took on this machine; the game itself reads only the engine's clock.")]
internal sealed class LaunchClock
{
    private static LaunchClock? pending;
    private readonly long origin = Stopwatch.GetTimestamp();
    private readonly List<(string Step, long At)> marks = new(8);
    private readonly bool fromProcessStart;

    private LaunchClock(bool fromProcessStart) => this.fromProcessStart = fromProcessStart;

    /// <summary>Starts the process's clock; the executable's entry point calls it first thing.</summary>
    public static void StartProcess() => pending = new LaunchClock(fromProcessStart: true);

    /// <summary>
    /// The clock started by the entry point for the first launch of the process; later launches
    /// (tests run several in one process) get a clock of their own that starts now.
    /// </summary>
    public static LaunchClock ForLaunch() => Interlocked.Exchange(ref pending, null) ?? new LaunchClock(fromProcessStart: false);

    /// <summary>Notes that <paramref name="step"/> is done now; safe from any thread.</summary>
    public void Mark(string step)
    {
        long now = Stopwatch.GetTimestamp();
        lock (marks) marks.Add((step, now));
    }

    /// <summary>
    /// "first frame drawn N ms after launch; scene built at …, window at …" with every time in
    /// milliseconds since the process started (or since the launch began, for a later launch of
    /// the same process). Call it right after the first frame is drawn.
    /// </summary>
    public string FirstFrameLine()
    {
        long drawn = Stopwatch.GetTimestamp();
        double startup = fromProcessStart ? RuntimeStartupMs(drawn) : 0;
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"first frame drawn {At(drawn):0} ms after launch");
        lock (marks)
        {
            for (int i = 0; i < marks.Count; i++)
            {
                line.Append(i == 0 ? "; " : ", ");
                line.Append(CultureInfo.InvariantCulture, $"{marks[i].Step} at {At(marks[i].At):0}");
            }
        }

        return line.ToString();

        double At(long stamp) => startup + Stopwatch.GetElapsedTime(origin, stamp).TotalMilliseconds;
    }

    /// <summary>How long the process ran before this clock was made (the process's start time is read once, by <see cref="Host.ProcessFigures"/>).</summary>
    private double RuntimeStartupMs(long now) =>
        Math.Max(0, (Host.ProcessFigures.SinceProcessStart() * 1000.0) - Stopwatch.GetElapsedTime(origin, now).TotalMilliseconds);
}
