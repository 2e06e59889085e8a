using System;

namespace Tessarine.Engine;

/// <summary>
/// The parameters a model's animation is driven by: named triggers, floats and bools, plus the state the pose
/// code is in. Game code sets them; a pose system reads them each frame and consumes the triggers it acts on.
/// Names are hashed once with <see cref="StringToHash"/>; calls with a cached hash allocate nothing. A parameter
/// comes into being the first time it is declared or set; reading one that does not exist gives its default.
/// </summary>
public sealed class Animator : Behaviour
{
    private const int InitialCapacity = 8;

    // records rather than one array per field, and the first few inside the animator itself: reading a
    // parameter touches the animator's own memory and nothing else, which counts when a crowd's animators are
    // read and written every frame
    private struct Parameter
    {
        public int Id;
        public float Value;
        public AnimatorParameterKind Kind;
    }

    [System.Runtime.CompilerServices.InlineArray(InitialCapacity)]
    private struct InlineParameters
    {
        private Parameter first;
    }

    private InlineParameters inlineParameters;
    // the parameters past the first InitialCapacity, if any
    private Parameter[] moreParameters = Array.Empty<Parameter>();
    private int parameterCount;

    private ref Parameter At(int i) =>
        ref i < InitialCapacity ? ref inlineParameters[i] : ref moreParameters[i - InitialCapacity];

    /// <summary>Raised with the trigger's hash every time a trigger is set.</summary>
    public event Action<int>? OnTrigger;

    /// <summary>Hash of the state the pose code last entered with <see cref="SetState(int)"/>; 0 before any.</summary>
    public int State { get; private set; }

    /// <summary>The state before <see cref="State"/>, for blending out of it; 0 before any.</summary>
    public int PreviousState { get; private set; }

    /// <summary>Scaled seconds since <see cref="State"/> was entered, advanced while the animator is enabled.</summary>
    public float StateTime => clockRunning ? (float)(Scene.Time.TimeSinceStart - stateStart) : heldStateTime;

    // The state time is read off the scene's clock instead of being added up in an Update: a crowd has
    // thousands of animators, and a call to each every frame only to add the frame time is a trip through
    // memory to every one of them. A copy of a running animator keeps its original's start and runs on.
    private double stateStart;
    private float heldStateTime;
    private bool clockRunning;

    public int ParameterCount => parameterCount;

    /// <summary>
    /// A stable id for a parameter or state name (FNV-1a over its characters): the same in every run and on
    /// every machine, so ids can be kept in static fields.
    /// </summary>
    public static int StringToHash(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        unchecked
        {
            uint h = 2166136261;
            for (int i = 0; i < name.Length; i++)
            {
                h ^= name[i];
                h *= 16777619;
            }
            return (int)h;
        }
    }

    protected internal override void OnEnable()
    {
        if (clockRunning) return;
        stateStart = Scene.Time.TimeSinceStart - heldStateTime;
        clockRunning = true;
    }

    protected internal override void OnDisable()
    {
        heldStateTime = StateTime;
        clockRunning = false;
    }

    /// <summary>Declares a float with a starting value (setting it later works the same without declaring).</summary>
    public void AddFloat(string name, float value = 0f) => Set(StringToHash(name), AnimatorParameterKind.Float, value);

    public void AddBool(string name, bool value = false) => Set(StringToHash(name), AnimatorParameterKind.Bool, value ? 1f : 0f);

    /// <summary>Declares a trigger, not set.</summary>
    public void AddTrigger(string name)
    {
        int id = StringToHash(name);
        if (IndexOf(id) < 0) Set(id, AnimatorParameterKind.Trigger, 0f);
    }

    public bool HasParameter(int id) => IndexOf(id) >= 0;
    public bool HasParameter(string name) => HasParameter(StringToHash(name));

    /// <summary>The kind of a parameter, or null when there is none with this id.</summary>
    public AnimatorParameterKind? GetParameterKind(int id)
    {
        int i = IndexOf(id);
        return i >= 0 ? At(i).Kind : null;
    }

    public void SetFloat(int id, float value) => Set(id, AnimatorParameterKind.Float, float.IsNaN(value) ? 0f : value);
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    /// <summary>The float's value; 0 when there is no such parameter.</summary>
    public float GetFloat(int id)
    {
        int i = IndexOf(id);
        return i >= 0 ? At(i).Value : 0f;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetBool(int id, bool value) => Set(id, AnimatorParameterKind.Bool, value ? 1f : 0f);
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    /// <summary>The bool's value; false when there is no such parameter.</summary>
    public bool GetBool(int id)
    {
        int i = IndexOf(id);
        return i >= 0 && At(i).Value != 0f;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    /// <summary>Sets the trigger until it is consumed or reset, and raises <see cref="OnTrigger"/>.</summary>
    public void SetTrigger(int id)
    {
        Set(id, AnimatorParameterKind.Trigger, 1f);
        OnTrigger?.Invoke(id);
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void ResetTrigger(int id)
    {
        int i = IndexOf(id);
        if (i >= 0) At(i).Value = 0f;
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    /// <summary>Whether the trigger is set, leaving it set.</summary>
    public bool IsTriggerSet(int id)
    {
        int i = IndexOf(id);
        return i >= 0 && At(i).Value != 0f;
    }

    /// <summary>Whether the trigger was set; it is cleared either way, so only the first reader sees it.</summary>
    public bool ConsumeTrigger(int id)
    {
        int i = IndexOf(id);
        if (i < 0 || At(i).Value == 0f) return false;
        At(i).Value = 0f;
        return true;
    }

    public bool ConsumeTrigger(string name) => ConsumeTrigger(StringToHash(name));

    /// <summary>Enters a state: the old one becomes <see cref="PreviousState"/> and the state time restarts. Entering the current state again changes nothing.</summary>
    public void SetState(int stateHash)
    {
        if (stateHash == State) return;
        PreviousState = State;
        State = stateHash;
        heldStateTime = 0f;
        stateStart = Scene.Time.TimeSinceStart;
    }

    public void SetState(string stateName) => SetState(StringToHash(stateName));

    private int IndexOf(int id)
    {
        // a handful of parameters: a straight scan beats hashing
        for (int i = 0; i < parameterCount; i++)
            if (At(i).Id == id) return i;
        return -1;
    }

    private void Set(int id, AnimatorParameterKind kind, float value)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            int spill = parameterCount - InitialCapacity;
            if (spill >= 0 && spill == moreParameters.Length) Array.Resize(ref moreParameters, Math.Max(InitialCapacity, moreParameters.Length * 2));
            i = parameterCount++;
            At(i).Id = id;
            At(i).Kind = kind;
        }
        At(i).Value = value;
    }
}
