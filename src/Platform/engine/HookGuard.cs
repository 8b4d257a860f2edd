namespace Gridline.Platform.Engine;

/// <summary>
/// Calls into game code for the engine and its systems. One faulty behaviour must not end the
/// game: what it throws is logged and the frame goes on, unless the engine was made to let it
/// escape (tests, so a fault fails the test where it happened). The calls take static lambdas
/// and a state, so guarding a per-frame hook allocates nothing.
/// </summary>
internal static class HookGuard
{
    /// <summary>One hook of one behaviour, logged as "Type.Hook on Object" if it throws.</summary>
    public static void Run(GameEngine engine, Behaviour behaviour, string hook, Action<Behaviour> call)
    {
        try
        {
            call(behaviour);
        }
        catch (Exception ex) when (!engine.RethrowHookExceptions)
        {
            engine.Log.Error(Describe(behaviour, hook, ex));
        }
    }

    /// <summary>
    /// A call that is not a single behaviour's hook (a click's listeners, a handler); it is
    /// described for the log only when it fails.
    /// </summary>
    public static void Run<TState>(GameEngine engine, TState state, Action<TState> call, Func<TState, string> describe)
    {
        try
        {
            call(state);
        }
        catch (Exception ex) when (!engine.RethrowHookExceptions)
        {
            engine.Log.Error($"{describe(state)}: {ex}");
        }
    }

    public static string Describe(Behaviour behaviour, string hook, Exception ex) =>
        $"{behaviour.GetType().Name}.{hook} on {behaviour.Owner.Name}: {ex}";
}
