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
        }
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
