using System.Globalization;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Desktop.Scripting;

/// <summary>
/// What <c>--script</c> and <c>--dump-ui</c> add to a run, for both frame loops: the script is
/// read before anything starts (a bad line ends the launch with its line number and the usage
/// exit code), fed into the input before every frame, and stops a run without <c>--frames</c>
/// when it is done; the UI dump is printed after the last frame.
/// </summary>
public sealed class ScriptedRun
{
    /// <summary>Bad lines listed before the rest are only counted: the first ones say what is wrong.</summary>
    public const int ShownErrors = 5;

    private readonly LaunchOptions options;

    private ScriptedRun(LaunchOptions options, Script? script)
    {
        this.options = options;
        Script = script;
    }

    public Script? Script { get; }

    public ScriptRunner? Runner { get; private set; }

    /// <summary>Reads the script of <paramref name="options"/>, if any; null (with the errors written) when it is bad.</summary>
    public static ScriptedRun? Load(LaunchOptions options, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);
        if (options.ScriptPath is null) return new ScriptedRun(options, null);
        Script script;
        try
        {
            script = ScriptParser.ParseFile(options.ScriptPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"gridline: cannot read script {options.ScriptPath}: {ex.Message}");
            return null;
        }

        if (script.IsValid) return new ScriptedRun(options, script);
        foreach (var e in script.Errors.Take(ShownErrors)) error.WriteLine($"gridline: {options.ScriptPath}: {e}");
        int more = script.Errors.Count - ShownErrors;
        if (more > 0) error.WriteLine($"gridline: {options.ScriptPath}: {more.ToString(CultureInfo.InvariantCulture)} more bad {(more == 1 ? "line" : "lines")}");
        return null;
    }

    /// <summary>Creates the runner for a started engine.</summary>
    public void Attach(GameEngine engine, InputState? input = null)
    {
        if (Script is not null) Runner = new ScriptRunner(engine, Script, input);
    }

    /// <summary>Frames to run: --frames, else one frame for a bare --dump-ui, else until something stops the run.</summary>
    public int? FrameLimit => options.Frames ?? (options.DumpUi && Script is null ? 1 : null);

    public void BeforeFrame(double dt) => Runner?.BeforeFrame(dt);

    /// <summary>A failed script stops any run; a finished one stops a run that has no frame count.</summary>
    public bool ShouldStop() => Runner is not null && (Runner.Error is not null || (options.Frames is null && Runner.Finished));

    /// <summary>After the last frame: the UI dump, and the exit code (a failed script is a failed run).</summary>
    public int Finish(GameEngine engine, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (options.DumpUi) UiDump.Write(engine.ActiveScene, output);
        if (Runner?.Error is { } why)
        {
            error.WriteLine($"gridline: {options.ScriptPath}: {why}");
            return CommandLine.ExitFailure;
        }

        return CommandLine.ExitOk;
    }
}
