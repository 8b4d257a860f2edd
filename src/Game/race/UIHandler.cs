using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Racing;
using Gridline.Platform.Ui;

namespace Gridline.Game.Race;

/// <summary>
/// The lap-time HUD: the player's current and best laps, the race time (the race clock's own, so
/// it agrees with the clock at the top), completed laps and the order of the field. Each text is rebuilt only when what it shows changes; the running times change with
/// every hundredth, the rest at a crossing or an overtake.
/// </summary>
public sealed class UIHandler : Behaviour
{
    public Text? currentTime;
    public Text? bestTime;
    public Text? totalTime;
    public Text? numberOfCompletedLaps;
    public Text? listOfRacingCars;
    public RacePositionCar? userCar;
    public RacePositionTracker? pSystem;

    /// <summary>The race whose clock the total time shows, so the panel and the clock at the top agree.</summary>
    public GamePlay? race;

    private char[] list = new char[128];
    private readonly List<string> listed = new();
    /// <summary>
    /// Below anything Hundredths returns for a time, so the first frame writes the text even at 0.
    /// </summary>
    private long shownCurrent = -1;
    private long shownBest = -1;
    private long shownTotal = -1;
    private int shownLaps = int.MinValue;
    private int shownLapTotal = int.MinValue;
    private bool shownLapRace;

    protected override void Start()
    {
        userCar = Scene.FindWithTag(Tags.Player)?.GetBehaviour<RacePositionCar>();
        pSystem = FindObjectOfType<RacePositionTracker>();
        race ??= Scene.FindObjectOfType<GamePlay>(includeHidden: true);
        userCar?.lapTimer.turnOn();
    }

    protected override void Update()
    {
        if (userCar is not null)
        {
            var t = userCar.lapTimer;
            ShowTime(currentTime, "Current time: ", t.currentLapTime, ref shownCurrent);
            ShowTime(bestTime, "Best time: ", t.bestTime, ref shownBest);
            ShowTime(totalTime, "Total time: ", race is null ? t.totalTime : MathF.Max(0f, race.timer), ref shownTotal);
            ShowLaps(t.completedLaps);
        }

        if (pSystem is not null) ShowOrder(pSystem.positionsList);
    }

    private static void ShowTime(Text? text, string caption, float seconds, ref long shown)
    {
        if (text is null) return;
        // 83.456 s and 83.459 s both give 8345, so the second writes nothing. The small addition
        // keeps 0.29 s, held as a float just under it, at 29 and not 28.
        long hundredths = Hundredths(seconds);
        if (hundredths == shown) return;
        shown = hundredths;
        Span<char> buffer = stackalloc char[48];
        caption.AsSpan().CopyTo(buffer);
        int n = caption.Length + RaceLapTimer.formatRaceTime(seconds, buffer[caption.Length..]);
        text.SetText(buffer[..n]);
    }

    // The formatter cuts to whole hundredths; the same cut tells when the text would change.
    private static long Hundredths(float seconds) =>
        float.IsNaN(seconds) || seconds < 0f ? 0 : (long)Math.Floor((seconds * 100.0) + 1e-6);

    private void ShowLaps(int completed)
    {
        if (numberOfCompletedLaps is null || pSystem is null) return;
        // The total and the race kind are compared too, as either can change while the completed
        // count stays the same.
        if (completed == shownLaps && pSystem.lapTotal == shownLapTotal && pSystem.lapRace == shownLapRace) return;
        shownLaps = completed;
        shownLapTotal = pSystem.lapTotal;
        shownLapRace = pSystem.lapRace;
        if (!pSystem.lapRace)
        {
            numberOfCompletedLaps.text = string.Empty;
            return;
        }

        Span<char> buffer = stackalloc char[2 * TextFormat.MaxLength];
        "Lap: ".AsSpan().CopyTo(buffer);
        // 5 is the length of "Lap: "; lap 1 of 3 reads "Lap: 1/3".
        int n = 5 + TextFormat.Integer(completed, buffer[5..]);
        buffer[n++] = '/';
        n += TextFormat.Integer(pSystem.lapTotal, buffer[n..]);
        numberOfCompletedLaps.SetText(buffer[..n]);
    }

    private void ShowOrder(List<string> order)
    {
        if (listOfRacingCars is null || SameOrder(order)) return;
        // Copied, because keeping the tracker's own list would compare it with itself if it is
        // reordered in place.
        listed.Clear();
        listed.AddRange(order);

        // The order changes at every overtake mid-race, so the list is written into a buffer kept for it.
        int n = 0;
        Span<char> number = stackalloc char[TextFormat.MaxLength];
        for (int i = 0; i < order.Count; i++)
        {
            int digits = TextFormat.Integer(i, number);
            // The 2 covers the space and the line break. Growing replaces the array, so spans over
            // it are taken only afterwards.
            Reserve(n + digits + order[i].Length + 2);
            number[..digits].CopyTo(list.AsSpan(n));
            n += digits;
            list[n++] = ' ';
            order[i].AsSpan().CopyTo(list.AsSpan(n));
            n += order[i].Length;
            list[n++] = '\n';
        }

        listOfRacingCars.SetText(list.AsSpan(0, n));
    }

    private void Reserve(int length)
    {
        // Resize keeps the rows already written. From 128, a need of 130 gives 256 and a need of
        // 300 gives 300.
        if (length > list.Length) Array.Resize(ref list, Math.Max(length, list.Length * 2));
    }

    private bool SameOrder(List<string> order)
    {
        if (order.Count != listed.Count) return false;
        for (int i = 0; i < order.Count; i++)
        {
            // Comparing references avoids reading the names; an equal name in a new string only
            // costs one rebuild.
            if (!ReferenceEquals(order[i], listed[i])) return false;
        }

        return true;
    }
}
