namespace Gridline.Platform.Engine;

/// <summary>
/// What a host asks the game while it runs: whether the run is over (a headless race stops on
/// it) and what to print when it ends. The game fills these in; an engine service.
/// </summary>
public sealed class RunHooks
{
    /// <summary>True once the game's run is over (the player's race finished).</summary>
    public Func<bool>? Finished { get; set; }

    /// <summary>A one-line summary for the end of a headless run (JSON for a race), or null for none.</summary>
    public Func<string?>? Summary { get; set; }

    /// <summary>The engine's hooks, created on first use.</summary>
    public static RunHooks Of(GameEngine engine) => engine.Services.GetOrAdd(static () => new RunHooks());
}
