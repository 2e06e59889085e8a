/*
 * Keeps int and float settings in two separate tables keyed by name, so one name can hold a value
 * in each. Setters overwrite, and getters return the caller's fallback for a name that was not
 * set.
 */
using System.Collections.Generic;

namespace Tessarine.Engine;

/// <summary>Named integer and float properties the interface renderer honours (for example "_StencilComp").</summary>
public sealed class UIMaterial
{
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, float> floats = new();

    public string Name { get; }

    public UIMaterial(string name) => Name = name;

    /// <summary>The material every image uses unless it asks for another.</summary>
    public static UIMaterial Default { get; } = new("Default UI");

    /// <summary>
    /// Fills new tables, so later changes to the copy leave this material, which may be the shared
    /// Default, as it was.
    /// </summary>
    public UIMaterial Copy()
    {
        var m = new UIMaterial(Name + " (copy)");
        foreach (var kv in ints) m.ints[kv.Key] = kv.Value;
        foreach (var kv in floats) m.floats[kv.Key] = kv.Value;
        return m;
    }

    public void SetInt(string name, int value) => ints[name] = value;
    public int GetInt(string name, int fallback = 0) => ints.TryGetValue(name, out var v) ? v : fallback;
    /// <summary>
    /// Tells a stored 0 from the 0 that GetInt falls back to.
    /// </summary>
    public bool HasInt(string name) => ints.ContainsKey(name);
    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var v) ? v : fallback;
}
