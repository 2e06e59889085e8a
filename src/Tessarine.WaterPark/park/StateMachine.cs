using System;
using Tessarine.Engine;

namespace Tessarine.Park;

/// <summary>A component that runs one <see cref="Action"/> at a time.</summary>
public abstract class StateMachine : Behaviour
{
    /// <summary>The running state, or null before the first one is started.</summary>
    public Action? CurrentAction { get; private set; }

    /// <summary>Stops the running state and starts this one; starting the current state restarts it.</summary>
    public void StartAction(Action action)
    {
        if (action == null) return;
        CurrentAction?.Stop();
        CurrentAction = action;
        action.Start();
        OnActionStarted();
    }

    /// <summary>Called after a state was started.</summary>
    protected virtual void OnActionStarted() { }

    /// <summary>One state: started once, executed every frame while current, stopped when left.</summary>
    [Serializable]
    public abstract class Action
    {
        public virtual void Start() { }
        public virtual void Execute() { }
        public virtual void Stop() { }
    }
}
