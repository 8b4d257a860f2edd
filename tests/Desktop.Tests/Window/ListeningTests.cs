using System.Diagnostics;
using System.Globalization;

namespace Gridline.Desktop.Tests.Window;

/// <summary>A race in a real window played into a null sink, and what the recording says.</summary>
[Collection(ListeningCollection.Name)]
public sealed class ListeningTests : IDisposable
{
    // The start sequence's steps: three beeps two seconds apart, then GO.
    private static readonly double[] StepTimes = [0, 2, 4];
    private const double GoTime = 6;
    private const double Tolerance = 0.05;

    // The engine's clock counts at most this much of one frame.
    private const double FirstFrameAtMost = 0.1;

    // The script below, in seconds after the first step: the race's automatic gas runs from GO,
    // the brake lifts it, then NOS by key.
    private const double ReleaseAt = 11.5;
    private const double NosAt = 14.5;

    private const string Script = """
        # the first track's controls panel, answered once the sound runs: the countdown starts
        wait 1.5
        click setControlsAndStartGame
        # the countdown and 5.5 s of the race's own gas from GO
        wait 11.5
        # off the gas: the brake lifts it
        hold Down 1.5
        wait 1.5
        hold Space 2
        wait 1
        quit
        """;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-listen-" + Guid.NewGuid().ToString("N"));

    public ListeningTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [ListeningFact]
    public void A_race_sounds_its_countdown_on_time_its_engine_rising_and_falling_its_nos_and_never_clips()
    {
        var script = Path.Combine(dir, "race.txt");
        File.WriteAllText(script, Script);

        // A cue sounds on the frame its step shows, so it is as exact as the frames are short: a
        // small window keeps them short on a software renderer.
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.toml"), "[window]\nwidth = 640\nheight = 360\n");
        Recording rec;
        (int Code, string Out, string Err) run;
        using (var sink = NullSink.Start(Path.Combine(dir, "sound")))
        {
            sink.Record();
            run = Game(sink.Address, "--scene", "1", "--data-dir", data, "--script", script, "--real-time");
            rec = sink.Stop();
        }

        // Set GRIDLINE_KEEP_RECORDING to a file name to keep what was heard (16-bit stereo, 44.1 kHz).
        if (Environment.GetEnvironmentVariable("GRIDLINE_KEEP_RECORDING") is { Length: > 0 } keep) File.WriteAllBytes(keep, rec.Raw);
        Assert.True(run.Code == 0, run.Err);
        Assert.DoesNotContain("runs silently", run.Err, StringComparison.Ordinal);
        var report = $"recorded {rec.Seconds:0.00} s";

        // The countdown: a beep as each of the first three steps shows, then the higher GO, on the
        // frames where the start sequence's clock passes 0, 2, 4 and 6 s. The first step shows on
        // the sequence's first frame, whose own time (at most a capped frame) is already counted.
        var beeps = rec.Onsets(880);
        var go = rec.Onsets(1320);
        Assert.True(beeps.Count >= 3 && go.Count >= 1, $"{report}; beeps at {Times(beeps)}, GO at {Times(go)}");
        double goAt = go.First(t => t > beeps[0]);
        double t0 = goAt - GoTime;
        string heard = $"beeps at {Times(beeps)}, GO at {goAt:0.000} s";
        Assert.True(beeps[0] - t0 >= -Tolerance && beeps[0] - t0 <= FirstFrameAtMost + Tolerance, $"the first beep at {beeps[0] - t0:0.000} s of the sequence; {heard}");
        for (int k = 1; k < StepTimes.Length; k++)
            Assert.True(Math.Abs(beeps[k] - t0 - StepTimes[k]) <= Tolerance, $"beep {k + 1} at {beeps[k] - t0:0.000} s of the sequence, not {StepTimes[k]} s; {heard}");

        // The engine: a strong harmonic note, rising over the gas and falling once it is lifted.
        var early = rec.Pitch(goAt + 0.7, goAt + 1.3);
        var late = rec.Pitch(goAt + 3, t0 + ReleaseAt - 0.05);
        var lifted = rec.Pitch(t0 + ReleaseAt + 0.3, t0 + ReleaseAt + 1.0);
        var lastHeld = rec.Pitch(t0 + ReleaseAt - 0.4, t0 + ReleaseAt - 0.05);
        var engine = early.Concat(late).Concat(lifted).ToList();
        string track = $"{report}; engine at GO {Hz(early)}, held {Hz(late)}, lifted {Hz(lifted)}";
        Assert.True(Median(engine.Select(p => p.Strength)) > 3, $"no engine note stands out of the noise: {track}");
        Assert.True(Percentile(late.Select(p => p.Hz), 0.8) > 1.25 * Median(early.Select(p => p.Hz)), $"the note does not rise on the gas: {track}");
        Assert.True(Median(lifted.Select(p => p.Hz)) < 0.92 * Median(lastHeld.Select(p => p.Hz)), $"the note does not fall off the gas: {track}");

        // NOS by key: its rush fills the top of the spectrum over the engine.
        double before = rec.BandEnergy(4000, 10000, t0 + NosAt - 0.8, t0 + NosAt - 0.1);
        double during = rec.BandEnergy(4000, 10000, t0 + NosAt + 0.2, t0 + NosAt + 1.0);
        Assert.True(during > 3 * before, $"{report}; 4-10 kHz energy {before:0.0} before NOS, {during:0.0} during");

        Assert.True(rec.Peak < 0.99f, $"{report}; the peak reaches {rec.Peak:0.000} of full scale");
    }

    private static string Times(IEnumerable<double> ts) => string.Join(", ", ts.Select(t => t.ToString("0.000", CultureInfo.InvariantCulture)));

    private static string Hz(IEnumerable<(double Hz, double Strength)> track) =>
        string.Join(" ", track.Select(p => p.Hz.ToString("0", CultureInfo.InvariantCulture) + "/" + p.Strength.ToString("0.0", CultureInfo.InvariantCulture)));

    private static double Median(IEnumerable<double> xs) => Percentile(xs, 0.5);

    private static double Percentile(IEnumerable<double> xs, double p)
    {
        var sorted = xs.OrderBy(x => x).ToList();
        return sorted.Count == 0 ? double.NaN : sorted[(int)Math.Round(p * (sorted.Count - 1))];
    }

    // The game itself, not a fixture, in a virtual screen, playing into the sink at `server`.
    private (int Code, string Out, string Err) Game(string server, params string[] args)
    {
        var env = new Dictionary<string, string>
        {
            ["PULSE_SERVER"] = server,
            ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config"),
            ["XDG_DATA_HOME"] = Path.Combine(dir, "share"),
        };
        using var p = XvfbRun.Launch("Gridline.dll", env, args);
        return XvfbRun.Finish(p);
    }
}

/// <summary>The listening test runs on its own, after the window tests that share its process, so their frames do not crowd its own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ListeningCollection
{
    public const string Name = "Listening";
}
