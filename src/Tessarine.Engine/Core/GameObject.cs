/*
 * Keeps a scene node's components and active state, and searches the tree through the transforms'
 * links. activeSelf is the node's own setting, while activeInHierarchy is a cached result that
 * also depends on its ancestors. SetActive and parent changes go to Scene.RefreshActive, which
 * compares that cache with ComputeActiveInHierarchy and enables or disables behaviours down the
 * subtree.
 */
using System;
using System.Collections.Generic;

namespace Tessarine.Engine;

/// <summary>A node of the scene graph: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Destroyed components stay listed until Scene flushes them, so the lookups test IsDestroyed.
    /// </summary>
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    internal bool activeInHierarchy;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Scene Scene { get; }
    public Transform Transform { get; private set; } = null!;

    /// <summary>Survives level respawns and scene clears (the publisher bridge, for one).</summary>
    public bool DontDestroyOnLoad { get; set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Leaves activeInHierarchy false and the node unlinked; Scene.Create links it, then computes
    /// the flag.
    /// </summary>
    internal GameObject(Scene scene, string name, bool rect)
    {
        Scene = scene;
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.GameObject = this;
        components.Add(Transform);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        // Needs the new activeSelf already stored. Under an inactive parent the result stays
        // false, so nothing runs until the parent is activated.
        Scene.RefreshActive(this);
    }

    /// <summary>Adds a component; when the object is active its Awake and OnEnable run at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed '{Name}'");
        // Owner and list entry come before Register, which reads the owner's active flag and may
        // run Awake at once; that Awake can then find its own component.
        c.GameObject = this;
        components.Add(c);
        if (c is Behaviour b) Scene.Register(b);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole subtree in one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node ends the search of its whole branch. Otherwise the order is depth
        // first: own components, then each child's subtree in turn.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var ch = Transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var found = ch[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var ch = Transform.children;
        for (int i = 0; i < ch.Count; i++) ch[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active flags.
        for (var t = Transform; t != null; t = t.parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void OnParentChanged() => Scene.RefreshActive(this);

    /// <summary>
    /// Trusts the parent's cached flag instead of climbing to the root, so a parent must be updated
    /// before its children.
    /// </summary>
    internal bool ComputeActiveInHierarchy() =>
        activeSelf && !IsDestroyed && (Transform.parent == null || Transform.parent.GameObject.activeInHierarchy);

    /// <summary>
    /// Skips the refresh, so activeInHierarchy is left as it was; Scene's constructor uses it on
    /// Templates while that flag is still false.
    /// </summary>
    internal void SetActiveSelfRaw(bool value) => activeSelf = value;

    public override string ToString() => Name;
}
