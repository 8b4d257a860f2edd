namespace Gridline.Desktop.Tests;

/// <summary>
/// Tests that read a figure of the whole process or of real time run on their own: the other
/// tests' engines running beside them would add page faults, or starve a recorded race's sound
/// so that its beeps come late.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideMeasurements
{
    public const string Name = "Process-wide measurements";
}
