/*
 * Finds by reflection which frame hooks a behaviour type overrides and caches the answer per type;
 * Scene uses it to pick the update lists a behaviour joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gridline.Platform.Engine;

/// <summary>Which per-frame hooks a behaviour type overrides, so empty hooks cost nothing.</summary>
internal sealed record HookTable(bool Update, bool LateUpdate, bool FixedUpdate)
{
    private static readonly ConcurrentDictionary<Type, HookTable> Cache = new();

    /// <summary>
    /// Racing threads may both build a type's table, but only one is kept.
    /// </summary>
    public static HookTable For(Type t) => Cache.GetOrAdd(t, static type => new HookTable(
        Overrides(type, nameof(Behaviour.Update)),
        Overrides(type, nameof(Behaviour.LateUpdate)),
        Overrides(type, nameof(Behaviour.FixedUpdate))));

    private static bool Overrides(Type type, string method)
    {
        // Empty parameter types select the parameterless hook, so an overload such as Update(int)
        // is ignored.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too, since its declaring
        // type is not Behaviour.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
