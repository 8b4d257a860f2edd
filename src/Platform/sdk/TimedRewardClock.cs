using System.Globalization;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Sdk;

/// <summary>
/// A countdown of a fixed period that carries on across launches: the start of the current
/// period is kept in the progress store, so time that passes with the game closed counts.
/// It counts the engine's scaled time while the game runs and the real date between runs
/// (through the engine's wall clock). One clock per engine, on an object kept across loads.
/// </summary>
public sealed class TimedRewardClock : Behaviour
{
    /// <summary>Store key of the current period's start, a date-time in the round-trip "O" format.</summary>
    public const string StoreKey = "TimedRewardsTime";

    // The stored start is rewritten only when it drifts this far from the last value written, so
    // the per-frame count does not format a date every frame.
    private static readonly TimeSpan RewriteTolerance = TimeSpan.FromSeconds(1);

    private DateTime? written;

    /// <summary>Length of one countdown in seconds.</summary>
    public float period = 3600f;

    /// <summary>Time until the countdown ends; at or below zero once it has.</summary>
    public TimeSpan timeLeft;

    /// <summary>The countdown has ended and nobody has restarted it.</summary>
    public bool CanClaim { get; private set; }

    public bool IsCounting { get; private set; }

    /// <summary>The process's clock: the one in the loaded scene, or a new one on its own kept object.</summary>
#pragma warning disable IDE1006
    public static TimedRewardClock instance(GameEngine engine)
#pragma warning restore IDE1006
    {
        ArgumentNullException.ThrowIfNull(engine);
        var slot = engine.Session.Part<Slot>();
        if (slot.Clock is { IsDestroyed: false } c) return c;
        var found = engine.ActiveScene.FindObjectOfType<TimedRewardClock>(includeHidden: true);
        if (found is not null)
        {
            slot.Clock = found;
            return found;
        }

        var o = engine.ActiveScene.CreateObject(nameof(TimedRewardClock));
        var made = o.AddBehaviour<TimedRewardClock>();
        if (!made.Awoken) made.Adopt();
        return made;
    }

    /// <summary>Restarts the countdown from the full period.</summary>
#pragma warning disable IDE1006
    public void reset()
#pragma warning restore IDE1006
    {
        Store.DeleteKey(StoreKey);
        written = null;
        timeLeft = Period;
        CanClaim = false;
        IsCounting = true;
    }

    private TimeSpan Period => TimeSpan.FromSeconds(period);

    protected internal override void Awake() => Adopt();

    protected internal override void Update()
    {
        if (!IsCounting) return;
        timeLeft -= TimeSpan.FromSeconds(Clock.DeltaTime);
        if (timeLeft > TimeSpan.Zero)
        {
            var start = Engine.WallClock.Now + timeLeft - Period;
            if (written is not DateTime w || (start - w).Duration() >= RewriteTolerance) WriteStart(start);
            return;
        }

        IsCounting = false;
        CanClaim = true;
    }

    private void Adopt()
    {
        var slot = Engine.Session.Part<Slot>();
        if (slot.Clock is { IsDestroyed: false } other && other != this)
        {
            // One clock per engine: a second one would count the same period twice.
            enabled = false;
            Destroy(Owner);
            return;
        }

        slot.Clock = this;
        Engine.Scenes.KeepAcrossLoads(Owner);
        ReadStart();
    }

    private void ReadStart()
    {
        IsCounting = true;
        CanClaim = false;
        timeLeft = Period;
        if (!Store.HasKey(StoreKey)) return;
        // A number under the name reads as no date here, without the store's wrong-type warning.
        var stored = Store.HasString(StoreKey) ? Store.GetString(StoreKey) : "";
        if (stored.Length == 0)
        {
            // A number under the name, or an empty string: nothing this clock wrote.
            Log.Warning($"{StoreKey} holds no date; a fresh period starts");
            Store.DeleteKey(StoreKey);
            return;
        }

        if (!DateTime.TryParseExact(stored, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var start))
        {
            Log.Warning($"{StoreKey} '{stored}' is not a date; a fresh period starts");
            Store.DeleteKey(StoreKey);
            return;
        }

        if (start.Kind == DateTimeKind.Utc) start = start.ToLocalTime();
        timeLeft = start - Engine.WallClock.Now + Period;
        if (timeLeft > Period)
        {
            // A start in the future means the machine's clock went back; count one full period from now.
            Log.Warning($"{StoreKey} '{stored}' lies in the future; the countdown restarts from the full period");
            timeLeft = Period;
        }

        written = start;
    }

    private void WriteStart(DateTime start)
    {
        written = start;
        Store.SetString(StoreKey, start.ToString("O", CultureInfo.InvariantCulture));
    }

    // The engine's one clock.
    private sealed class Slot
    {
        public TimedRewardClock? Clock;
    }
}
