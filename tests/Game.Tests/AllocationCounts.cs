namespace Gridline.Game.Tests;

/// <summary>
/// Tests that count allocations over many frames (a whole race's, the menu's) run on their own:
/// with other tests' physics worlds and frames running beside them, the runtime and the physics
/// library allocate a little in frames where they otherwise do not (the race itself stays the same
/// to the bit), and the count would blame the game for it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "Allocation counts";
}
