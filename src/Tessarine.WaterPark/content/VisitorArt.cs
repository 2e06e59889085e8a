using System;
using System.Collections.Generic;
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Park;
using Tessarine.Util;

namespace Tessarine.Content;

/// <summary>
/// The visitors' looks: small low-poly figures in bright swimsuits, every skin tone, and an accessory that
/// grows grander with the level (sunglasses, a swim cap, a snorkel, a sun hat, a rubber ring, a crown), six
/// looks and round again. Each look is a template of body parts on pivots that <see cref="CharacterPose"/> moves.
/// </summary>
public static class VisitorArt
{
    public const int Looks = 6;
    public const string Tag = "Bot";

    // pivots: the hips above the feet, the neck and shoulders above the hips
    public const float HipHeight = 0.34f;
    public const float NeckHeight = 0.38f;
    public const float ShoulderHeight = 0.29f;

    /// <summary>Walking speed of a template; the speed upgrade sets the real one.</summary>
    public const float TemplateSpeed = 2.5f;

    private readonly record struct Look(Color Suit, Color Trim, Color Skin, Color Hair);

    private static readonly Look[] looks =
    {
        new(Color.FromHex("#FF5E5B"), Color.FromHex("#FFFFFF"), Color.FromHex("#F5D3BE"), Color.FromHex("#F2C94C")), // coral, fair, blond
        new(Color.FromHex("#17C3B2"), Color.FromHex("#FFE066"), Color.FromHex("#D9A27A"), Color.FromHex("#4A2C1D")), // turquoise, tan
        new(Color.FromHex("#FFD23F"), Color.FromHex("#3D7BFF"), Color.FromHex("#8D5A3B"), Color.FromHex("#1E1410")), // yellow, brown
        new(Color.FromHex("#9B5DE5"), Color.FromHex("#F15BB5"), Color.FromHex("#F0C8A0"), Color.FromHex("#B5442C")), // violet, light, red hair
        new(Color.FromHex("#00BBF9"), Color.FromHex("#FEE440"), Color.FromHex("#5A3825"), Color.FromHex("#120C08")), // sky, deep
        new(Color.FromHex("#F72585"), Color.FromHex("#FFD166"), Color.FromHex("#C68B59"), Color.FromHex("#2B1B12")), // magenta, golden tan
    };

    private sealed class Parts
    {
        public Mesh Body = null!, Head = null!, Arm = null!, Leg = null!;
    }

    private static readonly Parts?[] cache = new Parts?[Looks];

    /// <summary>0-based look of a visitor level; levels cycle after six.</summary>
    public static int LookOf(int level) => ((level - 1) % Looks + Looks) % Looks;

    /// <summary>The swimsuit colour of a level, for anything that wants to match a visitor.</summary>
    public static Color SuitColor(int level) => looks[LookOf(level)].Suit;

    /// <summary>One template per look, for the visitor manager's list (level k uses index k − 1, wrapping).</summary>
    public static Bot[] CreateTemplates(Scene scene)
    {
        var templates = new Bot[Looks];
        for (int i = 0; i < Looks; i++) templates[i] = CreateTemplate(scene, i + 1);
        return templates;
    }

    /// <summary>An inactive visitor template for a level's look, ready for <c>scene.Instantiate</c>.</summary>
    public static Bot CreateTemplate(Scene scene, int level)
    {
        int look = LookOf(level);
        var parts = cache[look] ?? Once.Publish(ref cache[look], Build(looks[look], look));

        var root = scene.CreateTemplate("Visitor L" + (look + 1));
        root.Tag = Tag;
        var animator = root.AddComponent<Animator>();
        animator.AddTrigger("Run");
        animator.AddTrigger("Slide");
        animator.AddTrigger("Fall");
        animator.AddFloat("Speed", 1f);
        animator.AddFloat("Y", 1f);

        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = 0.22f;
        collider.Height = 0.9f;
        collider.Center = new Vector3(0f, 0.45f, 0f);

        var bot = root.AddComponent<Bot>();
        bot.Level = level;
        bot.movement.speed = TemplateSpeed;
        bot.movement.rotate = true;
        bot.movement.rotationSmoothness = 0.2f;
        bot.view.animator = animator;
        // about a fifth of a unit: close enough to the entrance to get on without a visible jump
        bot.moveToSlidesState.minDistance = 0.04f;

        // a crowd is hundreds of figures: only the body throws a shadow, and the thin limbs go without an
        // outline, which halves the figure's draws at no cost a player sees from the park camera
        var material = new Material("Visitor", Color.White) { Outline = true };
        var limbs = new Material("Visitor Limbs", Color.White);
        var model = Part(scene, "Model", root.Transform, new Vector3(0f, HipHeight, 0f), parts.Body, material, shadow: true);
        var pose = root.AddComponent<CharacterPose>();
        pose.animator = animator;
        pose.model = model;
        pose.head = Part(scene, "Head", model, new Vector3(0f, NeckHeight, 0f), parts.Head, material, shadow: false);
        pose.armLeft = Part(scene, "Arm L", model, new Vector3(-0.2f, ShoulderHeight, 0f), parts.Arm, limbs, shadow: false);
        pose.armRight = Part(scene, "Arm R", model, new Vector3(0.2f, ShoulderHeight, 0f), parts.Arm, limbs, shadow: false);
        pose.legLeft = Part(scene, "Leg L", model, new Vector3(-0.085f, 0f, 0f), parts.Leg, limbs, shadow: false);
        pose.legRight = Part(scene, "Leg R", model, new Vector3(0.085f, 0f, 0f), parts.Leg, limbs, shadow: false);
        return bot;
    }

    private static Transform Part(Scene scene, string name, Transform parent, Vector3 local, Mesh mesh, Material material, bool shadow)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = local;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        mr.CastShadows = shadow;
        return go.Transform;
    }

    private static Parts Build(Look l, int look)
    {
        var body = new List<Mesh>();
        var bodyAt = new List<Matrix4x4>();
        // torso in skin, the swimsuit over hips and belly, a stripe of trim
        Add(body, bodyAt, Mesh.Capsule(0.16f, 0.46f, 7).WithColor(l.Skin), Matrix4x4.CreateScale(1f, 1f, 0.8f) * T(0f, 0.2f, 0f));
        Add(body, bodyAt, Mesh.Capsule(0.172f, 0.3f, 7).WithColor(l.Suit), Matrix4x4.CreateScale(1f, 1f, 0.82f) * T(0f, 0.08f, 0f));
        Add(body, bodyAt, Mesh.Cylinder(0.175f, 0.035f, 8).WithColor(l.Trim), Matrix4x4.CreateScale(1f, 1f, 0.82f) * T(0f, 0.16f, 0f));
        if (look % 2 == 0)
        {
            // a one-piece: the suit goes up to the chest with straps
            Add(body, bodyAt, Mesh.Capsule(0.167f, 0.3f, 7).WithColor(l.Suit), Matrix4x4.CreateScale(1f, 1f, 0.82f) * T(0f, 0.2f, 0f));
            for (int side = -1; side <= 1; side += 2)
                Add(body, bodyAt, Mesh.Box(new Vector3(0.04f, 0.12f, 0.26f)).WithColor(l.Suit), T(side * 0.09f, 0.34f, 0f));
        }
        // the rubber ring sits round the waist
        if (look == 4)
            Add(body, bodyAt, Mesh.Torus(0.24f, 0.08f, 14, 8).WithColor(Color.FromHex("#FFD400")), T(0f, 0.12f, 0f));

        var head = new List<Mesh>();
        var headAt = new List<Matrix4x4>();
        Add(head, headAt, Mesh.Cylinder(0.055f, 0.1f, 8).WithColor(l.Skin), T(0f, 0.02f, 0f));
        Add(head, headAt, Mesh.Sphere(0.14f, 8).WithColor(l.Skin), T(0f, 0.16f, 0f));
        // hair on the crown and the back of the head
        Add(head, headAt, Mesh.Sphere(0.147f, 8).WithColor(l.Hair), Matrix4x4.CreateScale(1f, 0.75f, 1f) * T(0f, 0.2f, -0.02f));
        // eyes, so a figure shows which way it faces
        for (int side = -1; side <= 1; side += 2)
            Add(head, headAt, Mesh.Sphere(0.022f, 4).WithColor(Color.FromHex("#1A1A2E")), T(side * 0.05f, 0.18f, 0.128f));
        Accessory(look, l, head, headAt);

        var arm = Mesh.Combine("Visitor Arm", new[] { Mesh.Capsule(0.05f, 0.3f, 6).WithColor(l.Skin) }, new[] { T(0f, -0.13f, 0f) });
        var leg = Mesh.Combine("Visitor Leg", new[]
        {
            Mesh.Capsule(0.065f, 0.36f, 6).WithColor(l.Skin),
            Mesh.Capsule(0.072f, 0.14f, 6).WithColor(l.Suit),
            Mesh.Box(new Vector3(0.1f, 0.05f, 0.16f)).WithColor(l.Skin.Darker(0.9f)),
        }, new[] { T(0f, -0.17f, 0f), T(0f, -0.04f, 0f), T(0f, -0.315f, 0.04f) });

        return new Parts
        {
            Body = Mesh.Combine("Visitor Body L" + (look + 1), body.ToArray(), bodyAt.ToArray()),
            Head = Mesh.Combine("Visitor Head L" + (look + 1), head.ToArray(), headAt.ToArray()),
            Arm = arm,
            Leg = leg,
        };
    }

    private static void Accessory(int look, Look l, List<Mesh> m, List<Matrix4x4> at)
    {
        switch (look)
        {
            case 0: // sunglasses
                Add(m, at, Mesh.Box(new Vector3(0.24f, 0.055f, 0.03f)).WithColor(Color.FromHex("#15151F")), T(0f, 0.18f, 0.135f));
                break;
            case 1: // swim cap over the hair
                Add(m, at, Mesh.Sphere(0.155f, 8).WithColor(l.Trim), Matrix4x4.CreateScale(1f, 0.8f, 1f) * T(0f, 0.2f, -0.01f));
                break;
            case 2: // snorkel mask and tube
                Add(m, at, Mesh.Box(new Vector3(0.22f, 0.09f, 0.05f)).WithColor(Color.FromHex("#7FDBFF")), T(0f, 0.18f, 0.13f));
                Add(m, at, Mesh.Cylinder(0.018f, 0.26f, 6).WithColor(l.Trim), T(0.15f, 0.26f, 0.02f));
                break;
            case 3: // straw sun hat
                Add(m, at, Mesh.Cylinder(0.26f, 0.02f, 10).WithColor(Color.FromHex("#F2D28B")), T(0f, 0.25f, 0f));
                Add(m, at, Mesh.Cylinder(0.13f, 0.1f, 9).WithColor(Color.FromHex("#F2D28B")), T(0f, 0.3f, 0f));
                Add(m, at, Mesh.Cylinder(0.135f, 0.03f, 9).WithColor(l.Trim), T(0f, 0.27f, 0f));
                break;
            case 4: // goggles pushed up, to go with the ring
                Add(m, at, Mesh.Box(new Vector3(0.26f, 0.04f, 0.04f)).WithColor(l.Trim), T(0f, 0.24f, 0.12f));
                break;
            default: // a golden crown for the grandest visitors
                Add(m, at, Mesh.Cylinder(0.11f, 0.06f, 8).WithColor(Color.FromHex("#FFC83D")), T(0f, 0.32f, 0f));
                for (int k = 0; k < 5; k++)
                {
                    float a = k * MathF.Tau / 5f;
                    Add(m, at, Mesh.Cone(0.03f, 0.08f, 6).WithColor(Color.FromHex("#FFC83D")), T(MathF.Cos(a) * 0.09f, 0.34f, MathF.Sin(a) * 0.09f));
                }
                break;
        }
    }

    private static void Add(List<Mesh> parts, List<Matrix4x4> at, Mesh mesh, Matrix4x4 m)
    {
        parts.Add(mesh);
        at.Add(m);
    }

    private static Matrix4x4 T(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
}
