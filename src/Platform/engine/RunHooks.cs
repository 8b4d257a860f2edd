namespace Gridline.Platform.Engine;

/// <summary>
/// What a host and the game ask of each other while it runs: whether the run is over (a headless
/// race stops on it), what to print when it ends, and how the host wants the player's car driven.
/// An engine service.
/// </summary>
public sealed class RunHooks
{
    /// <summary>True once the game's run is over (the player's race finished).</summary>
    public Func<bool>? Finished { get; set; }

    /// <summary>A one-line summary for the end of a headless run (JSON for a race), or null for none.</summary>
    public Func<string?>? Summary { get; set; }

    /// <summary>
    /// What the run fell short of when it ended (a race stopped before its laps were done), or
    /// null when it did all it was asked; a headless run that falls short fails.
    /// </summary>
    public Func<string?>? Shortfall { get; set; }

    /// <summary>
    /// The most game time the run can need before <see cref="Finished"/> (a long race needs
    /// more); a headless run waiting for the finish gives up after it. Null: the host's default.
    /// </summary>
    public double? FinishWithinSeconds { get; set; }

    /// <summary>Called at the end of every frame the host runs (in a window, once it is presented); a profile measures here.</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>The host wants an AI driver in the player's car (--autopilot); what spawns that car reads it.</summary>
    public bool Autopilot { get; set; }

    /// <summary>The game asks the host to show a replay file (the result screen's WATCH REPLAY); null where the host cannot.</summary>
    public Action<string>? WatchReplay { get; set; }

    /// <summary>The engine's hooks, created on first use.</summary>
    public static RunHooks Of(GameEngine engine) => engine.Services.GetOrAdd(static () => new RunHooks());
}
