using System;
using System.Numerics;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.MergeSystem;
using Tessarine.Park;
using static Tessarine.Content.InterfaceBuilder;

namespace Tessarine.Content;

/// <summary>
/// One park level as a template: the board with its cells, groups and sell areas, the slides builder with four
/// paths, four spawners with their buildings, the back path, the pools, a shut finish gate over every entrance,
/// the two zone cameras, the scenery, and the level's own interface (board signs and buttons, spawner buttons)
/// that the level hands to the HUD when an instance wakes.
/// </summary>
public static class ParkTemplate
{
    /// <summary>What every park level shares: the piece and visitor templates and the pop-up.</summary>
    public sealed class Shared
    {
        public required Item[] Items;
        public required Bot[] Visitors;
        public required ScoreTextUI Popup;

        public static Shared Create(Scene scene) => new()
        {
            Items = BoardBuilder.ItemTemplates(scene),
            Visitors = VisitorArt.CreateTemplates(scene),
            Popup = VisitorsBuilder.PopupTemplate(scene),
        };
    }

    /// <summary>The merge-zone camera's pose; the main camera starts there too.</summary>
    public static readonly Vector3 MergeCameraPosition = new(0f, 23f, -14.5f);
    public static readonly Vector3 MergeCameraTarget = new(0f, 0f, 0.6f);
    public const float MergeCameraFov = 54f;

    public static Func<Scene, GameObject> Builder(ParkLook look, BoardNumbers board, Shared shared) =>
        scene => Build(scene, look, board, shared);

    public static GameObject Build(Scene scene, ParkLook look, BoardNumbers board, Shared shared)
    {
        var root = scene.CreateTemplate(look.Name);
        // a fresh transform sits at the origin; the park is laid out in world units from there
        var boardUi = Stretch(scene, "Board Interface", root.Transform);
        var visitorsUi = Stretch(scene, "Visitors Interface", root.Transform);

        var built = BoardBuilder.Build(scene, root.Transform, boardUi, board, shared.Items, look);
        var level = root.AddComponent<Level>();
        level.mergeSystem = built.MergeSystem;
        level.slidesBuilder = ParkBuilder.Build(scene, root.Transform, built.Grid, look);
        level.finishGates = ParkBuilder.BuildGates(scene, root.Transform, level.slidesBuilder);
        VisitorsBuilder.Build(scene, level, visitorsUi, shared.Visitors, shared.Popup, look);
        level.virtualCameras = ZoneCameras(scene, root.Transform);
        level.boardInterface = boardUi;
        level.visitorsInterface = visitorsUi;
        SceneryBuilder.Build(scene, root.Transform, look);
        return root;
    }

    // zone 0 frames the board as the game starts; zone 1 the whole park with the buildings and pools
    private static GameObject[] ZoneCameras(Scene scene, Transform root)
    {
        var merge = scene.CreateObject("Merge Zone Camera", root);
        merge.Transform.Position = MergeCameraPosition;
        merge.Transform.LookAt(MergeCameraTarget);
        merge.AddComponent<VirtualCamera>().FieldOfView = MergeCameraFov;
        var visitors = scene.CreateObject("Visitors Zone Camera", root);
        visitors.Transform.Position = new Vector3(0f, 30f, -11f);
        // aimed past the middle of the deck: the buttons over the buildings need the sky above them
        visitors.Transform.LookAt(new Vector3(0f, 0f, 3.4f));
        visitors.AddComponent<VirtualCamera>().FieldOfView = 60f;
        visitors.SetActive(false);
        return new[] { merge, visitors };
    }
}
