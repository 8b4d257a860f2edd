/*
 * Checks that a race replays exactly from recorded key presses. The test first runs a race with a
 * KeyboardPilot in the scene, turns the keys it held into a script, then runs a second race from
 * that script with no pilot. Race does both runs with the same seed, lap count and scene, and
 * returns the exit code, the output and the number of barrier contacts.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Gridline.Platform.Engine;

namespace Gridline.Desktop.Tests.Race;

/// <summary>
/// A three-lap race on the first career track driven by the keyboard alone: a pilot drives it
/// by the arrow keys, its keys become a script, and the script alone drives the same race again
/// home, without a touch of a barrier.
/// </summary>
public sealed partial class KeyboardRaceTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-keys-" + Guid.NewGuid().ToString("N"));
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public KeyboardRaceTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    [GeneratedRegex(@"touched a barrier \((\d+) so far\)")]
    private static partial Regex BarrierLine();

    private (int Code, string Out, int Contacts) Race(string script, string name, Action<GameEngine>? install = null)
    {
        string scriptPath = Path.Combine(dir, name + ".txt");
        File.WriteAllText(scriptPath, script);
        // Each run has its own data folder, so the replay starts without the progress or log of
        // the recorded run.
        string data = Path.Combine(dir, name);
        var options = new LaunchOptions { Headless = true, Scene = 1, Laps = 3, Seed = 1, DataDir = data, ScriptPath = scriptPath, UntilFinish = true };
        var text = new StringWriter();
        int code = GameBoot.Run(options, text, TextWriter.Null, install);
        // Counts the matching log lines; the running total inside each line is not read.
        int contacts = BarrierLine().Matches(File.ReadAllText(Path.Combine(data, GameBoot.LogFileName))).Count;
        return (code, text.ToString(), contacts);
    }

    [Fact]
    public void The_keys_a_pilot_drove_three_laps_with_drive_the_same_race_home_again_as_a_script_without_touching_a_barrier()
    {
        KeyboardPilot? pilot = null;
        // The script only starts the race, then waits 400 seconds while the pilot presses the
        // keys.
        var recorded = Race("wait 1\nkey Enter\nwait 400\n", "pilot", engine => engine.SceneLoaded += scene =>
        {
            // SceneLoaded can fire again for a later scene; the check keeps the first pilot and
            // its recording.
            if (pilot is null) pilot = scene.CreateObject("KeyboardPilot").AddBehaviour<KeyboardPilot>();
        });
        string script = pilot!.Script(20);
        // Written outside the test's own folder, so the script outlives Dispose.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "gridline-keyboard-3-laps.txt"), script);

        var replay = Race(script, "replay");
        // Without TrimEnd a final newline would make the last piece empty instead of the JSON
        // result.
        string last = replay.Out.TrimEnd().Split('\n')[^1];
        output.WriteLine($"pilot: {recorded.Contacts} barrier contacts; script of {script.Split('\n').Length} lines: {replay.Contacts} contacts; {last}");
        using var doc = JsonDocument.Parse(last);
        Assert.True(doc.RootElement.GetProperty("finished").GetBoolean(), last);
        Assert.Equal(0, recorded.Contacts);
        Assert.Equal(0, replay.Contacts);
        // The whole result line must match as text, so any figure in it that differs fails the
        // test.
        Assert.Equal(recorded.Out.TrimEnd().Split('\n')[^1], last);
    }
}
