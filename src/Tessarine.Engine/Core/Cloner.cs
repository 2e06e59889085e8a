/*
 * Instantiates a template in two passes, so that references between its parts can be resolved
 * whichever part is visited first. Clone first has CopyTree build the new objects and record each
 * original with its copy in the cloner's map; only then do emitted remappers send the copied
 * components' reference fields through Remap, which reads that map. After that come the OnCloned
 * hooks, attachment to the scene or parent, layout, active flags and finally Wake. A cloner
 * instance holds the state of one copy, while the static dictionaries keep per-type decisions and
 * delegates for the whole process.
 */
using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;
using System.Reflection.Emit;

namespace Tessarine.Engine;

/// <summary>
/// Copies a template hierarchy. Every component is copied field by field; references to objects inside
/// the template point at their clones, references outside stay, arrays and lists get fresh copies, and
/// nested <see cref="SerializableAttribute"/> classes are copied deeply. The per-type copy code is emitted
/// once, so an instantiation costs no reflection.
/// </summary>
public sealed class Cloner
{
    /// <summary>
    /// Keyed by exact runtime type, for components and nested serializable classes alike. A null
    /// entry is a cached answer too: the type has no field that needs remapping. Threads racing on
    /// a new type may both build, but only one result is stored.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Action<object, Cloner>?> remappers = new();
    private static readonly ConcurrentDictionary<Type, Func<int, IList>> listFactories = new();
    /// <summary>
    /// MemberwiseClone is protected, so it is bound once as an open delegate whose first argument
    /// becomes the instance to copy.
    /// </summary>
    private static readonly Func<object, object> memberwiseClone =
        (Func<object, object>)typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate(typeof(Func<object, object>));

    /// <summary>
    /// Template object to clone, compared by identity. CopyTree must have filled it completely
    /// before the first Remap, because an object missing here counts as lying outside the template.
    /// </summary>
    private readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Lives as long as this cloner, so a nested object referenced by two components still ends up
    /// as one copy. Created only when the first such object is met.
    /// </summary>
    private Dictionary<object, object>? deepCopies;

    private Cloner() { }

    /// <summary>The clone of an object of the template, or the object itself when it lies outside.</summary>
    public T Map<T>(T original) where T : EngineObject => map.TryGetValue(original, out var m) ? (T)m : original;

    internal static GameObject Clone(Scene scene, GameObject template, Transform? parent) => Clone(scene, template, parent, out _);

    internal static GameObject Clone(Scene scene, GameObject template, Transform? parent, out Dictionary<EngineObject, EngineObject> mapping)
    {
        var cloner = new Cloner();
        var root = cloner.CopyTree(scene, template.Transform, parent);
        var clones = new List<Component>();
        // The map also holds game objects and transforms. Those need no remapper: they were newly
        // constructed and filled in by CopyTree rather than shallow-copied.
        foreach (var kv in cloner.map)
            if (kv.Value is Component c && c is not Transform) clones.Add(c);
        foreach (var c in clones)
        {
            var remap = remappers.GetOrAdd(c.GetType(), BuildRemapper);
            remap?.Invoke(c, cloner);
        }
        // A separate loop, so that a hook reaching into another copied component finds its fields
        // already remapped.
        foreach (var c in clones) c.OnCloned(cloner);
        // attach, lay out, then wake up in hierarchy order
        if (parent == null) scene.AddRoot(root);
        else parent.children.Add(root.Transform);
        root.Transform.parent = parent;
        if (root.Transform is RectTransform rt) rt.ApplyLayout();
        // every part knows whether it is active before the first Awake looks around
        SetActivity(root.Transform);
        cloner.Wake(scene, root.Transform);
        mapping = cloner.map;
        return root;
    }

    /// <summary>
    /// Copies one object, then recurses into its children. Links below the returned object are
    /// complete, but the object itself is not yet attached to a parent; Clone does that for the
    /// root once remapping is over.
    /// </summary>
    private GameObject CopyTree(Scene scene, Transform src, Transform? newParent)
    {
        var sgo = src.GameObject;
        var go = new GameObject(scene, sgo.Name, src is RectTransform)
        {
            Tag = sgo.Tag,
            Layer = sgo.Layer,
        };
        go.SetActiveSelfRaw(sgo.ActiveSelf);
        go.Transform.CopyFrom(src);
        map[sgo] = go;
        map[src] = go.Transform;
        foreach (var c in sgo.components)
        {
            // The new GameObject already brought its own transform. A destroyed component gets no
            // map entry, so a field that refers to it keeps pointing at the template's one.
            if (c is Transform || c.IsDestroyed) continue;
            // Until its remapper runs, this copy shares its arrays, lists and nested objects with
            // the template, so nothing may modify them through it before then.
            var copy = c.ShallowCopy();
            // The setter also refreshes the cached transform and scene, which the shallow copy had
            // taken over from the template.
            copy.GameObject = go;
            copy.IsDestroyed = false;
            if (copy is Behaviour b)
            {
                // The template may be live, so its lifecycle flags and list positions came along
                // with the copy. An index of -1 means not registered, which is what Wake tests
                // before registering.
                b.awoken = b.started = b.enabledCalled = b.destroyCalled = b.awaitingStart = false;
                b.registryIndex = b.updateIndex = b.lateUpdateIndex = -1;
            }
            go.components.Add(copy);
            map[c] = copy;
        }
        foreach (var child in src.children)
        {
            if (child.GameObject.IsDestroyed) continue;
            var cgo = CopyTree(scene, child, go.Transform);
            cgo.Transform.parent = go.Transform;
            go.Transform.children.Add(cgo.Transform);
        }
        return go;
    }

    private static void SetActivity(Transform t)
    {
        t.GameObject.activeInHierarchy = t.GameObject.ComputeActiveInHierarchy();
        for (int i = 0; i < t.children.Count; i++) SetActivity(t.children[i]);
    }

    /// <summary>
    /// Works from snapshots because Register can run Awake code that edits these lists during the
    /// walk. The check on registryIndex passes over behaviours that an earlier Awake already caused
    /// to be registered.
    /// </summary>
    private void Wake(Scene scene, Transform t)
    {
        var go = t.GameObject;
        // an Awake may have changed activity below it; Register only wakes what is active now
        var comps = go.components.ToArray();
        // an Awake may also move a part of the copy elsewhere (a level hands its buttons to the HUD):
        // that part is still this copy's and wakes with it
        var kids = t.children.ToArray();
        foreach (var c in comps)
            if (c is Behaviour b && !b.IsDestroyed && b.registryIndex < 0) scene.Register(b);
        foreach (var k in kids) Wake(scene, k);
        // and children an Awake added wake too (Register skips what has already woken)
        if (t.children.Count != kids.Length || !SameChildren(t, kids))
            foreach (var k in t.children.ToArray())
                if (Array.IndexOf(kids, k) < 0) Wake(scene, k);
    }

    /// <summary>
    /// Called only when the counts match, so the index stays in range. It catches a swap that a
    /// count would miss: with kids A, B and children now A, C, the lengths agree but C still has to
    /// wake.
    /// </summary>
    private static bool SameChildren(Transform t, Transform[] kids)
    {
        for (int i = 0; i < kids.Length; i++) if (t.children[i] != kids[i]) return false;
        return true;
    }

    /// <summary>
    /// Shared returns the same reference and Fresh a new empty object; the other kinds copy. Value
    /// and Ref tell whether elements can be duplicated as they stand or must each pass through
    /// Remap.
    /// </summary>
    private enum Kind : byte { Shared, ValueArray, RefArray, OtherArray, ValueList, RefList, Collection, Deep, Fresh }

    // what to do with a value of each type is worked out once, not on every clone
    private static readonly ConcurrentDictionary<Type, Kind> kinds = new();
    private static readonly ConcurrentDictionary<Type, Func<object, object>> valueListCopiers = new();
    private static readonly ConcurrentDictionary<Type, Func<object, Cloner, object>> collectionCopiers = new();

    private static Kind Classify(Type t)
    {
        if (t.IsArray)
        {
            var et = t.GetElementType()!;
            // Besides multidimensional arrays, this catches one-dimensional arrays of the
            // variable-bound type, which the runtime keeps distinct from ordinary zero-based ones
            // and which cannot be cast to object[].
            if (t.GetArrayRank() != 1 || t != et.MakeArrayType()) return Kind.OtherArray;
            return et.IsValueType ? Kind.ValueArray : Kind.RefArray;
        }
        // Matches List itself only. A class derived from it falls through to the attribute test
        // below and is copied deeply or shared.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return t.GetGenericArguments()[0].IsValueType ? Kind.ValueList : Kind.RefList;
        if (t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(Dictionary<,>) || t.GetGenericTypeDefinition() == typeof(HashSet<>)))
            return Kind.Collection;
        if (t == typeof(Subscriptions)) return Kind.Fresh;
        // The attribute must stand on the class itself; a subclass without it is shared even when
        // its base carries it.
        if (t.IsClass && t.IsDefined(typeof(SerializableAttribute), false)) return Kind.Deep;
        return Kind.Shared; // shared asset (mesh, sprite, material...)
    }

    /// <summary>Returns the value a copied field should hold.</summary>
    public object? Remap(object? value)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject e: return map.TryGetValue(e, out var m) ? m : e;
            case Delegate d: return RemapDelegate(d);
        }
        var type = value.GetType();
        switch (kinds.GetOrAdd(type, Classify))
        {
            case Kind.ValueArray:
                return ((Array)value).Clone();
            case Kind.RefArray:
            {
                // a one-dimensional array of references is an object[] to the runtime
                var copy = (object?[])((Array)value).Clone();
                // The clone keeps the original's element type, so these writes are type-checked by
                // the runtime and the result still fits the field it came from.
                for (int i = 0; i < copy.Length; i++) copy[i] = Remap(copy[i]);
                return copy;
            }
            case Kind.OtherArray:
            {
                var copy = (Array)((Array)value).Clone();
                if (copy.GetType().GetElementType()!.IsValueType) return copy;
                var flat = new int[copy.Rank];
                RemapAll(copy, flat, 0);
                return copy;
            }
            case Kind.ValueList:
                return valueListCopiers.GetOrAdd(type, BuildValueListCopier)(value);
            case Kind.RefList:
            {
                var list = (IList)value;
                var copy = listFactories.GetOrAdd(type, BuildListFactory)(list.Count);
                for (int i = 0; i < list.Count; i++) copy.Add(Remap(list[i]));
                return copy;
            }
            case Kind.Collection:
                return collectionCopiers.GetOrAdd(type, BuildCollectionCopier)(value, this);
            case Kind.Fresh:
                // what the original listens to is the original's: the copy binds its own when it wakes
                return new Subscriptions();
            case Kind.Deep:
            {
                // one copy per original: shared nested objects stay shared, and a cycle ends instead of recursing forever
                deepCopies ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
                if (deepCopies.TryGetValue(value, out var done)) return done;
                var copy = memberwiseClone(value);
                // Has to be stored before the remapper runs. With A pointing to B and B back to A,
                // remapping B's copy looks up A and finds the copy begun here.
                deepCopies[value] = copy;
                remappers.GetOrAdd(type, BuildRemapper)?.Invoke(copy, this);
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>
    /// Visits every element by recursing one dimension at a time over a single shared index array.
    /// For a 2 by 3 array it fixes index[0] at 0, handles (0,0), (0,1) and (0,2), then moves on to
    /// index[0] = 1. Bounds are read from the array because they need not start at zero.
    /// </summary>
    private void RemapAll(Array a, int[] index, int dim)
    {
        for (int i = a.GetLowerBound(dim); i <= a.GetUpperBound(dim); i++)
        {
            index[dim] = i;
            if (dim + 1 < a.Rank) RemapAll(a, index, dim + 1);
            else a.SetValue(Remap(a.GetValue(index)), index);
        }
    }

    private static List<T> CopyValueList<T>(object src) => new((List<T>)src);

    private static object CopyDictionary<TKey, TValue>(object src, Cloner cloner) where TKey : notnull
    {
        var d = (Dictionary<TKey, TValue>)src;
        var copy = new Dictionary<TKey, TValue>(d.Count, d.Comparer);
        // Keys are remapped as well, so a table keyed by template parts becomes keyed by their
        // clones. Entries are inserted anew because a clone's hash can differ from its original's.
        // The comparer is shared with the source.
        foreach (var kv in d) copy[(TKey)cloner.Remap(kv.Key)!] = (TValue)cloner.Remap(kv.Value)!;
        return copy;
    }

    private static object CopySet<T>(object src, Cloner cloner)
    {
        var set = (HashSet<T>)src;
        var copy = new HashSet<T>(set.Comparer);
        foreach (var item in set) copy.Add((T)cloner.Remap(item)!);
        return copy;
    }

    private static Func<object, Cloner, object> BuildCollectionCopier(Type type)
    {
        // The type's generic arguments fit the chosen method directly: one for a set, two for a
        // dictionary.
        var name = type.GetGenericTypeDefinition() == typeof(HashSet<>) ? nameof(CopySet) : nameof(CopyDictionary);
        var method = typeof(Cloner).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(type.GetGenericArguments());
        return (Func<object, Cloner, object>)method.CreateDelegate(typeof(Func<object, Cloner, object>));
    }

    private static Func<object, object> BuildValueListCopier(Type listType)
    {
        var method = typeof(Cloner).GetMethod(nameof(CopyValueList), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(listType.GetGenericArguments()[0]);
        // Binding works although the method returns List<T>, since a delegate may return a more
        // derived reference type.
        return (Func<object, object>)method.CreateDelegate(typeof(Func<object, object>));
    }

    /// <summary>
    /// Handles each handler of a multicast delegate separately and keeps their order. If a template
    /// part listens beside an outside object, the result calls the clone first and then that same
    /// outside object. Static handlers, and lambdas whose target is a closure object rather than an
    /// engine object, are kept unchanged.
    /// </summary>
    private Delegate? RemapDelegate(Delegate d)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var p = part;
            if (part.Target is EngineObject t && map.TryGetValue(t, out var nt))
                p = Delegate.CreateDelegate(part.GetType(), nt, part.Method);
            result = Delegate.Combine(result, p);
        }
        return result;
    }

    /// <summary>
    /// Emits the equivalent of new List&lt;T&gt;(capacity) for a type known only at run time, so
    /// Remap can size the copy to its source.
    /// </summary>
    private static Func<int, IList> BuildListFactory(Type listType)
    {
        var ctor = listType.GetConstructor(new[] { typeof(int) })!;
        var dm = new DynamicMethod("newlist", typeof(IList), new[] { typeof(int) }, typeof(Cloner).Module, true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Newobj, ctor);
        il.Emit(OpCodes.Ret);
        return (Func<int, IList>)dm.CreateDelegate(typeof(Func<int, IList>));
    }

    /// <summary>
    /// BuildRemapper stops climbing at these types, leaving their own fields alone. Component's
    /// object, transform and scene references, for example, are already set by the GameObject
    /// setter.
    /// </summary>
    private static readonly HashSet<Type> engineBases = new() { typeof(object), typeof(EngineObject), typeof(Component), typeof(Behaviour), typeof(Transform), typeof(RectTransform) };

    private static Action<object, Cloner>? BuildRemapper(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && !engineBases.Contains(t); t = t.BaseType)
        {
            // Each level is asked for its declared fields only, because reflection on a derived
            // type does not return the private fields of its bases.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                // The memberwise copy has already duplicated value-type fields, and strings are
                // immutable.
                if (ft.IsValueType || ft == typeof(string) || ft.IsPointer) continue;
                // Left out of the remapper, the field simply keeps the template's reference from
                // the shallow copy.
                if (f.IsDefined(typeof(NonClonedAttribute), false)) continue;
                fields.Add(f);
            }
        }
        if (fields.Count == 0) return null;
        // The final true skips visibility checks, which lets the emitted code touch private fields
        // and non-public types.
        var dm = new DynamicMethod("remap_" + type.Name, null, new[] { typeof(object), typeof(Cloner) }, typeof(Cloner).Module, true);
        var il = dm.GetILGenerator();
        var remap = typeof(Cloner).GetMethod(nameof(Remap))!;
        foreach (var f in fields)
        {
            // Per field this emits target.f = (FieldType)cloner.Remap(target.f). The target is
            // pushed first and stays at the bottom of the stack until the store consumes it; the
            // cloner and the old value above it are consumed by the call. A null result passes the
            // cast.
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Call, remap);
            il.Emit(OpCodes.Castclass, f.FieldType);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return (Action<object, Cloner>)dm.CreateDelegate(typeof(Action<object, Cloner>));
    }
}

/// <summary>Marks a reference field that a clone shares with its template instead of copying or remapping.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute { }
