namespace Gridline.Platform.Engine;

/// <summary>
/// Delayed calls and timed sequences on the scaled clock. Calls that fall due in the same frame
/// run in the order they were scheduled; sequences advance in the order they were started.
/// Both survive their object being hidden and end when their behaviour is destroyed.
/// </summary>
public sealed class Scheduler
{
    // A small tolerance so that a wait of exactly N frames' worth of time ends on frame N.
    private const double Epsilon = 1e-9;

    private readonly Clock clock;
    // Room up front: the first delayed call of a scene can come mid-race (a banner's hide), and
    // growing the list then would allocate inside a frame. A contact that lasts pushes two calls a
    // step, each pending for half a second, so a car held against a rival keeps some 80 waiting.
    private readonly List<DelayedCall> calls = new(256);
    private readonly List<Sequence> sequences = new();
    private long order;

    internal Scheduler(Clock clock) => this.clock = clock;

    /// <summary>Pending delayed calls.</summary>
    public int PendingCalls => calls.Count;

    /// <summary>Sequences still running.</summary>
    public int RunningSequences => sequences.Count;

    internal Action<Behaviour, string, Exception>? OnError { get; set; }

    internal void Schedule(Behaviour owner, Action call, float seconds, float repeat)
    {
        ArgumentNullException.ThrowIfNull(call);
        if (owner.IsDestroyed) return;
        calls.Add(new DelayedCall(owner, call, clock.Time + Math.Max(0f, seconds), repeat, ++order));
    }

    internal void Cancel(Behaviour owner, Action call)
    {
        for (int i = calls.Count - 1; i >= 0; i--)
        {
            if (calls[i].Owner == owner && calls[i].Call.Equals(call)) calls[i] = calls[i] with { Cancelled = true };
        }
    }

    internal void CancelAll(Behaviour owner)
    {
        for (int i = calls.Count - 1; i >= 0; i--)
        {
            if (calls[i].Owner == owner) calls[i] = calls[i] with { Cancelled = true };
        }
    }

    internal bool IsPending(Behaviour owner, Action call)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            if (!calls[i].Cancelled && calls[i].Owner == owner && calls[i].Call.Equals(call)) return true;
        }

        return false;
    }

    internal Sequence StartSequence(Behaviour owner, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var seq = new Sequence(owner, steps);
        if (owner.IsDestroyed)
        {
            seq.IsRunning = false;
            return seq;
        }

        // The first step runs at once, up to its first wait.
        if (Advance(seq)) sequences.Add(seq);
        return seq;
    }

    internal void StopSequence(Sequence? seq)
    {
        if (seq is null) return;
        seq.IsRunning = false;
    }

    internal void StopAllSequences(Behaviour owner)
    {
        for (int i = 0; i < sequences.Count; i++)
        {
            if (sequences[i].Owner == owner) sequences[i].IsRunning = false;
        }
    }

    /// <summary>Drops everything a destroyed behaviour had pending.</summary>
    internal void Forget(Behaviour owner)
    {
        CancelAll(owner);
        StopAllSequences(owner);
    }

    /// <summary>Runs the calls and sequence steps that are due; frame step 5.</summary>
    internal void RunDue()
    {
        var now = clock.Time + Epsilon;

        // Only entries that existed when the pass began: a call scheduled by a call waits a frame.
        int n = calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = calls[i];
            if (c.Cancelled || c.Due > now) continue;
            if (c.Owner.IsDestroyed)
            {
                calls[i] = c with { Cancelled = true };
                continue;
            }

            if (c.Repeat > 0f) calls[i] = c with { Due = c.Due + c.Repeat };
            else calls[i] = c with { Cancelled = true };
            try
            {
                c.Call();
            }
            catch (Exception ex) when (OnError is not null)
            {
                OnError(c.Owner, c.Call.Method.Name, ex);
            }
        }

        calls.RemoveAll(static c => c.Cancelled);

        int m = sequences.Count;
        for (int i = 0; i < m; i++)
        {
            var s = sequences[i];
            if (!s.IsRunning) continue;
            if (s.Owner.IsDestroyed)
            {
                s.IsRunning = false;
                continue;
            }

            if (!IsDue(s)) continue;
            Advance(s);
        }

        sequences.RemoveAll(static s => !s.IsRunning);
    }

    private bool IsDue(Sequence s) => s.Current.Kind switch
    {
        WaitKind.NextFrame => clock.Frame >= s.DueFrame,
        WaitKind.Scaled => clock.Time + Epsilon >= s.DueTime,
        _ => clock.UnscaledTime + Epsilon >= s.DueTime,
    };

    private bool Advance(Sequence s)
    {
        bool more;
        try
        {
            more = s.Steps.MoveNext();
        }
        catch (Exception ex) when (OnError is not null)
        {
            OnError(s.Owner, "sequence", ex);
            more = false;
        }

        if (!more || !s.IsRunning)
        {
            s.IsRunning = false;
            return false;
        }

        var w = s.Steps.Current;
        s.Current = w;
        switch (w.Kind)
        {
            case WaitKind.NextFrame:
                s.DueFrame = clock.Frame + 1;
                break;
            case WaitKind.Scaled:
                s.DueTime = clock.Time + Math.Max(0, w.Seconds_);
                break;
            default:
                s.DueTime = clock.UnscaledTime + Math.Max(0, w.Seconds_);
                break;
        }

        return true;
    }

    private readonly record struct DelayedCall(Behaviour Owner, Action Call, double Due, float Repeat, long Order, bool Cancelled = false);
}
