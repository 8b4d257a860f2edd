using System.Globalization;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Desktop.Scripting;

/// <summary>
/// Plays a script into the engine's input. The host calls <see cref="BeforeFrame"/> after it has
/// read its own devices and before every <see cref="GameEngine.RunFrame"/>, so scripted input
/// wins over a resting mouse. Time is the frames' own (unscaled) time, so a script runs the same
/// headless and in a window.
/// <para>
/// A click puts the pointer at the centre of the target's rectangle and presses it for one frame,
/// through the same hit test as a real mouse; a key is down for one frame. Each of these takes its
/// frame and the release takes the next, so two clicks never merge. <c>hold</c> keeps the key down
/// for its seconds before the script goes on; <c>type</c> delivers its text in one frame; <c>shot</c>
/// takes its frame too, so the picture shows nothing of the commands after it.
/// A target that cannot be found, is ambiguous or is hidden stops the run with an error naming
/// the line (<see cref="Error"/>).
/// </para>
/// </summary>
public sealed class ScriptRunner
{
    private readonly GameEngine engine;
    private readonly IReadOnlyList<ScriptCommand> commands;
    private int next;
    private double time;
    private double resumeAt;
    private bool releasePointer;
    private string? releaseKey;
    private string? heldKey;
    private System.Numerics.Vector2 pointer;

    private readonly InputState? into;

    /// <param name="input">Where the script's keys and pointer go; the engine's input unless a host keeps its own.</param>
    public ScriptRunner(GameEngine engine, Script script, InputState? input = null)
    {
        into = input;
        ArgumentNullException.ThrowIfNull(script);
        if (!script.IsValid) throw new ArgumentException("The script has errors: " + script.Errors[0], nameof(script));
        this.engine = engine;
        commands = script.Commands;
    }

    /// <summary>
    /// Takes a screenshot into a file once the current frame is drawn; set by the window host.
    /// Without it (headless) <c>shot</c> is skipped with a log line.
    /// </summary>
    public Action<string>? Screenshot { get; set; }

    /// <summary>Every command has run and every key and the pointer are released.</summary>
    public bool Finished => Error is null && next >= commands.Count && !releasePointer && releaseKey is null && heldKey is null && time + 1e-9 >= resumeAt;

    /// <summary>Why the script stopped early, naming its line; null while it is fine.</summary>
    public string? Error { get; private set; }

    /// <summary>Done one way or the other.</summary>
    public bool Stopped => Finished || Error is not null;

    /// <summary>Applies the script's input for the frame about to run, <paramref name="dt"/> seconds long.</summary>
    public void BeforeFrame(double dt)
    {
        if (Error is not null) return;
        var input = into ?? engine.Input;
        try
        {
            if (ReleaseLastFrame(input)) return;
            while (next < commands.Count && time + 1e-9 >= resumeAt)
            {
                if (Run(commands[next++], input)) return;
            }
        }
        finally
        {
            time += dt;
        }
    }

    /// <summary>Lets go of what the previous frame pressed; true when that uses up this frame.</summary>
    private bool ReleaseLastFrame(InputState input)
    {
        bool used = false;
        if (releasePointer)
        {
            input.PointerPosition = pointer;
            input.SetPointer(false);
            releasePointer = false;
            used = true;
        }

        if (releaseKey is not null)
        {
            input.SetKey(releaseKey, false);
            releaseKey = null;
            used = true;
        }

        if (heldKey is not null && time + 1e-9 >= resumeAt)
        {
            SetKeys(input, heldKey, false);
            heldKey = null;
            used = true;
        }

        return used;
    }

    // "Up+Right" holds both keys, as a player drives with gas and steering at once.
    private static void SetKeys(InputState input, string keys, bool down)
    {
        foreach (var key in keys.Split('+')) input.SetKey(key, down);
    }

    /// <summary>Runs one command; true when it takes the rest of this frame.</summary>
    private bool Run(ScriptCommand c, InputState input)
    {
        switch (c.Kind)
        {
            case ScriptCommandKind.Wait:
                resumeAt = time + c.Seconds;
                return false;
            case ScriptCommandKind.Click:
                var at = ClickPoint(c);
                if (at is null) return true;
                pointer = at.Value;
                input.PointerPosition = pointer;
                input.SetPointer(true);
                releasePointer = true;
                return true;
            case ScriptCommandKind.Key:
                input.SetKey(c.Argument, true);
                releaseKey = c.Argument;
                return true;
            case ScriptCommandKind.Hold:
                SetKeys(input, c.Argument, true);
                heldKey = c.Argument;
                resumeAt = time + c.Seconds;
                return true;
            case ScriptCommandKind.Type:
                input.AddTypedText(c.Argument);
                return true;
            case ScriptCommandKind.Shot:
                if (Screenshot is null)
                {
                    engine.Log.Info($"Script line {c.Line.ToString(CultureInfo.InvariantCulture)}: shot {c.Argument} skipped (no window)");
                }
                else
                {
                    Screenshot(c.Argument);
                    engine.Log.Info($"Script line {c.Line.ToString(CultureInfo.InvariantCulture)}: screenshot {c.Argument}");
                }

                // The picture is of this frame, so the next command waits for the next one; a
                // click right after a shot would otherwise already show in it.
                return true;
            case ScriptCommandKind.Quit:
                engine.Quit();
                next = commands.Count;
                return true;
            default:
                return false;
        }
    }

    private System.Numerics.Vector2? ClickPoint(ScriptCommand c)
    {
        var target = ScriptTargets.Resolve(engine.ActiveScene, c.Argument, out var problem);
        if (target is null)
        {
            Fail(c, problem!);
            return null;
        }

        if (!target.ActiveInHierarchy)
        {
            Fail(c, $"click {c.Argument}: the object is hidden");
            return null;
        }

        var rt = target.GetBehaviour<RectTransform>();
        if (rt is null)
        {
            Fail(c, $"click {c.Argument}: {target.Path} is not a UI object");
            return null;
        }

        var ui = UiSystem.Of(engine.ActiveScene);
        ui.LayoutAll();
        var at = rt.ScreenRect.Center;

        // The click still goes through the hit test like a real one; these say why it may do nothing.
        var hit = ui.Raycast(at, out var handler);
        string line = c.Line.ToString(CultureInfo.InvariantCulture);
        if (hit is not null && !IsWithin(hit.Owner, target) && !IsWithin(target, hit.Owner))
            engine.Log.Warning($"Script line {line}: click {c.Argument}: its centre is covered by {hit.Owner.Path}");
        else if (handler is not null && !handler.IsInteractable)
            engine.Log.Warning($"Script line {line}: click {c.Argument}: {handler.Owner.Path} is not interactable");
        return at;
    }

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == ancestor) return true;
        }

        return false;
    }

    private void Fail(ScriptCommand c, string why)
    {
        Error = $"line {c.Line.ToString(CultureInfo.InvariantCulture)}: {why}";
        engine.Log.Error("Script stopped at " + Error);
    }
}

/// <summary>How a script names an object: a full path with '/', or a name only one shown object has.</summary>
public static class ScriptTargets
{
    public static SceneObject? Resolve(Scene scene, string target, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(target);
        problem = null;
        if (target.Contains('/', StringComparison.Ordinal))
        {
            var byPath = scene.FindByPath(target);
            if (byPath is null) problem = $"no object at path {target}";
            return byPath;
        }

        SceneObject? found = null;
        var paths = new List<string>();
        foreach (var o in scene.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.Name != target) continue;
            found ??= o;
            paths.Add(o.Path);
        }

        if (paths.Count == 1) return found;
        problem = paths.Count == 0
            ? $"no shown object is named {target}"
            : $"{paths.Count.ToString(CultureInfo.InvariantCulture)} shown objects are named {target} ({string.Join(", ", paths)}); use a path";
        return null;
    }
}
