/*
 * Plants 21 trees or hedges around a park from one random sequence seeded by its look. Build picks
 * a spot, size and turn for each, then hands the empty tree object to the method for the look's
 * scenery kind, which assembles it through Part from the static meshes and materials. Parts are
 * placed in the tree's local space, so they follow its scale and rotation. Because the whole
 * scatter draws on a single sequence, adding, removing or reordering a draw changes what comes
 * after it.
 */
using System;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Content;

/// <summary>The trees and bushes round a park, in the kind its look asks for, scattered the same way every run.</summary>
public static class SceneryBuilder
{
    private static readonly Mesh Trunk = Mesh.Cylinder(0.18f, 1.4f, 10);
    private static readonly Mesh Round = Mesh.Sphere(1.1f, 14);
    private static readonly Mesh Cone = Mesh.Cone(1.1f, 2.6f, 12);
    private static readonly Mesh PalmSegment = Mesh.Cylinder(0.14f, 0.9f, 8);
    private static readonly Mesh Frond = Mesh.Box(new Vector3(0.42f, 0.06f, 1.7f));
    private static readonly Mesh Coconut = Mesh.Sphere(0.14f, 8);
    private static readonly Mesh PineTier = Mesh.Cone(1f, 1.5f, 10);
    private static readonly Mesh Rock = Mesh.Sphere(0.5f, 8);
    private static readonly Mesh Bush = Mesh.Sphere(0.6f, 10);
    private static readonly Mesh Petal = Mesh.Sphere(0.22f, 8);

    private static readonly Material Bark = new("Tree Trunk", Color.FromHex("#8B5A3C"));
    private static readonly Material PalmBark = new("Palm Trunk", Color.FromHex("#B08456"));
    /// <summary>
    /// Orchard uses index 0 for round crowns and 1 and 2 for cones.
    /// </summary>
    private static readonly Material[] Leaves =
    {
        new("Tree Crown", Color.FromHex("#3FA34D")), new("Tree Crown", Color.FromHex("#2E8B4A")), new("Tree Crown", Color.FromHex("#4DB25A")),
    };
    private static readonly Material PalmLeaf = new("Palm Frond", Color.FromHex("#3DBB5E"));
    private static readonly Material CoconutShell = new("Coconut", Color.FromHex("#6B4A2B"));
    private static readonly Material PineNeedles = new("Pine", Color.FromHex("#2F7A4A"));
    private static readonly Material Stone = new("Rock", Color.FromHex("#A6A39A"));
    private static readonly Material BlossomPink = new("Blossom", Color.FromHex("#F7A8C8"));
    private static readonly Material BlossomWhite = new("Blossom", Color.FromHex("#FFF0F5"));
    private static readonly Material Hedge = new("Bush", Color.FromHex("#4DB25A"));

    /// <summary>
    /// Must be at least 2: the row's spacing divides by Backdrop - 1.
    /// </summary>
    private const int Backdrop = 7;

    public static void Build(Scene scene, Transform levelRoot, ParkLook look)
    {
        var root = scene.CreateObject("Scenery", levelRoot);
        var rnd = new System.Random(look.Seed);
        // fourteen along both sides, then a row behind the buildings, where both zone cameras see them
        for (int i = 0; i < 14 + Backdrop; i++)
        {
            Vector3 at;
            float size;
            if (i < 14)
            {
                // Even trees go left and odd ones right, so neighbours on one side are 5.2 apart
                // in z before the jitter of up to 1. The distance from the centre line is 9 to 15.
                float side = i % 2 == 0 ? -1f : 1f;
                at = new Vector3(side * (9f + (float)rnd.NextDouble() * 6f), 0f, -6f + i * 2.6f + (float)rnd.NextDouble());
                size = 0.8f + (float)rnd.NextDouble() * 0.6f;
            }
            else
            {
                // The number 14 is also the loop's split point, so change them together. With
                // seven trees the step is 17 / 6, about 2.83, running x from -8.5 to 8.5, give or
                // take 0.6.
                int k = i - 14;
                at = new Vector3(-8.5f + k * (17f / (Backdrop - 1)) + ((float)rnd.NextDouble() - 0.5f) * 1.2f, 0f, 12.6f + (float)rnd.NextDouble() * 2.5f);
                size = 1f + (float)rnd.NextDouble() * 0.4f;
            }
            var tree = scene.CreateObject("Tree", root.Transform);
            tree.Transform.Position = at;
            tree.Transform.LocalScale = new Vector3(size);
            tree.Transform.LocalRotation = MathX.Euler(0f, (float)rnd.NextDouble() * 360f, 0f);
            switch (look.Trees)
            {
                case ParkLook.Scenery.Orchard: Orchard(scene, tree.Transform, i); break;
                case ParkLook.Scenery.Palms: Palm(scene, tree.Transform, rnd); break;
                case ParkLook.Scenery.Pines: Pine(scene, tree.Transform, i); break;
                case ParkLook.Scenery.Blossom: Blossom(scene, tree.Transform, i); break;
            }
        }
    }

    private static void Orchard(Scene scene, Transform tree, int i)
    {
        Part(scene, tree, Trunk, Bark, new Vector3(0f, 0.7f, 0f));
        // Along the sides the parity of i also decides the side, so cones on the left take shade 1
        // and those on the right shade 2.
        if (i % 3 == 0) Part(scene, tree, Round, Leaves[0], new Vector3(0f, 1.9f, 0f));
        else Part(scene, tree, Cone, Leaves[i % 2 == 0 ? 1 : 2], new Vector3(0f, 1.2f, 0f));
    }

    // a trunk of leaning segments and a crown of drooping fronds
    private static void Palm(Scene scene, Transform tree, System.Random rnd)
    {
        var top = Vector3.Zero;
        // Palms take this one extra draw per tree, so with an equal seed they scatter differently
        // from the other kinds.
        float lean = 6f + (float)rnd.NextDouble() * 8f;
        for (int k = 0; k < 4; k++)
        {
            var seg = Part(scene, tree, PalmSegment, PalmBark, top + new Vector3(0f, 0.45f, 0f));
            // The tilt grows with each segment and bends the trunk: a lean of 10 gives 0, 5, 10
            // and 15 degrees.
            seg.Transform.LocalRotation = MathX.Euler(0f, 0f, lean * k * 0.5f);
            // Advances along the tilted segment by 0.85, less than its 0.9 length, so the segments
            // overlap. After the loop, top is where the crown hangs.
            top += Vector3.Transform(new Vector3(0f, 0.85f, 0f), seg.Transform.LocalRotation);
        }
        for (int f = 0; f < 6; f++)
        {
            // An empty pivot carries the turn around the trunk, so the leaf below it needs only an
            // outward offset and a droop.
            var frond = scene.CreateObject("Frond", tree);
            frond.Transform.LocalPosition = top;
            frond.Transform.LocalRotation = MathX.Euler(0f, f * 60f, 0f);
            var leaf = Part(scene, frond.Transform, Frond, PalmLeaf, new Vector3(0f, -0.15f, 0.8f));
            leaf.Transform.LocalRotation = MathX.Euler(22f, 0f, 0f);
        }
        // A step of 2.1 radians is about 120 degrees, spacing the three evenly.
        for (int c = 0; c < 3; c++)
            Part(scene, tree, Coconut, CoconutShell, top + new Vector3(MathF.Cos(c * 2.1f) * 0.18f, -0.2f, MathF.Sin(c * 2.1f) * 0.18f));
    }

    private static void Pine(Scene scene, Transform tree, int i)
    {
        Part(scene, tree, Trunk, Bark, new Vector3(0f, 0.5f, 0f));
        for (int k = 0; k < 3; k++)
        {
            var tier = Part(scene, tree, PineTier, PineNeedles, new Vector3(0f, 1.1f + k * 0.8f, 0f));
            // Widths shrink 1.25, 0.95, 0.65 going up, while the height scale stays 1.
            float s = 1.25f - k * 0.3f;
            tier.Transform.LocalScale = new Vector3(s, 1f, s);
        }
        // a boulder at the foot of every other pine
        if (i % 2 == 1)
        {
            var rock = Part(scene, tree, Rock, Stone, new Vector3(1.1f, 0.15f, 0.4f));
            rock.Transform.LocalScale = new Vector3(1.3f, 0.6f, 1f);
        }
    }

    private static void Blossom(Scene scene, Transform tree, int i)
    {
        if (i % 3 == 2)
        {
            // a flowering hedge between the trees
            var bush = Part(scene, tree, Bush, Hedge, new Vector3(0f, 0.4f, 0f));
            bush.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1.1f);
            // The flowers hang on the tree rather than the bush, so the bush's flattening doesn't
            // squash them. They run from x -0.7 to 0.7, alternating in colour and depth.
            for (int k = 0; k < 5; k++)
                Part(scene, tree, Petal, k % 2 == 0 ? BlossomPink : BlossomWhite, new Vector3(-0.7f + k * 0.35f, 0.8f, (k % 2) * 0.3f - 0.15f));
            return;
        }
        Part(scene, tree, Trunk, Bark, new Vector3(0f, 0.7f, 0f));
        var crown = Part(scene, tree, Round, i % 2 == 0 ? BlossomPink : BlossomWhite, new Vector3(0f, 1.9f, 0f));
        crown.Transform.LocalScale = new Vector3(1.15f, 0.9f, 1.15f);
    }

    private static GameObject Part(Scene scene, Transform parent, Mesh mesh, Material material, Vector3 at)
    {
        // Returns the object so callers can scale or rotate it afterwards; the mesh and material
        // are shared between trees, so vary a part through its transform.
        var go = scene.CreateObject(material.Name, parent);
        go.Transform.LocalPosition = at;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        return go;
    }
}
