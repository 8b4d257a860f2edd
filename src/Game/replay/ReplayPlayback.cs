using System.Globalization;
using Gridline.Platform.Engine;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Replay;

/// <summary>
/// Plays a <see cref="ReplayFile"/> in an engine of its own: puts the race's start back, builds
/// its scene, feeds the recorded input frame by frame and compares the cars' fingerprints with
/// the recorded ones as it passes each. After the tape the race runs on without input, as the
/// recorded race did once the player's part was over.
/// </summary>
public sealed class ReplayPlayback : IFrameInput
{
    private readonly GameEngine engine;
    private readonly InputTapePlayer tape;
    private int nextHash;

    private ReplayPlayback(GameEngine engine, ReplayFile file)
    {
        this.engine = engine;
        File = file;
        tape = new InputTapePlayer(file.Tape, file.Frames);
    }

    public ReplayFile File { get; }

    /// <summary>Frames of the tape played so far.</summary>
    public int Played => tape.Played;

    public bool TapeDone => tape.AtEnd;

    /// <summary>Fingerprints compared so far.</summary>
    public int Checked { get; private set; }

    /// <summary>The first fingerprint that differed: the tape frame after which it was taken.</summary>
    public int? FirstMismatchFrame { get; private set; }

    public int Mismatches { get; private set; }

    /// <summary>Every recorded fingerprint was compared and matched.</summary>
    public bool AllMatched => Mismatches == 0 && Checked == File.Hashes.Count;

    /// <summary>The playback running in <paramref name="engine"/>, if one is.</summary>
    public static ReplayPlayback? Of(GameEngine engine) => engine.Services.Find<ReplayPlayback>();

    /// <summary>A fresh engine whose store holds the race's store, ready for <see cref="Start"/>.</summary>
    public static EngineOptions EngineOptionsFor(ReplayFile file, DebugLog? log = null, bool unseen = true)
    {
        ArgumentNullException.ThrowIfNull(file);
        return new EngineOptions { Store = new Platform.Storage.ProgressStore(file.Start.Store), Seed = file.Start.Seed, Log = log, Unseen = unseen };
    }

    /// <summary>
    /// Starts <paramref name="file"/> in <paramref name="engine"/>, which has the game's build list
    /// and nothing loaded yet: the race's start is put back and its scene built at once.
    /// </summary>
    public static ReplayPlayback Start(GameEngine engine, ReplayFile file)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(file);
        if (!engine.Scenes.Catalogue.Contains(file.Start.BuildIndex))
            throw new ReplayFileException($"its scene {file.Start.BuildIndex.ToString(CultureInfo.InvariantCulture)} is not in this version's build list");
        var playback = new ReplayPlayback(engine, file);
        engine.Services.Set(playback);
        engine.FrameInput = playback;
        file.Start.Apply(engine);
        engine.Scenes.LoadNow(file.Start.BuildIndex);
        return playback;
    }

    /// <summary>Starts the race over in the same engine: its store, clock, random source and scene as they were at the start.</summary>
    public void Restart()
    {
        engine.Input.Clear();
        engine.Store.Restore(File.Start.Store);
        tape.Rewind();
        nextHash = 0;
        Checked = 0;
        Mismatches = 0;
        FirstMismatchFrame = null;
        File.Start.Apply(engine);
        engine.Scenes.LoadNow(File.Start.BuildIndex);
    }

    /// <summary>
    /// Brings the race to the state after <paramref name="frame"/> tape frames without drawing:
    /// on from here when it lies ahead, else over from the start.
    /// </summary>
    public void RunTo(int frame)
    {
        frame = Math.Clamp(frame, 0, File.Frames);
        if (frame < Played) Restart();
        while (Played < frame) engine.RunFrame(1.0 / 60.0);
    }

    public double BeforeFrame(InputState input, double unscaledDeltaSeconds)
    {
        CheckHashes();
        return tape.BeforeFrame(input, unscaledDeltaSeconds);
    }

    /// <summary>Compares the fingerprints due at the frames played so far; the host calls it after the last frame too.</summary>
    public void CheckHashes()
    {
        var hashes = File.Hashes;
        while (nextHash < hashes.Count && hashes[nextHash].Frame <= tape.Played)
        {
            var (frame, expected) = hashes[nextHash++];
            if (frame != tape.Played) continue;
            Checked++;
            if (VehicleStates.Hash(engine.ActiveScene) == expected) continue;
            Mismatches++;
            FirstMismatchFrame ??= frame;
        }
    }

    /// <summary>One line on how the replay compared with the race it recorded.</summary>
    public string Verdict()
    {
        var inv = CultureInfo.InvariantCulture;
        if (AllMatched) return string.Create(inv, $"replay matched: all {Checked} state fingerprints agree");
        string version = File.Summary.Version == ReplayFile.GameVersion ? "" : $" (recorded with version {File.Summary.Version}, this is {ReplayFile.GameVersion})";
        if (Mismatches == 0) return string.Create(inv, $"replay incomplete: {Checked} of {File.Hashes.Count} state fingerprints were reached{version}");
        double seconds = FirstMismatchFrame.GetValueOrDefault() / 60.0;
        return string.Create(inv, $"replay does not reproduce: {Mismatches} of {File.Hashes.Count} state fingerprints differ, the first after frame {FirstMismatchFrame} (about {seconds:0.0} s in){version}");
    }
}
