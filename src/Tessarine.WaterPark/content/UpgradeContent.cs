using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Text.Json;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Platform;
using Upgrade = Tessarine.Economy.IdleSystem.Upgrade;

namespace Tessarine.Content;

/// <summary>
/// The park's six upgrades and their curves, read from upgrades.json and checked before the game starts, and
/// the registry object that holds them. Positions follow the registry: the visitor purchases of spawners
/// 0–3, then the visitor merge, then the visitor speed.
/// </summary>
/// <remarks>
/// How the shipped numbers were chosen: the tutorial pays for spawner 0's first three visitors (16 + 28 + 48),
/// and three level-1 visitors on a short route earn roughly 3–4 Gold a second, so the next visitor (76), the first
/// merge (55) and the first speed level (120) each come within 10–30 s while board pieces fill the gaps. Each
/// further spawner's first visitor costs about ten times the previous one's, as income grows about 3.4× per
/// visitor level. Speed runs from 2.5 to 6 units a second over 30 levels at a linear price, so it tops out in
/// the mid game instead of becoming the only thing worth buying.
/// </remarks>
public static class UpgradeContent
{
    public const string FileName = "upgrades.json";

    /// <summary>The file's sections in registry order.</summary>
    public static readonly string[] Sections = { "spawner0", "spawner1", "spawner2", "spawner3", "merge", "speed" };

    /// <summary>The file shipped beside the game's assembly.</summary>
    public static string DefaultPath => System.IO.Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>Loads the shipped file and builds the registry under <paramref name="parent"/>.</summary>
    public static IdleSystem Build(Scene scene, Transform? parent) => Build(scene, parent, Load(DefaultPath));

    /// <summary>
    /// Builds the registry object with its adapter. The registry loads the saved levels and hands out the
    /// upgrades in its creation step, so under an inactive parent that happens when the parent is activated.
    /// </summary>
    public static IdleSystem Build(Scene scene, Transform? parent, Upgrade[] upgrades)
    {
        var go = scene.CreateObject("IdleSystem", parent);
        go.SetActive(false);
        var adapter = go.AddComponent<IdleAdapter>();
        var system = go.AddComponent<IdleSystem>();
        system.adapter = adapter;
        system.upgrades = upgrades;
        go.SetActive(true);
        return system;
    }

    public static Upgrade[] Load(string path) => Parse(ContentReader.ReadText(path), path);

    public static Upgrade[] Parse(string json, string fileName) => ContentReader.Parse(json, fileName, static r =>
    {
        var upgrades = new Upgrade[Sections.Length];
        var ids = new Dictionary<int, string>();
        for (int i = 0; i < Sections.Length; i++)
        {
            string s = Sections[i];
            int id = r.Int(s + ".id", 0, int.MaxValue);
            // two upgrades under one id would share one saved level
            if (ids.TryGetValue(id, out var other))
                throw r.Error(s + ".id", $"is {id}, already used by '{other}.id'; every upgrade needs its own id");
            ids[id] = s;
            upgrades[i] = new Upgrade(id, ReadCurve(r, s));
        }
        return upgrades;
    });

    private static IdleData ReadCurve(ContentReader r, string section)
    {
        string curve = r.Choice(section + ".curve", "infinite", "range");
        ulong initialPrice = r.ULong(section + ".initialPrice");
        ulong priceIncrement = r.ULong(section + ".priceIncrement");
        if (curve == "infinite")
        {
            return new IdleDataInfinite
            {
                initialPrice = initialPrice,
                priceIncrement = priceIncrement,
                initialValue = r.OptionalFloat(section + ".initialValue", 0f),
                valueIncrement = r.OptionalFloat(section + ".valueIncrement", 0f),
            };
        }
        var values = r.FloatPair(section + ".valueRange");
        var levels = r.IntPair(section + ".levelsRange");
        if (levels.Y <= levels.X)
            throw new ContentException($"{r.File}: key '{section}.levelsRange' must have its last level above its first, found [{levels.X}, {levels.Y}]");
        if (levels.Y < 1)
            throw new ContentException($"{r.File}: key '{section}.levelsRange' must end at level 1 or above (levels count from 1), found [{levels.X}, {levels.Y}]");
        return new IdleDataRange
        {
            initialPrice = initialPrice,
            priceIncrement = priceIncrement,
            valueRange = values,
            levelsRange = levels,
        };
    }
}
