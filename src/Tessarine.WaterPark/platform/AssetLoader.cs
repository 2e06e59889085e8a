using System;
using System.Collections.Generic;
using Tessarine.Engine;

namespace Tessarine.Platform;

/// <summary>
/// Loads named assets on demand: an asset is a template object, registered in code either ready-made or as a
/// builder that makes it on first load. Loads and instantiations complete on the main thread in a later frame,
/// in request order, during this component's update. A load that fails completes with null.
/// </summary>
/// <remarks>
/// Every completed load counts once against its asset; <see cref="Release"/> gives one back, and when none is
/// left an asset made by a builder is destroyed (a ready-made template stays, it belongs to whoever made it).
/// Instances are independent clones and outlive their asset. Registering a key again changes what its next
/// fresh load makes; an asset already loaded stays until it is released.
/// </remarks>
public sealed class AssetLoader : Behaviour
{
    public static AssetLoader? Instance { get => Scene.Current?.Services.Get<AssetLoader>(); private set => Scene.RequireCurrent().Services.Set(value); }

    private sealed class Entry
    {
        public Func<Scene, GameObject>? build;
        public GameObject? template;
        public GameObject? asset;
        public bool owned;
        public int loads;
    }

    private struct Request
    {
        public string key;
        public bool instantiate;
        public Transform? parent;
        public Action<GameObject?> onComplete;
        public int frame;
    }

    private readonly Dictionary<string, Entry> entries = new();
    private readonly Queue<Request> pending = new();

    /// <summary>Requests not yet completed.</summary>
    public int PendingCount => pending.Count;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        // the scene is going away with us; nobody is left to hear these
        pending.Clear();
        foreach (var e in entries.Values)
            if (e.owned && e.asset != null) Scene.Destroy(e.asset);
        entries.Clear();
    }

    /// <summary>Registers an asset made by <paramref name="build"/> at its first load; it should return a template (<c>scene.CreateTemplate</c>).</summary>
    public void Register(string key, Func<Scene, GameObject> build)
    {
        if (!CanRegister(key, build)) return;
        var e = EntryFor(key);
        e.build = build;
        e.template = null;
    }

    /// <summary>Registers a ready-made template under <paramref name="key"/>.</summary>
    public void Register(string key, GameObject template)
    {
        if (!CanRegister(key, template)) return;
        var e = EntryFor(key);
        e.build = null;
        e.template = template;
    }

    public bool IsRegistered(string key) => key != null && entries.ContainsKey(key);

    /// <summary>True while the reference's asset is loaded and not yet released.</summary>
    public bool IsValid(AssetReference? reference) =>
        reference != null && entries.TryGetValue(reference.Key, out var e) && e.loads > 0 && e.asset is { IsDestroyed: false };

    /// <summary>Loads the asset; <paramref name="onComplete"/> gets the template, or null, in a later frame.</summary>
    public void LoadAsync(AssetReference? reference, Action<GameObject?> onComplete) => Enqueue(reference, false, null, onComplete);

    /// <summary>Loads the asset and clones it under <paramref name="parent"/> (null: the root); <paramref name="onComplete"/> gets the clone, or null, in a later frame.</summary>
    public void InstantiateAsync(AssetReference? reference, Transform? parent, Action<GameObject?> onComplete) =>
        Enqueue(reference, true, parent, onComplete);

    /// <summary>Gives back one completed load of the reference's asset; releasing what is not loaded does nothing.</summary>
    public void Release(AssetReference? reference)
    {
        if (reference != null) Release(reference.Key);
    }

    private void Release(string key)
    {
        if (!entries.TryGetValue(key, out var e) || e.loads == 0) return;
        e.loads--;
        if (e.loads > 0) return;
        if (e.owned && e.asset != null) Scene.Destroy(e.asset);
        e.asset = null;
        e.owned = false;
    }

    protected override void Update()
    {
        int frame = Scene.Time.FrameCount;
        // requests made during this pass (from a completion) carry this frame and wait for the next one
        while (pending.Count > 0 && pending.Peek().frame < frame)
        {
            var r = pending.Dequeue();
            Complete(r);
        }
    }

    private void Enqueue(AssetReference? reference, bool instantiate, Transform? parent, Action<GameObject?> onComplete)
    {
        if (onComplete == null) return;
        pending.Enqueue(new Request
        {
            key = reference?.Key ?? "",
            instantiate = instantiate,
            parent = parent,
            onComplete = onComplete,
            frame = Scene.Time.FrameCount,
        });
    }

    private void Complete(Request r)
    {
        var asset = Load(r.key, out var entry);
        if (asset == null || entry == null)
        {
            r.onComplete(null);
            return;
        }
        if (!r.instantiate)
        {
            r.onComplete(asset);
            return;
        }
        if (r.parent != null && r.parent.IsDestroyed)
        {
            Scene.Log.Warning($"asset '{r.key}' was loaded for a parent that is gone; nothing was made");
            Release(r.key);
            r.onComplete(null);
            return;
        }
        r.onComplete(Scene.Instantiate(asset, r.parent));
    }

    private GameObject? Load(string key, out Entry? entry)
    {
        if (key.Length == 0 || !entries.TryGetValue(key, out entry))
        {
            Scene.Log.Warning($"no asset is registered as '{key}'; its load failed");
            entry = null;
            return null;
        }
        if (entry.asset is { IsDestroyed: false })
        {
            entry.loads++;
            return entry.asset;
        }
        entry.loads = 0;
        entry.asset = null;
        entry.owned = false;
        if (entry.template != null)
        {
            if (entry.template.IsDestroyed)
            {
                Scene.Log.Warning($"the template registered as asset '{key}' has been destroyed; its load failed");
                return null;
            }
            entry.asset = entry.template;
        }
        else
        {
            var made = Build(key, entry.build!);
            if (made == null) return null;
            entry.asset = made;
            entry.owned = true;
        }
        entry.loads = 1;
        return entry.asset;
    }

    private GameObject? Build(string key, Func<Scene, GameObject> build)
    {
        GameObject? made;
        try
        {
            made = build(Scene);
        }
        catch (Exception e)
        {
            // a broken builder costs its asset, not the game
            Scene.Log.Warning($"building asset '{key}' failed ({e.GetType().Name}: {e.Message}); its load failed");
            return null;
        }
        if (made == null || made.IsDestroyed)
        {
            Scene.Log.Warning($"the builder of asset '{key}' made nothing; its load failed");
            return null;
        }
        if (!made.Transform.IsChildOf(Scene.Templates.Transform))
        {
            // an object outside the templates is already live in the scene, not something to clone from
            Scene.Log.Warning($"the builder of asset '{key}' made '{made.Name}' outside the templates; destroyed it, its load failed");
            Scene.Destroy(made);
            return null;
        }
        return made;
    }

    private bool CanRegister(string key, object? source)
    {
        if (string.IsNullOrEmpty(key) || source == null)
        {
            Scene.Log.Warning("an asset needs a key and something to load; the registration was ignored");
            return false;
        }
        return true;
    }

    private Entry EntryFor(string key)
    {
        if (!entries.TryGetValue(key, out var e)) entries[key] = e = new Entry();
        return e;
    }
}
