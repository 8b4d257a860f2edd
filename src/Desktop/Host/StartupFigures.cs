namespace Gridline.Desktop.Host;

/// <summary>
/// <c>--print-startup</c>: seconds from the start of the process to the first scene built, the
/// window open and the first frame drawn, and the peak memory, printed as one JSON line at the end.
/// </summary>
internal sealed class StartupFigures
{
    public double? SceneBuiltSeconds { get; private set; }

    public double? WindowOpenSeconds { get; private set; }

    public double? FirstFrameSeconds { get; private set; }

    public void SceneBuilt() => SceneBuiltSeconds ??= ProcessFigures.SinceProcessStart();

    public void WindowOpen() => WindowOpenSeconds ??= ProcessFigures.SinceProcessStart();

    /// <summary>Called at the end of every frame; only the first counts.</summary>
    public void AfterFrame()
    {
        if (FirstFrameSeconds is null) FirstFrameSeconds = ProcessFigures.SinceProcessStart();
    }

    public string Json() =>
        $"{{\"firstFrameSeconds\": {ProcessFigures.Json(FirstFrameSeconds)}, \"sceneBuiltSeconds\": {ProcessFigures.Json(SceneBuiltSeconds)}, "
        + $"\"windowOpenSeconds\": {ProcessFigures.Json(WindowOpenSeconds)}, \"peakRssMb\": {ProcessFigures.Json(ProcessFigures.PeakRssMb())}}}";
}
