using System.Numerics;
using System.Text;

namespace Gridline.Platform.Engine;

/// <summary>
/// A named thing in a scene: a transform, a tag, a shown/hidden flag and a list of behaviours.
/// An object created outside any scene is a template: its behaviours do not wake until a copy
/// of it is placed in a scene with <see cref="Scene.Instantiate(SceneObject, Vector3, Quaternion)"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Behaviour> behaviours = new();
    private bool activeSelf = true;
    private string name;

    internal SceneObject(string name, Scene? scene)
    {
        this.name = name;
        Scene = scene;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
        CreationOrder = scene?.NextCreationOrder() ?? 0;
    }

    /// <summary>Creates a template object that lives outside any scene.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    public string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Collision/obstacle layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate => Scene is null;

    public bool IsDestroyed { get; internal set; }

    internal long CreationOrder { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its parents are shown.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    public SceneObject? Parent => Transform.Parent?.Owner;

    /// <summary>Names from the root joined by '/'.</summary>
    public string Path
    {
        get
        {
            if (Parent is null) return name;
            var sb = new StringBuilder();
            AppendPath(sb, this);
            return sb.ToString();
        }
    }

    private static void AppendPath(StringBuilder sb, SceneObject o)
    {
        if (o.Parent is not null)
        {
            AppendPath(sb, o.Parent);
            sb.Append('/');
        }

        sb.Append(o.name);
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Adds a behaviour; in a scene it wakes at once when the object is shown.</summary>
    public T AddBehaviour<T>() where T : Behaviour, new() => AddBehaviour(new T());

    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        if (behaviour.Owner is not null) throw new InvalidOperationException("Behaviour already belongs to an object.");
        behaviour.Attach(this);
        behaviours.Add(behaviour);
        Scene?.Register(behaviour);
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is T t && !behaviours[i].IsDestroyed) return t;
        }

        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour) where T : class
    {
        var b = GetBehaviour<T>();
        behaviour = b!;
        return b is not null;
    }

    public List<T> GetBehaviours<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is T t && !behaviours[i].IsDestroyed) list.Add(t);
        }

        return list;
    }

    /// <summary>First behaviour of the type on this object or any descendant, depth first.</summary>
    public T? GetBehaviourInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy) return null;
        var own = GetBehaviour<T>();
        if (own is not null) return own;
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].Owner.GetBehaviourInChildren<T>(includeHidden);
            if (found is not null) return found;
        }

        return null;
    }

    public List<T> GetBehavioursInChildren<T>(bool includeHidden = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeHidden);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeHidden) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy) return;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is T t && !behaviours[i].IsDestroyed) list.Add(t);
        }

        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
            kids[i].Owner.CollectInChildren(list, includeHidden);
    }

    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var b = o.GetBehaviour<T>();
            if (b is not null) return b;
        }

        return null;
    }

    /// <summary>Child by name, or by a relative path of names joined by '/'.</summary>
    public SceneObject? Find(string relativePath)
    {
        var current = this;
        foreach (var part in relativePath.Split('/'))
        {
            SceneObject? next = null;
            var kids = current.Transform.Children;
            for (int i = 0; i < kids.Count; i++)
            {
                if (kids[i].Owner.name == part && !kids[i].Owner.IsDestroyed)
                {
                    next = kids[i].Owner;
                    break;
                }
            }

            if (next is null) return null;
            current = next;
        }

        return current;
    }

    /// <summary>Creates a child object in the same scene (or template).</summary>
    public SceneObject CreateChild(string childName)
    {
        var child = new SceneObject(childName, Scene);
        Scene?.RegisterObject(child);
        child.Transform.SetParent(Transform, false);
        return child;
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in Transform.Children.ToArray())
        {
            foreach (var d in c.Owner.SelfAndDescendants())
                yield return d;
        }
    }

    internal void RemoveBehaviour(Behaviour b) => behaviours.Remove(b);

    internal void OnParentChanged() => RefreshActive();

    private void RefreshActive()
    {
        bool now = activeSelf && (Parent?.ActiveInHierarchy ?? true);
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            if (now) Scene?.StartMayBeDue();
            for (int i = 0; i < behaviours.Count; i++)
                behaviours[i].OnActiveChanged(now);

            // Children follow only when this object's state really changed.
            var kids = Transform.Children;
            for (int i = 0; i < kids.Count; i++)
                kids[i].Owner.RefreshActive();
        }
    }

    public override string ToString() => Path;
}
