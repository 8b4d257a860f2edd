namespace Gridline.Desktop.Tests;

/// <summary>
/// Tests that read a figure of the whole process (page faults) run on their own: the other
/// tests' engines running beside them would add to the figure.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideMeasurements
{
    public const string Name = "Process-wide measurements";
}
