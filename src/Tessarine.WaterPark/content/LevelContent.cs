using System;
using System.Collections.Generic;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Park;
using Tessarine.Platform;

namespace Tessarine.Content;

/// <summary>
/// Puts the park level templates into a level spawner. Each builder makes one level template: a root made
/// with <c>scene.CreateTemplate</c> that carries a <see cref="Level"/>.
/// </summary>
public static class LevelContent
{
    /// <summary>
    /// Builds the templates once and a spawner that plays them as its starting templates first and then as
    /// its random ones. The spawner reads its saved position when it wakes: at once under an active parent,
    /// else when the parent is activated.
    /// </summary>
    public static LevelsGeneratorPrefabs BuildSpawner(Scene scene, IReadOnlyList<Func<Scene, GameObject>> levels, Transform? parent = null)
    {
        var templates = BuildTemplates(scene, levels);
        return MakeSpawner(scene, parent, templates, (GameObject[])templates.Clone());
    }

    /// <summary>As above, with separate builders for the starting and the random templates.</summary>
    public static LevelsGeneratorPrefabs BuildSpawner(Scene scene, IReadOnlyList<Func<Scene, GameObject>> startingLevels,
        IReadOnlyList<Func<Scene, GameObject>> randomLevels, Transform? parent = null) =>
        MakeSpawner(scene, parent, BuildTemplates(scene, startingLevels), BuildTemplates(scene, randomLevels));

    private static LevelsGeneratorPrefabs MakeSpawner(Scene scene, Transform? parent, GameObject[] starting, GameObject[] random)
    {
        var go = scene.CreateObject("LevelsGenerator", parent);
        // the lists must be in place before the creation step reads the saved index against them
        go.SetActive(false);
        var spawner = go.AddComponent<LevelsGeneratorPrefabs>();
        spawner.StartingLevelPrefabsQueue.levelPrefabs = starting;
        spawner.RandomLevelPrefabsQueue.levelPrefabs = random;
        go.SetActive(true);
        return spawner;
    }

    private static GameObject[] BuildTemplates(Scene scene, IReadOnlyList<Func<Scene, GameObject>> levels)
    {
        var templates = new GameObject[levels.Count];
        for (int i = 0; i < templates.Length; i++)
        {
            var t = levels[i](scene);
            if (t == null || !t.Transform.IsChildOf(scene.Templates.Transform))
                throw new ContentException($"level template {i} ('{t?.Name}') is not a template; make its root with scene.CreateTemplate");
            if (t.GetComponent<Level>() == null)
                throw new ContentException($"level template {i} ('{t.Name}') has no Level on its root");
            templates[i] = t;
        }
        return templates;
    }
}
