namespace Gridline.Game.Tests;

/// <summary>
/// Tests that count a whole race's allocations frame by frame run on their own: with other
/// tests' physics worlds stepping beside them, the physics library allocates a little in frames
/// where it otherwise does not (the race itself stays the same to the bit), and the count would
/// blame the game for it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "Allocation counts";
}
