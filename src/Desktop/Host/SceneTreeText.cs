using System.Globalization;
using System.Text;
using Gridline.Platform.Engine;

namespace Gridline.Desktop.Host;

/// <summary>One line of the scene tree: its text and whether the object is shown.</summary>
internal readonly record struct SceneTreeLine(string Text, bool Shown);

/// <summary>
/// The text of the F5 scene tree: one line per object, children indented under their parent,
/// with the tag (when it has one), whether it is hidden, and its behaviours' type names.
/// The lines are kept and only built again for another scene or when the number of objects
/// changes, so a panel left open costs nothing per frame.
/// </summary>
internal sealed class SceneTreeText
{
    public const string Indent = "  ";

    private readonly List<SceneTreeLine> lines = new();
    private readonly StringBuilder sb = new();
    private Scene? builtFor;
    private int builtCount = -1;

    public IReadOnlyList<SceneTreeLine> Lines => lines;

    /// <summary>First line: the scene's name and how many objects it has.</summary>
    public string Header { get; private set; } = string.Empty;

    /// <summary>How many times the lines were built (the panel's cost shows here).</summary>
    public int Builds { get; private set; }

    /// <summary>Builds the lines when <paramref name="scene"/> is not the one they show, its object count changed, or <paramref name="force"/>; true when it did.</summary>
    public bool Refresh(Scene scene, bool force = false)
    {
        ArgumentNullException.ThrowIfNull(scene);
        int count = scene.Objects.Count;
        if (!force && ReferenceEquals(scene, builtFor) && count == builtCount) return false;
        builtFor = scene;
        builtCount = count;
        Builds++;
        lines.Clear();
        var objects = scene.Objects;
        int shown = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || o.Parent is not null) continue;
            Add(o, 0);
        }

        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Shown) shown++;
        }

        Header = string.Create(CultureInfo.InvariantCulture, $"Scene {scene.Name}: {lines.Count} objects, {lines.Count - shown} hidden");
        return true;
    }

    private void Add(SceneObject o, int depth)
    {
        lines.Add(new SceneTreeLine(Describe(o, depth), o.ActiveInHierarchy));
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (!child.IsDestroyed) Add(child, depth + 1);
        }
    }

    /// <summary>"  Name [Tag] (hidden): BehaviourA, BehaviourB (off)".</summary>
    private string Describe(SceneObject o, int depth)
    {
        sb.Clear();
        for (int d = 0; d < depth; d++) sb.Append(Indent);
        sb.Append(o.Name);
        if (!o.CompareTag("Untagged")) sb.Append(" [").Append(o.Tag).Append(']');
        if (!o.ActiveSelf) sb.Append(" (hidden)");
        else if (!o.ActiveInHierarchy) sb.Append(" (hidden by parent)");
        bool first = true;
        var behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsDestroyed) continue;
            sb.Append(first ? ": " : ", ").Append(b.GetType().Name);
            if (!b.enabled) sb.Append(" (off)");
            first = false;
        }

        return sb.ToString();
    }
}
