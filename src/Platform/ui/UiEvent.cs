using Gridline.Platform.Engine;

namespace Gridline.Platform.Ui;

/// <summary>
/// A list of calls run when a widget fires (a button's click). Listeners run in the order they
/// were added; a listener may add or remove listeners while the event runs, which takes effect
/// the next time it fires.
/// </summary>
public sealed class UiEvent : ICopiedWithCalls
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = [];
    private bool dirty;

    internal object? Owner { get; set; }

    public int Count => listeners.Count;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        dirty = true;
    }

    public void RemoveListener(Action call)
    {
        if (listeners.Remove(call)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke()
    {
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }

        var calls = snapshot;
        for (int i = 0; i < calls.Length; i++) calls[i]();
    }

    /// <summary>A copy with the same listeners, for a widget copied from a template.</summary>
    internal UiEvent CopyFor(object owner)
    {
        var copy = new UiEvent { Owner = owner };
        copy.listeners.AddRange(listeners);
        copy.dirty = true;
        return copy;
    }

    object ICopiedWithCalls.CopyWithCalls(Func<Delegate, Delegate?> remap)
    {
        var copy = new UiEvent { dirty = true };
        foreach (var l in listeners)
        {
            if (remap(l) is Action a) copy.listeners.Add(a);
        }

        return copy;
    }
}

/// <summary>A <see cref="UiEvent"/> that passes a value (an input field's text).</summary>
public sealed class UiEvent<T> : ICopiedWithCalls
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = [];
    private bool dirty;

    internal object? Owner { get; set; }

    public int Count => listeners.Count;

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        dirty = true;
    }

    public void RemoveListener(Action<T> call)
    {
        if (listeners.Remove(call)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke(T value)
    {
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }

        var calls = snapshot;
        for (int i = 0; i < calls.Length; i++) calls[i](value);
    }

    internal UiEvent<T> CopyFor(object owner)
    {
        var copy = new UiEvent<T> { Owner = owner };
        copy.listeners.AddRange(listeners);
        copy.dirty = true;
        return copy;
    }

    object ICopiedWithCalls.CopyWithCalls(Func<Delegate, Delegate?> remap)
    {
        var copy = new UiEvent<T> { dirty = true };
        foreach (var l in listeners)
        {
            if (remap(l) is Action<T> a) copy.listeners.Add(a);
        }

        return copy;
    }
}
