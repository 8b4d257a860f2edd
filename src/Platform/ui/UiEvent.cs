using Gridline.Platform.Engine;

namespace Gridline.Platform.Ui;

/// <summary>
/// A list of calls run when a widget fires (a button's click). Listeners run in the order they
/// were added; a listener may add or remove listeners while the event runs, which takes effect
/// the next time it fires. A listener may carry its own argument
/// (<see cref="AddListener{T}(Action{T}, T)"/>): six car buttons call one <c>SelectCar(int)</c>
/// with 0 to 5, and a copy of a template keeps the argument while its call moves to the copy.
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

    /// <summary>Adds a call that gets <paramref name="argument"/> each time the event fires.</summary>
    public void AddListener<T>(Action<T> call, T argument)
    {
        ArgumentNullException.ThrowIfNull(call);
        AddListener(new BoundCall<T>(call, argument).Run);
    }

    public void RemoveListener(Action call)
    {
        if (listeners.Remove(call)) dirty = true;
    }

    /// <summary>Removes the first listener added with this call and argument.</summary>
    public void RemoveListener<T>(Action<T> call, T argument)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            if (listeners[i].Target is BoundCall<T> b && b.Matches(call, argument))
            {
                listeners.RemoveAt(i);
                dirty = true;
                return;
            }
        }
    }

    /// <summary>The argument of the first listener that carries one of type <typeparamref name="T"/>.</summary>
    public bool TryGetArgument<T>(out T argument)
    {
        foreach (var l in listeners)
        {
            if (l.Target is BoundCall<T> b)
            {
                argument = b.Argument;
                return true;
            }
        }

        argument = default!;
        return false;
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

    /// <summary>Runs the listeners; a failing one is logged (or rethrown in tests) instead of breaking the UI step.</summary>
    internal void InvokeGuarded(GameEngine engine, string what)
    {
        if (engine.RethrowHookExceptions)
        {
            Invoke();
            return;
        }

        try
        {
            Invoke();
        }
        catch (Exception ex)
        {
            engine.Log.Error($"UI {what} listener: {ex}");
        }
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
            // A bound call is its own small object, outside the copied tree: remap the call inside it.
            var a = l.Target is IBoundCall bound ? bound.CopyWith(remap) : remap(l) as Action;
            if (a is not null) copy.listeners.Add(a);
        }

        return copy;
    }

    private interface IBoundCall
    {
        Action? CopyWith(Func<Delegate, Delegate?> remap);
    }

    private sealed class BoundCall<T>(Action<T> call, T argument) : IBoundCall
    {
        public T Argument => argument;

        public void Run() => call(argument);

        public bool Matches(Action<T> other, T arg) => call == other && EqualityComparer<T>.Default.Equals(argument, arg);

        public Action? CopyWith(Func<Delegate, Delegate?> remap) =>
            remap(call) is Action<T> moved ? new BoundCall<T>(moved, argument).Run : null;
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

    /// <summary>Runs the listeners; a failing one is logged (or rethrown in tests) instead of breaking the UI step.</summary>
    internal void InvokeGuarded(GameEngine engine, T value, string what)
    {
        if (engine.RethrowHookExceptions)
        {
            Invoke(value);
            return;
        }

        try
        {
            Invoke(value);
        }
        catch (Exception ex)
        {
            engine.Log.Error($"UI {what} listener: {ex}");
        }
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
