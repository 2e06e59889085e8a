using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using ArchUnitNET.Domain;
using ArchUnitNET.Loader;
using Tessarine.Host;

namespace Tessarine.Tests;

/// <summary>
/// The game's namespaces form layers, each using only those below it: calls point down, events point up. The
/// compiled game is read, so a dependency hidden in a lambda, a field type or a generic argument counts too.
/// </summary>
public class ArchitectureTests
{
    /// <summary>Bottom first. A namespace may use its own layer's and any lower layer's types.</summary>
    public static readonly string[][] Layers =
    {
        new[] { "Tessarine.Util" },
        new[] { "Tessarine.Platform" },
        new[] { "Tessarine.Locale" },
        new[] { "Tessarine.Input", "Tessarine.CameraRig" },
        new[] { "Tessarine.Effects" },
        new[] { "Tessarine.Controls" },
        new[] { "Tessarine.Economy" },
        new[] { "Tessarine.MergeSystem", "Tessarine.Park" },
        new[] { "Tessarine.Game" },
        new[] { "Tessarine.Interface" },
        new[] { "Tessarine.Debug" },
        new[] { "Tessarine.Content.Art" },
        new[] { "Tessarine.Content" },
        new[] { "Tessarine.Host" },
    };

    private static readonly Lazy<Architecture> Game = new(() =>
        new ArchLoader().LoadAssemblies(typeof(GameHost).Assembly).Build());

    private static int LayerOf(string ns)
    {
        for (int i = 0; i < Layers.Length; i++)
            if (Array.IndexOf(Layers[i], ns) >= 0) return i;
        return -1;
    }

    private static string Outer(IType t)
    {
        // nested and compiler-made types count as their outermost declaring type
        var name = t.FullName;
        int cut = name.IndexOfAny(new[] { '+', '/' });
        return cut < 0 ? name : name[..cut];
    }

    /// <summary>Every dependency of a type on a type of a higher layer, as "Origin -> Target", outermost types.</summary>
    public static SortedSet<string> BackEdges(Architecture arch)
    {
        var edges = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in arch.Types)
        {
            int from = LayerOf(type.Namespace?.FullName ?? "");
            if (from < 0) continue;
            foreach (var dep in type.Dependencies)
            {
                int to = LayerOf(dep.Target?.Namespace?.FullName ?? "");
                if (to > from) edges.Add($"{Outer(type)} -> {Outer(dep.Target!)}");
            }
        }
        return edges;
    }

    [Fact]
    public void Every_namespace_of_the_game_has_a_layer()
    {
        var unplaced = Game.Value.Namespaces
            .Select(n => n.FullName)
            .Where(n => n.StartsWith("Tessarine", StringComparison.Ordinal) && Game.Value.Types.Any(t => t.Namespace.FullName == n))
            .Where(n => LayerOf(n) < 0)
            .ToList();
        Assert.Empty(unplaced);
    }

    [Fact]
    public void No_type_uses_a_type_of_a_higher_layer()
    {
        var edges = BackEdges(Game.Value);
        Assert.True(edges.Count == 0, "types that reach up a layer (raise an event the upper layer listens to, or move the type):\n" + string.Join("\n", edges));
    }

    [Fact]
    public void A_planted_back_edge_fails_the_check()
    {
        var withPlant = new ArchLoader().LoadAssemblies(typeof(GameHost).Assembly, typeof(ArchitectureTests).Assembly).Build();
        Assert.Contains("Tessarine.Interface.PlantedBackEdge -> Tessarine.Debug.DebugMenu", BackEdges(withPlant));
    }

    /// <summary>The repository's root, found from the test's own folder.</summary>
    private static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tessarine.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("no Tessarine.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>The game's folders whose namespace the game's API names otherwise than the folder.</summary>
    private static readonly Dictionary<string, string> NamedByTheApi = new()
    {
        ["camera"] = "CameraRig",
        ["merge"] = "MergeSystem",
        ["ui"] = "Interface",
    };

    private static string ExpectedNamespace(string project, string rootNamespace, string relativeFolder, bool oneNamespace)
    {
        if (oneNamespace || relativeFolder.Length == 0) return rootNamespace;
        var parts = relativeFolder.Split(Path.DirectorySeparatorChar)
            .Select(p => NamedByTheApi.TryGetValue(p, out var named) && project == "Tessarine.WaterPark" ? named : char.ToUpperInvariant(p[0]) + p[1..]);
        return rootNamespace + "." + string.Join(".", parts);
    }

    public static TheoryData<string, string, bool> Projects => new()
    {
        { "src/Tessarine.WaterPark", "Tessarine", false },
        { "src/Tessarine.WaterPark.Desktop", "Tessarine.Desktop", false },
        // the engine's Scene is one partial class with a part in each subsystem's folder
        { "src/Tessarine.Engine", "Tessarine.Engine", true },
    };

    [Theory]
    [MemberData(nameof(Projects))]
    public void Every_file_declares_its_folders_namespace(string project, string rootNamespace, bool oneNamespace)
    {
        var dir = Path.Combine(Root(), project);
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(dir, Path.GetDirectoryName(file)!);
            if (rel.StartsWith("bin", StringComparison.Ordinal) || rel.StartsWith("obj", StringComparison.Ordinal)) continue;
            if (rel == ".") rel = "";
            var declared = Regex.Match(File.ReadAllText(file), @"^namespace ([\w.]+);", RegexOptions.Multiline).Groups[1].Value;
            var expected = ExpectedNamespace(Path.GetFileName(project), rootNamespace, rel, oneNamespace);
            if (declared != expected) wrong.Add($"{Path.GetRelativePath(dir, file)}: {declared}, expected {expected}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
