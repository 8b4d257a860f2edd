using System.Globalization;
using System.Text;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Ui;

/// <summary>
/// The UI tree of a scene as text, one line per UI object: path, shown, interactable, text,
/// separated by tabs. Canvases come in creation order and objects in hierarchy order, hidden
/// ones included, so two dumps of the same scene compare line by line. "shown" is whether the
/// player can see the object (it and its parents shown, its canvas on, and, if it draws
/// anything, at least one of its graphics switched on); "interactable" is true or false for a
/// control and "-" for anything else; the text is the object's own (a button or toggle without one
/// shows its label's; a toggle's state shows as its check's "shown"); tabs and line breaks in texts are written as \t and \n.
/// </summary>
public static class UiDump
{
    public static string Write(Scene scene)
    {
        var sb = new StringBuilder();
        using var w = new StringWriter(sb, CultureInfo.InvariantCulture);
        Write(scene, w);
        return sb.ToString();
    }

    public static void Write(Scene scene, TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(writer);
        foreach (var o in scene.Objects)
        {
            if (o.IsDestroyed || o.GetBehaviour<Canvas>() is not { } canvas) continue;
            if (o.Parent?.GetBehaviourInParent<Canvas>() is not null) continue;
            Walk(o, canvas.enabled, writer);
        }
    }

    /// <summary>The dump's line for one object (without the line break).</summary>
    public static string LineFor(SceneObject o)
    {
        var canvas = o.GetBehaviourInParent<Canvas>();
        bool canvasOn = canvas is null || canvas.enabled;
        return Line(o, canvasOn);
    }

    private static void Walk(SceneObject o, bool canvasOn, TextWriter w)
    {
        if (o.GetBehaviour<RectTransform>() is not null) w.WriteLine(Line(o, canvasOn));
        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (!kids[i].Owner.IsDestroyed) Walk(kids[i].Owner, canvasOn, w);
        }
    }

    private static string Line(SceneObject o, bool canvasOn)
    {
        bool shown = canvasOn && o.ActiveInHierarchy && DrawsSomething(o);
        var sel = o.GetBehaviour<Selectable>();
        string interactable = sel is null ? "-" : (sel.interactable && sel.enabled) ? "true" : "false";
        // A button's line carries its label, so a dump reads like the screen.
        string text = o.GetBehaviour<InputField>()?.text ?? o.GetBehaviour<Text>()?.text
            ?? (sel is Button or Toggle ? o.GetBehaviourInChildren<Text>(includeHidden: true)?.text : null) ?? string.Empty;
        return string.Concat(o.Path, "\t", shown ? "true" : "false", "\t", interactable, "\t", Escape(text));
    }

    private static bool DrawsSomething(SceneObject o)
    {
        bool any = false;
        foreach (var b in o.Behaviours)
        {
            if (b is not Graphic g) continue;
            if (g.enabled) return true;
            any = true;
        }

        return !any;
    }

    private static string Escape(string s) =>
        s.Replace("\\", "\\\\", StringComparison.Ordinal)
            .Replace("\t", "\\t", StringComparison.Ordinal)
            .Replace("\r", "\\r", StringComparison.Ordinal)
            .Replace("\n", "\\n", StringComparison.Ordinal);
}
