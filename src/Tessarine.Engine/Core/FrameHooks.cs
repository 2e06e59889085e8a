using System;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tessarine.Engine;

/// <summary>
/// Which per-frame methods a behaviour type overrides. The scene updates only those that do: a crowd is mostly
/// renderers and colliders with nothing to do in Update, and calling their empty methods every frame costs a
/// trip through memory to every one of them, twice.
/// </summary>
internal static class FrameHooks
{
    [Flags]
    public enum Hook : byte
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
    }

    private static readonly ConcurrentDictionary<Type, Hook> hooks = new();

    public static Hook Of(Type type) => hooks.GetOrAdd(type, Find);

    private static Hook Find(Type type)
    {
        var hook = Hook.None;
        if (Overrides(type, nameof(Behaviour.Update))) hook |= Hook.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) hook |= Hook.LateUpdate;
        return hook;
    }

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.GetParameters().Length != 0) continue;
                if (m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
            }
        }
        return false;
    }
}
