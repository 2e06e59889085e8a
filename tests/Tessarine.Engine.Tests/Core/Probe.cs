/*
 * Gives the tests one text log per scene and a behaviour that fills it. Probe passes its words
 * through Note to the journal that Journal.Of finds for its scene, and a test reads them with
 * Take, which empties the log. SceneExtensions adds short forms for creating probes and stepping
 * frames.
 */
using System.Runtime.CompilerServices;
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Core;

/// <summary>What happened in a scene, in order, as "object.Event" words.</summary>
internal sealed class Journal
{
    /// <summary>
    /// Keyed weakly by scene: a journal lasts no longer than its scene, and tests with scenes of
    /// their own never see each other's words.
    /// </summary>
    private static readonly ConditionalWeakTable<Scene, Journal> journals = new();
    private readonly List<string> lines = new();

    public static Journal Of(Scene scene) => journals.GetValue(scene, static _ => new Journal());

    public void Add(string line) => lines.Add(line);

    /// <summary>Everything written since the last call, space separated.</summary>
    public string Take()
    {
        var s = string.Join(" ", lines);
        lines.Clear();
        return s;
    }
}

/// <summary>A behaviour that writes every lifecycle call to its scene's journal and runs optional hooks.</summary>
internal class Probe : Behaviour
{
    public Action<Probe>? AtStart, AtUpdate, AtLateUpdate;
    public int Updates;

    protected void Note(string what) => Journal.Of(Scene).Add(Name + "." + what);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() { Note("Start"); AtStart?.Invoke(this); }
    /// <summary>
    /// The count and the word come before the hook, so a hook sees Updates at 1 in the first call,
    /// and whatever it causes is logged behind "Update".
    /// </summary>
    protected internal override void Update() { Updates++; Note("Update"); AtUpdate?.Invoke(this); }
    protected internal override void LateUpdate() { Note("LateUpdate"); AtLateUpdate?.Invoke(this); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationFocus(bool hasFocus) => Note(hasFocus ? "Focus" : "FocusLost");
}

internal static class SceneExtensions
{
    public const float Dt = 1f / 60f;

    public static void Frames(this Scene scene, int count, Action? render = null)
    {
        for (int i = 0; i < count; i++) scene.Frame(Dt, render);
    }

    public static Probe AddProbe(this Scene scene, string name, Transform? parent = null) =>
        scene.CreateObject(name, parent).AddComponent<Probe>();
}
