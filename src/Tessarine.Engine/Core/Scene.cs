using System;
using System.Collections.Generic;
using System.Diagnostics;

namespace Tessarine.Engine;

/// <summary>
/// A world: the object hierarchy and every engine service (clock, random, routines, tweens, physics,
/// interface events, save store, log). Tests build and throw away scenes freely.
/// The frame order is documented in the engine README; <see cref="Frame"/> is its only implementation.
/// </summary>
public sealed partial class Scene
{
    private readonly List<GameObject> roots = new();
    private readonly List<Behaviour?> behaviours = new();
    // the behaviours whose type has an Update / a LateUpdate, in creation order like the registry
    private readonly List<Behaviour?> updaters = new();
    private readonly List<Behaviour?> lateUpdaters = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<GameObject> pendingDestroy = new();
    private readonly List<Component> pendingDestroyComponents = new();
    private readonly List<GameObject> flushObjects = new();
    private readonly List<Component> flushComponents = new();
    private readonly List<Behaviour> scratch = new();
    private bool inFrame;
    private bool flushing;
    private int tombstones;

    public Time Time { get; } = new();
    public GameRandom Random { get; }
    public Screen Screen { get; } = new();
    public CoroutineRunner Coroutines { get; }

    /// <summary>Inactive holder of templates: objects under it are inactive in the hierarchy and are only cloned.</summary>
    public GameObject Templates { get; }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Whether the application has focus, as last reported by the host.</summary>
    public bool HasFocus { get; private set; } = true;

    public Scene(int? seed = null)
    {
        // a scene's components wake as it is built, and their class-wide instances land in it
        current = this;
        Random = new GameRandom(seed);
        Coroutines = new CoroutineRunner(this);
        Templates = new GameObject(this, "[Templates]", false);
        Templates.SetActiveSelfRaw(false);
        roots.Add(Templates);
        Templates.DontDestroyOnLoad = true;
        EventSystem = new EventSystem(this);
        InitTweens();
        InitStorage();
        InitPhysics();
    }

    /// <summary>The pointer and keys of the current frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>Interface pointer events; see <see cref="Engine.EventSystem"/>.</summary>
    public EventSystem EventSystem { get; }

    internal List<Canvas> Canvases { get; } = new();

    // Services living in other files of this partial class hook in here.
    partial void InitTweens();
    partial void StepTweens();
    partial void InitStorage();
    partial void InitPhysics();
    partial void StepPhysics();

    private void StepInput()
    {
        Input.BeginFrame();
        foreach (var c in Canvases) c.Refresh();
        EventSystem.Process(Input);
    }

    /// <summary>Creates an active object at the root, or under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => Create(name, parent, rect: false);

    /// <summary>Creates an active interface object whose transform is a <see cref="RectTransform"/>.</summary>
    public GameObject CreateUIObject(string name, Transform? parent = null) => Create(name, parent, rect: true);

    /// <summary>Creates an object under <see cref="Templates"/>, to be cloned with <see cref="Instantiate(GameObject, Transform?)"/>.</summary>
    public GameObject CreateTemplate(string name, bool rect = false) => Create(name, Templates.Transform, rect);

    private GameObject Create(string name, Transform? parent, bool rect)
    {
        var go = new GameObject(this, name, rect);
        if (parent == null)
        {
            roots.Add(go);
        }
        else
        {
            go.Transform.parent = parent;
            parent.children.Add(go.Transform);
        }
        go.activeInHierarchy = go.ComputeActiveInHierarchy();
        if (go.Transform is RectTransform rt) rt.ApplyLayout();
        return go;
    }

    /// <summary>Clones a template hierarchy under <paramref name="parent"/> (null: the root), remapping references inside it.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null) => Cloner.Clone(this, template, parent);

    public T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var clone = Cloner.Clone(this, templateComponent.GameObject, parent, out var map);
        return (T)map[templateComponent];
    }

    /// <summary>
    /// Destroys an object and its children. It counts as gone at once (<see cref="EngineObject.IsDestroyed"/>,
    /// no more updates, OnDisable runs now); OnDestroy runs and it leaves the hierarchy at the end of the frame.
    /// </summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed) return;
        current = this;
        bool wasActive = go.activeInHierarchy;
        MarkDestroyed(go.Transform);
        if (wasActive) Deactivate(go.Transform);
        pendingDestroy.Add(go);
        if (!inFrame) FlushDestroyed();
    }

    /// <summary>Destroys one component: OnDisable now; OnDestroy and removal from its object at the end of the frame.</summary>
    public void Destroy(Component c)
    {
        if (c is Transform) { Destroy(c.GameObject); return; }
        if (c.IsDestroyed) return;
        current = this;
        c.IsDestroyed = true;
        if (c is Behaviour b)
        {
            if (b.enabledCalled) CallDisable(b);
            RemoveFromRegistry(b);
        }
        pendingDestroyComponents.Add(c);
        if (!inFrame) FlushDestroyed();
    }

    private void MarkDestroyed(Transform t)
    {
        t.GameObject.IsDestroyed = true;
        foreach (var c in t.GameObject.components) c.IsDestroyed = true;
        for (int i = 0; i < t.children.Count; i++) MarkDestroyed(t.children[i]);
    }

    /// <summary>Destroys every root object except templates and those marked <see cref="GameObject.DontDestroyOnLoad"/>.</summary>
    public void Clear()
    {
        // hold the removal back: an OnDestroy that destroys another root would shift the list under the loop
        current = this;
        bool wasInFrame = inFrame;
        inFrame = true;
        try
        {
            for (int i = roots.Count - 1; i >= 0; i--)
                if (!roots[i].DontDestroyOnLoad) Destroy(roots[i]);
        }
        finally
        {
            inFrame = wasInFrame;
            if (!inFrame) FlushDestroyed();
        }
    }

    /// <summary>Whether <see cref="Frame"/> times its passes into <see cref="LastPasses"/> (off: no clock is read).</summary>
    public bool TimePasses { get; set; }

    /// <summary>The passes of the last frame stepped with <see cref="TimePasses"/> on.</summary>
    public FramePassTimes LastPasses { get; private set; }

    /// <summary>
    /// One frame: input, Start of new behaviours, Update, routines, tweens, LateUpdate, physics triggers,
    /// <paramref name="render"/>, then removal of objects destroyed during the frame.
    /// </summary>
    public void Frame(float unscaledDelta, Action? render = null)
    {
        current = this;
        inFrame = true;
        try
        {
            Time.Advance(unscaledDelta);
            StepInput();
            RunPendingStarts();
            bool timed = TimePasses;
            long t0 = timed ? Stopwatch.GetTimestamp() : 0;
            bool hint = MemoryHint.Supported;
            int count = updaters.Count;
            for (int i = 0; i < count; i++)
            {
                if (hint) HintAhead(updaters, i, count);
                var b = updaters[i];
                if (b != null && b.started && b.enabledCalled && !b.IsDestroyed) b.Update();
            }
            long t1 = timed ? Stopwatch.GetTimestamp() : 0;
            Coroutines.Step();
            StepTweens();
            long t2 = timed ? Stopwatch.GetTimestamp() : 0;
            count = lateUpdaters.Count;
            for (int i = 0; i < count; i++)
            {
                if (hint) HintAhead(lateUpdaters, i, count);
                var b = lateUpdaters[i];
                if (b != null && b.started && b.enabledCalled && !b.IsDestroyed) b.LateUpdate();
            }
            long t3 = timed ? Stopwatch.GetTimestamp() : 0;
            StepPhysics();
            if (timed)
            {
                long t4 = Stopwatch.GetTimestamp();
                LastPasses = new FramePassTimes(FramePassTimes.Ms(t0, t1), FramePassTimes.Ms(t1, t2), FramePassTimes.Ms(t2, t3), FramePassTimes.Ms(t3, t4));
            }
            render?.Invoke();
        }
        finally
        {
            inFrame = false;
            FlushDestroyed();
            if (tombstones > 64 && tombstones > behaviours.Count / 4) Compact();
        }
    }

    // Three behaviours ahead the behaviour itself is hinted; by the time the loop is two ahead it has arrived,
    // and the objects it points at are hinted from it. Each update thus finds its memory loaded, where a
    // crowd too big for the cache would otherwise wait on it object by object.
    private static void HintAhead(List<Behaviour?> list, int i, int count)
    {
        if (i + 3 < count) MemoryHint.Prefetch(list[i + 3]);
        if (i + 2 < count) list[i + 2]?.PrefetchFrameData();
    }

    /// <summary>Reports a change of application focus to every active behaviour.</summary>
    public void SetApplicationFocus(bool hasFocus)
    {
        current = this;
        HasFocus = hasFocus;
        scratch.Clear();
        foreach (var b in behaviours) if (b != null && b.enabledCalled) scratch.Add(b);
        // every component saves its own keys on focus loss: together they are one save, written once
        using (Save.Batch())
        using (Prefs.Batch())
        {
            foreach (var b in scratch) if (b.enabledCalled) b.OnApplicationFocus(hasFocus);
        }
        scratch.Clear();
    }

    public GameObject? Find(string name)
    {
        foreach (var r in roots)
        {
            var f = FindIn(r.Transform, name);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(Transform t, string name)
    {
        if (t.GameObject.Name == name && !t.GameObject.IsDestroyed) return t.GameObject;
        foreach (var c in t.children)
        {
            var f = FindIn(c, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first live behaviour of type T in creation order (active or not).</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var b in behaviours) if (b is T t && !b.IsDestroyed && b.GameObject.Transform.parent != Templates.Transform && !IsUnderTemplates(b.GameObject)) return t;
        return null;
    }

    private bool IsUnderTemplates(GameObject go) => go.Transform.IsChildOf(Templates.Transform);

    // ---- lifecycle plumbing ----

    internal void Register(Behaviour b)
    {
        current = this;
        b.registryIndex = behaviours.Count;
        behaviours.Add(b);
        var hooks = FrameHooks.Of(b.GetType());
        if ((hooks & FrameHooks.Hook.Update) != 0)
        {
            b.updateIndex = updaters.Count;
            updaters.Add(b);
        }
        if ((hooks & FrameHooks.Hook.LateUpdate) != 0)
        {
            b.lateUpdateIndex = lateUpdaters.Count;
            lateUpdaters.Add(b);
        }
        if (b.GameObject.activeInHierarchy) Activate(b);
    }

    private void Activate(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            b.Awake();
            if (b.IsDestroyed || !b.GameObject.activeInHierarchy) return;
        }
        if (b.Enabled && !b.enabledCalled)
        {
            b.enabledCalled = true;
            b.OnEnable();
            // a flag, not a search of the list: restoring a park wakes thousands of behaviours in one frame
            if (!b.started && !b.awaitingStart)
            {
                b.awaitingStart = true;
                pendingStart.Add(b);
            }
        }
    }

    private void CallDisable(Behaviour b)
    {
        b.enabledCalled = false;
        Coroutines.StopAll(b);
        b.OnDisable();
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (b.IsDestroyed || !b.GameObject.activeInHierarchy) return;
        current = this;
        if (b.Enabled) Activate(b);
        else if (b.enabledCalled) CallDisable(b);
    }

    internal void RefreshActive(GameObject go)
    {
        bool now = go.ComputeActiveInHierarchy();
        if (now == go.activeInHierarchy) return;
        current = this;
        if (now) ActivateTree(go.Transform);
        else Deactivate(go.Transform);
    }

    // Activation walks copies (Awake/OnEnable may add components or children); the copies come from a pool so
    // showing and hiding objects during play allocates nothing.
    private readonly Stack<List<Component>> componentCopies = new();
    private readonly Stack<List<Transform>> childCopies = new();

    private List<Component> CopyComponents(GameObject go)
    {
        var list = componentCopies.Count > 0 ? componentCopies.Pop() : new List<Component>();
        list.AddRange(go.components);
        return list;
    }

    private List<Transform> CopyChildren(Transform t)
    {
        var list = childCopies.Count > 0 ? childCopies.Pop() : new List<Transform>();
        list.AddRange(t.children);
        return list;
    }

    private void Return(List<Component> list)
    {
        list.Clear();
        componentCopies.Push(list);
    }

    private void Return(List<Transform> list)
    {
        list.Clear();
        childCopies.Push(list);
    }

    private void ActivateTree(Transform t)
    {
        var go = t.GameObject;
        if (!go.ComputeActiveInHierarchy() || go.activeInHierarchy) return;
        go.activeInHierarchy = true;
        var comps = CopyComponents(go);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b.IsDestroyed && go.activeInHierarchy) Activate(b);
        }
        Return(comps);
        if (!go.activeInHierarchy) return;
        var kids = CopyChildren(t);
        for (int i = 0; i < kids.Count; i++) ActivateTree(kids[i]);
        Return(kids);
    }

    private void Deactivate(Transform t)
    {
        var go = t.GameObject;
        if (!go.activeInHierarchy) return;
        go.activeInHierarchy = false;
        var comps = CopyComponents(go);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.enabledCalled) CallDisable(b);
        Return(comps);
        var kids = CopyChildren(t);
        for (int i = 0; i < kids.Count; i++) Deactivate(kids[i]);
        Return(kids);
    }

    private void RunPendingStarts()
    {
        // behaviours created during another's Start start in the same pass
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.started || b.IsDestroyed || !b.enabledCalled) continue;
            b.started = true;
            b.Start();
        }
        // keep the ones that were disabled before their Start; they start when next enabled
        int w = 0;
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.started || b.IsDestroyed)
            {
                b.awaitingStart = false;
                continue;
            }
            pendingStart[w++] = b;
        }
        pendingStart.RemoveRange(w, pendingStart.Count - w);
    }

    private void FlushDestroyed()
    {
        // an OnDestroy that destroys more outside a frame lands here again: the loop below picks it up
        if (flushing) return;
        flushing = true;
        try
        {
            FlushPending();
        }
        finally
        {
            flushing = false;
        }
    }

    private void FlushPending()
    {
        // OnDestroy may destroy more; swap buffers until nothing is left
        while (pendingDestroy.Count > 0 || pendingDestroyComponents.Count > 0)
        {
            flushComponents.AddRange(pendingDestroyComponents);
            pendingDestroyComponents.Clear();
            foreach (var c in flushComponents)
            {
                if (c is Behaviour b && b.awoken && !b.destroyCalled)
                {
                    b.destroyCalled = true;
                    b.OnDestroy();
                }
                c.GameObject.components.Remove(c);
            }
            flushComponents.Clear();

            flushObjects.AddRange(pendingDestroy);
            pendingDestroy.Clear();
            foreach (var go in flushObjects) FinishDestroy(go.Transform);
            foreach (var go in flushObjects)
            {
                var t = go.Transform;
                if (t.parent != null) t.parent.children.Remove(t);
                else roots.Remove(go);
            }
            flushObjects.Clear();
        }
    }

    private void FinishDestroy(Transform t)
    {
        for (int i = 0; i < t.children.Count; i++) FinishDestroy(t.children[i]);
        foreach (var c in t.GameObject.components)
        {
            if (c is Behaviour b)
            {
                RemoveFromRegistry(b);
                if (b.awoken && !b.destroyCalled)
                {
                    b.destroyCalled = true;
                    b.OnDestroy();
                }
            }
        }
    }

    private void RemoveFromRegistry(Behaviour b)
    {
        if (b.registryIndex >= 0 && b.registryIndex < behaviours.Count && behaviours[b.registryIndex] == b)
        {
            behaviours[b.registryIndex] = null;
            tombstones++;
        }
        if (b.updateIndex >= 0 && b.updateIndex < updaters.Count && updaters[b.updateIndex] == b) updaters[b.updateIndex] = null;
        if (b.lateUpdateIndex >= 0 && b.lateUpdateIndex < lateUpdaters.Count && lateUpdaters[b.lateUpdateIndex] == b) lateUpdaters[b.lateUpdateIndex] = null;
        // left in pendingStart on purpose: removing it here would shift the Start pass under its feet
        b.registryIndex = b.updateIndex = b.lateUpdateIndex = -1;
    }

    private void Compact()
    {
        Compact(behaviours, static (b, i) => b.registryIndex = i);
        Compact(updaters, static (b, i) => b.updateIndex = i);
        Compact(lateUpdaters, static (b, i) => b.lateUpdateIndex = i);
        tombstones = 0;
    }

    // drops the holes left by removed behaviours, telling each the place it moves to
    private static void Compact(List<Behaviour?> list, Action<Behaviour, int> setIndex)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b == null) continue;
            setIndex(b, w);
            list[w++] = b;
        }
        list.RemoveRange(w, list.Count - w);
    }

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }
}
