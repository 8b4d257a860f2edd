/*
 * Checks that input recorded frame by frame on an InputTape can be played back exactly, and that
 * the state a replay starts from can be restored. For the main test, Recorder taps a live engine
 * and writes each frame to the tape, an InputTapePlayer feeds the tape to a second engine, and a
 * Reader in each engine notes what behaviours see, so that the two lists can be compared. The
 * other tests cover the cost of recording, the refusal of damaged tapes, and the restoring of
 * random numbers, input, clock and store.
 */
using System.Globalization;
using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Tests.EngineTests;

public class InputTapeTests
{
    // One frame of host input: what the host does to the input before the frame runs.
    private static readonly (double Dt, Action<InputState> Host)[] Frames =
    [
        (1 / 60.0, i => i.SetKey("Up", true)),
        (1 / 60.0, _ => { }),
        (1 / 60.0, _ => { }),
        (0.021, i => i.SetAxis("Horizontal", -0.5f)),
        (0.021, i => { i.SetKey("Space", true); i.SetKey("Space", false); }),
        (0.5, i => i.RepeatKey("Up")),
        (double.NaN, i => { i.PointerPosition = new Vector2(10, 20); i.SetPointer(true); }),
        (-1, i => i.SetPointer(false)),
        (1 / 60.0, i => { i.AddTypedText("hé"); i.SetKey("Escape", true); }),
        (1 / 60.0, i => i.Enabled = false),
        (1 / 60.0, i => { i.Enabled = true; i.ReleaseAll(); }),
        (1 / 60.0, i => { i.SetKey("Left", true); i.SetAxis("Horizontal", 1f); }),
        (1 / 60.0, i => { i.SetKey("Left", false); i.SetKey("Left", true); }),
        (1 / 60.0, _ => { }),
    ];

    /// <summary>Everything a behaviour can read of the input, as one line.</summary>
    private sealed class Reader : Behaviour
    {
        /// <summary>
        /// Gets one line per Update, so the index is the frame number as long as each frame runs
        /// Update once.
        /// </summary>
        public readonly List<string> Seen = new();

        protected internal override void Update()
        {
            var i = Engine.Input;
            // Appends h, d or u to a key's name when it is held, went down or came up; a key with
            // none of these shows its bare name.
            var keys = string.Join(",", new[] { "Up", "Space", "Escape", "Left" }.Select(k => $"{k}{(i.GetKey(k) ? "h" : "")}{(i.GetKeyDown(k) ? "d" : "")}{(i.GetKeyUp(k) ? "u" : "")}"));
            Seen.Add(string.Create(CultureInfo.InvariantCulture,
                $"{Clock.UnscaledDeltaTime} {keys} {i.GetAxis("Horizontal")} {i.PointerPosition} {i.PointerHeld}{i.PointerPressed}{i.PointerReleased} '{i.TypedText}' {i.LastKeyDown} {i.Enabled}"));
        }
    }

    private sealed class Recorder(InputTape tape) : IFrameInput
    {
        public double BeforeFrame(InputState input, double unscaledDeltaSeconds)
        {
            // Runs after the host has changed the input and before behaviours read it. Returning
            // the step unchanged keeps the live run as it would be without a tap.
            tape.Record(input, unscaledDeltaSeconds);
            return unscaledDeltaSeconds;
        }
    }

    private static (GameEngine Engine, Reader Reader) Make(IFrameInput? tap)
    {
        // Rethrowing makes an exception inside Reader fail the test instead of leaving a line
        // missing.
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true }) { FrameInput = tap };
        var reader = engine.ActiveScene.CreateObject("reader").AddBehaviour<Reader>();
        return (engine, reader);
    }

    [Fact]
    public void A_played_tape_gives_every_frame_the_input_it_was_recorded_with()
    {
        var tape = new InputTape(chunksUpFront: 1);
        var (live, seenLive) = Make(new Recorder(tape));
        foreach (var (dt, host) in Frames)
        {
            // The host acts before RunFrame because the tap records during it; a change made
            // afterwards would land in the next frame.
            host(live.Input);
            live.RunFrame(dt);
        }

        var player = new InputTapePlayer(tape.ToArray(), tape.Frames);
        var (replayed, seenReplayed) = Make(player);
        // The 99 is deliberately wrong. The player has to put the recorded step in its place, the
        // NaN and -1 steps included, or the lines and the clocks below would differ.
        for (int f = 0; f < Frames.Length; f++) replayed.RunFrame(99);

        Assert.True(player.AtEnd);
        for (int f = 0; f < Frames.Length; f++) Assert.Equal($"{f}: {seenLive.Seen[f]}", $"{f}: {seenReplayed.Seen[f]}");
        Assert.Equal(live.Clock.Capture(), replayed.Clock.Capture());
    }

    [Fact]
    public void Unchanged_frames_cost_nothing_and_recording_them_allocates_nothing()
    {
        var tape = new InputTape();
        var input = new InputState();
        input.SetKey("Up", true);
        input.SetAxis("Horizontal", 0.25f);
        tape.Record(input, 1 / 60.0);
        // Ends the press, so the frames that follow have no change to record.
        input.EndFrame();
        int first = tape.Length;

        // Counted for this thread alone, so tests running on other threads cannot disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 10_000; f++)
        {
            tape.Record(input, 1 / 60.0);
            input.EndFrame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(first, tape.Length);
        // Unchanged frames add to the count but not to the bytes, so the bytes alone cannot tell
        // how long a tape is. That is why the player is given the frame count as well.
        Assert.Equal(10_001, tape.Frames);
    }

    /// <summary>
    /// Each row names the damage, then gives the bytes and the frame count handed to the player.
    /// </summary>
    public static TheoryData<string, byte[], int> DamagedTapes => new()
    {
        { "ends inside a frame", [1, InputTape.Delta, 0, 0], 1 },
        { "unknown entry", [1, 200, 0], 1 },
        { "key never spelt out", [1, InputTape.Press, 3, 0], 1 },
        { "more frames than it says", [5, 0], 2 },
        { "number too long", [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF], 1 },
        { "frame out of order", [0, 0], 1 },
        { "name past the end", [1, InputTape.Name, 50, 65], 1 },
    };

    [Theory]
    [MemberData(nameof(DamagedTapes))]
    public void A_damaged_tape_is_refused_before_it_plays(string why, byte[] bytes, int frames)
    {
        _ = why;
        // The constructor itself must throw, so the whole tape is checked before any frame runs.
        Assert.Throws<InvalidDataException>(() => new InputTapePlayer(bytes, frames));
    }

    [Fact]
    public void A_restored_random_source_goes_on_with_the_same_numbers()
    {
        var a = new GameRandom(7);
        for (int i = 0; i < 50; i++)
        {
            _ = a.Range(0, 10);
            _ = a.Value;
            _ = a.Range(-3f, 3f);
        }

        // The width of this range, 4,294,967,295, does not fit in an int. It and the fork are
        // included so that Draws has to account for them too.
        _ = a.Range(int.MinValue, int.MaxValue);
        _ = a.Fork();
        // Seeded differently from a, so Restore has to replace the seed as well as the position.
        var b = new GameRandom(1);
        b.Restore(a.Seed, a.Draws);
        for (int i = 0; i < 20; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        Assert.Equal(a.Draws, b.Draws);
    }

    [Fact]
    public void A_replay_starting_over_gets_an_empty_input_a_restored_clock_and_the_stores_entries_back()
    {
        var input = new InputState();
        input.SetKey("Up", true);
        input.SetAxis("Horizontal", 1f);
        input.SetPointer(true);
        input.Enabled = false;
        input.Clear();
        Assert.True(input.Enabled);
        // Clear must also leave no key-up or pointer release behind, which a replay's first frame
        // would otherwise see.
        Assert.False(input.GetKey("Up") || input.GetKeyDown("Up") || input.GetKeyUp("Up") || input.PointerHeld || input.PointerReleased);
        Assert.Equal(0f, input.GetAxis("Horizontal"));

        var clock = new Clock();
        clock.Advance(0.05);
        clock.TimeScale = 0.5f;
        var saved = clock.Capture();
        clock.Advance(0.07);
        clock.Restore(saved);
        Assert.Equal(saved, clock.Capture());

        var store = new Gridline.Platform.Storage.ProgressStore(new Gridline.Platform.Storage.StoreSnapshot(new Dictionary<string, int> { ["Coins"] = 5 }, new Dictionary<string, string> { ["Name"] = "Ada" }));
        var start = store.Snapshot();
        store.SetInt("Coins", 900);
        store.SetString("Extra", "x");
        store.Restore(start);
        Assert.Equal(5, store.GetInt("Coins"));
        Assert.Equal("Ada", store.GetString("Name"));
        // Restoring replaces the entries rather than merging them: a key added after the snapshot
        // has to go.
        Assert.False(store.HasKey("Extra"));
    }
}
