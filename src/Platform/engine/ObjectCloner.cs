using System.Collections;
using System.Reflection;

namespace Gridline.Platform.Engine;

/// <summary>
/// Deep copy of an object tree. Behaviours are copied field by field; a field that refers to an
/// object, transform or behaviour inside the copied tree is pointed at its copy, and arrays and
/// lists are copied so that the copy never shares them with the template.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject template, Scene scene)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, null, scene, map);
        foreach (var (from, to) in map.ToList())
        {
            if (from is Behaviour && to is Behaviour b) Remap(b, map);
        }

        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, SceneObject? parent, Scene scene, Dictionary<object, object> map)
    {
        var o = parent is null ? scene.CreateObject(src.Name) : parent.CreateChild(src.Name);
        o.Tag = src.Tag;
        o.Layer = src.Layer;
        o.Transform.CopyLocalFrom(src.Transform);
        if (!src.ActiveSelf) o.SetActive(false);
        map[src] = o;
        map[src.Transform] = o.Transform;
        foreach (var b in src.Behaviours)
        {
            if (b.IsDestroyed) continue;
            var bc = b.CloneUnattached();
            map[b] = bc;
            o.AddBehaviour(bc);
        }

        foreach (var child in src.Transform.Children)
            CopyTree(child.Owner, o, scene, map);
        return o;
    }

    private static void Remap(Behaviour b, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(b.GetType()))
        {
            var v = f.GetValue(b);
            if (v is null) continue;
            if (v is SceneObject or Transform or Behaviour)
            {
                if (map.TryGetValue(v, out var m)) f.SetValue(b, m);
            }
            else if (v is Array arr && IsReferenceElement(arr.GetType().GetElementType()!))
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e is not null && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                }

                f.SetValue(b, copy);
            }
            else if (v is Array valueArr)
            {
                f.SetValue(b, valueArr.Clone());
            }
            else if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list)
                    copy.Add(e is not null && map.TryGetValue(e, out var me) ? me : e);
                f.SetValue(b, copy);
            }
            else if (v is Delegate d)
            {
                // A callback bound to a behaviour of the tree must call the copy, not the template.
                f.SetValue(b, RemapDelegate(d, map));
            }
            else if (v is ICopiedWithCalls calls)
            {
                f.SetValue(b, calls.CopyWithCalls(d => RemapDelegate(d, map)));
            }
            else if (IsPerInstanceCollection(v.GetType()))
            {
                f.SetValue(b, CopyCollection(v, map));
            }
        }
    }

    private static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var one = part.Target is not null && map.TryGetValue(part.Target, out var target)
                ? Delegate.CreateDelegate(part.GetType(), target, part.Method)
                : part;
            result = Delegate.Combine(result, one);
        }

        return result;
    }

    // Sets, dictionaries and queues hold per-object state (contacts seen, counters by key); a copy
    // that shared them with its template would see the template's and its siblings' entries.
    private static bool IsPerInstanceCollection(Type t)
    {
        if (!t.IsGenericType) return false;
        var def = t.GetGenericTypeDefinition();
        return def == typeof(HashSet<>) || def == typeof(Dictionary<,>) || def == typeof(Queue<>)
               || def == typeof(SortedDictionary<,>) || def == typeof(LinkedList<>);
    }

    private static object CopyCollection(object source, Dictionary<object, object> map)
    {
        var t = source.GetType();
        object Swap(object? e) => e is not null && map.TryGetValue(e, out var m) ? m : e!;
        if (source is IDictionary dict)
        {
            var comparer = t.GetProperty("Comparer")?.GetValue(source);
            var copy = (IDictionary)(comparer is null ? Activator.CreateInstance(t)! : Activator.CreateInstance(t, comparer)!);
            foreach (DictionaryEntry e in dict) copy[Swap(e.Key)] = e.Value is null ? null : Swap(e.Value);
            return copy;
        }

        var setComparer = t.GetGenericTypeDefinition() == typeof(HashSet<>) ? t.GetProperty("Comparer")?.GetValue(source) : null;
        var target = setComparer is null ? Activator.CreateInstance(t)! : Activator.CreateInstance(t, setComparer)!;
        var add = t.GetMethod(t.GetGenericTypeDefinition() == typeof(Queue<>) ? "Enqueue" : t.GetGenericTypeDefinition() == typeof(LinkedList<>) ? "AddLast" : "Add", new[] { t.GetGenericArguments()[0] })!;
        foreach (var e in (IEnumerable)source) add.Invoke(target, new[] { e is null ? null : Swap(e) });
        return target;
    }

    private static bool IsReferenceElement(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t)
        || typeof(Behaviour).IsAssignableFrom(t) || t == typeof(object);

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var ty = t; ty is not null && ty != typeof(Behaviour); ty = ty.BaseType)
            {
                list.AddRange(ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            }

            var arr = list.ToArray();
            FieldCache[t] = arr;
            return arr;
        }
    }
}

/// <summary>
/// A field value that holds calls into behaviours, such as a button's click event. A copied
/// template gets its own, with every call into the template's tree pointed at the copy (calls
/// made by lambdas keep whatever they captured).
/// </summary>
internal interface ICopiedWithCalls
{
    object CopyWithCalls(Func<Delegate, Delegate?> remap);
}
