namespace Gridline.Desktop.Tests.Race;

/// <summary>Tests that read or write the game's process-wide race values run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}
