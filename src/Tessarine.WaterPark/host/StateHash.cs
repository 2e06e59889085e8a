using System;
using System.Collections.Generic;
using System.Globalization;
using Tessarine.Engine;
using Tessarine.Game;

namespace Tessarine.Host;

/// <summary>
/// A hash of the game's state that every run of the same inputs gives again, on any machine: the save's keys and
/// values, the figures of the park and the world position of every active object. Nothing read from the wall clock
/// goes in (the save's time of day is left out), and positions are rounded to a thousandth of a unit first, so the
/// last bits of a float never decide it. FNV-1a, because <see cref="string.GetHashCode()"/> changes every run.
/// </summary>
public static class StateHash
{
    /// <summary>A named piece of the state and its hash; a replay that ends elsewhere names the pieces that differ.</summary>
    public readonly record struct Part(string Name, string Hash);

    // the time of the save is the wall clock's, not the game's
    private static readonly HashSet<string> LeftOut = new(StringComparer.Ordinal) { OfflineEarnings.SavedAtKey };

    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The positions of every active object and the park's figures: cheap enough to take every second of a replay.</summary>
    public static ulong Quick(GameHost game)
    {
        ulong h = Stats(Offset, game.Stats);
        foreach (var root in game.Scene.Roots)
            if (root != game.Scene.Templates) h = Tree(h, root.Transform);
        return h;
    }

    /// <summary>The whole state in parts: the park's figures, each saved key, each object at the root with all below it.</summary>
    public static List<Part> Parts(GameHost game)
    {
        var parts = new List<Part> { new("stats", Hex(Stats(Offset, game.Stats))) };
        var save = game.Scene.Save;
        var keys = new List<string>(save.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            if (LeftOut.Contains(key)) continue;
            parts.Add(new Part("save:" + key, Hex(Text(Offset, save.GetRawJson(key) ?? ""))));
        }
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var root in game.Scene.Roots)
        {
            if (root == game.Scene.Templates || !root.ActiveInHierarchy) continue;
            // objects of one name are told apart by their order
            int n = seen.TryGetValue(root.Name, out int c) ? c + 1 : 1;
            seen[root.Name] = n;
            parts.Add(new Part(n == 1 ? "objects:" + root.Name : $"objects:{root.Name}#{n}", Hex(Tree(Offset, root.Transform))));
        }
        return parts;
    }

    /// <summary>The hash of the whole state, made of its parts in order.</summary>
    public static string Combine(List<Part> parts)
    {
        ulong h = Offset;
        foreach (var p in parts)
        {
            h = Text(h, p.Name);
            h = Text(h, p.Hash);
        }
        return Hex(h);
    }

    public static string Hex(ulong h) => h.ToString("x16", CultureInfo.InvariantCulture);

    public static bool IsHash(string s)
    {
        if (s.Length != 16) return false;
        foreach (char c in s)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    private static ulong Stats(ulong h, GameStats s)
    {
        h = Mix(h, (ulong)s.Visitors);
        h = Mix(h, (ulong)s.Items);
        h = Mix(h, s.Gold);
        return Mix(h, s.GoldEarned);
    }

    private static ulong Tree(ulong h, Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return h;
        h = Text(h, go.Name);
        var p = t.Position;
        h = Mix(h, Round(p.X));
        h = Mix(h, Round(p.Y));
        h = Mix(h, Round(p.Z));
        for (int i = 0; i < t.ChildCount; i++) h = Tree(h, t.GetChild(i));
        // the end of a child list, so a moved child changes the hash
        return Mix(h, 0xff);
    }

    private static ulong Round(float v) => float.IsFinite(v) ? (ulong)(long)MathF.Round(v * 1000f) : 0x7fc0_0000_dead_beefUL;

    private static ulong Text(ulong h, string s)
    {
        foreach (char c in s) h = Mix(h, c);
        return Mix(h, 0x1_0000);
    }

    private static ulong Mix(ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= v & 0xff;
            h *= Prime;
            v >>= 8;
        }
        return h;
    }
}
