using System.Collections;
using System.Collections.Generic;

namespace Tessarine.Engine;

/// <summary>A component with the lifecycle: Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy.</summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled; // OnEnable ran and OnDisable has not yet
    internal bool destroyCalled;
    internal int registryIndex = -1;
    internal int updateIndex = -1;     // slot in the scene's list of behaviours that have an Update
    internal int lateUpdateIndex = -1; // the same for LateUpdate
    internal bool awaitingStart;       // listed in the scene's Start pass

    /// <summary>Whether the behaviour runs; OnEnable/OnDisable fire when this changes while its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject != null) GameObject.Scene.RefreshEnabled(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && GameObject != null && GameObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>
    /// Called a couple of behaviours ahead of this one's Update and LateUpdate: hint (<see cref="MemoryHint"/>)
    /// the other objects that call will read, so they arrive while earlier behaviours run. Must not change
    /// anything. The behaviour itself is hinted already.
    /// </summary>
    protected internal virtual void PrefetchFrameData() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>Trigger contact began between one of this object's colliders and another collider.</summary>
    protected internal virtual void OnTriggerEnter(Component other) { }

    /// <summary>Trigger contact ended.</summary>
    protected internal virtual void OnTriggerExit(Component other) { }

    /// <summary>Starts a routine owned by this behaviour; it stops when the behaviour is disabled or destroyed.</summary>
    public Routine StartCoroutine(IEnumerator<Wait> routine) => Scene.Coroutines.Start(this, routine);

    /// <summary>Stops a routine started by this behaviour; a stale handle does nothing.</summary>
    public void StopCoroutine(Routine handle) => Scene.Coroutines.Stop(handle);

    public void StopAllCoroutines() => Scene.Coroutines.StopAll(this);
}
