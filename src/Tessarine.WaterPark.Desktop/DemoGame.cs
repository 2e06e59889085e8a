/*
 * Builds a fixed scene once, in the constructor, and afterwards animates two pieces of its
 * interface. The constructor fills the 3D world through Add and the canvas through Ui and TextAt,
 * keeping the spinner and the ring's image in fields. The desktop loop then drives it through the
 * IHostedGame members: Frame updates those two from the scene clock and passes the frame on to
 * Scene.Frame, which receives the render callback. Nothing is simulated, so Stats stays at zero.
 */
using System;
using System.Numerics;
using Tessarine.Content;
using Tessarine.Engine;
using Tessarine.Platform;
using EngineColor = Tessarine.Engine.Color;

namespace Tessarine.Desktop;

/// <summary>A small stand-in scene that exercises every part of the renderer.</summary>
internal sealed class DemoGame : IHostedGame
{
    public Scene Scene { get; }
    private readonly Transform spinner;
    private readonly Image fill;
    private readonly Text label;

    public DemoGame(CommandLineOptions options, OfflinePublisherSdk sdk)
    {
        Scene = new Scene(options.Seed);
        // The desktop loop reads both values: 60 gives each frame a period of about 16.7 ms, and a
        // VSyncCount of 0 leaves the window's vsync flag off.
        Scene.Time.TargetFrameRate = 60;
        Scene.Time.VSyncCount = 0;
        var s = Scene;
        var cam = s.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 17f, -12f);
        cam.Transform.EulerAngles = new Vector3(55f, 0f, 0f);
        cam.AddComponent<Camera>().FieldOfView = 45f;
        var sun = s.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 140f, 0f);
        sun.AddComponent<Light>();

        Add("Grass", Mesh.Plane(80f, 80f, 1), new Material("grass", new EngineColor(0.45f, 0.78f, 0.33f)), new Vector3(0, -0.5f, 0));
        Add("Deck", Mesh.Box(new Vector3(9f, 0.5f, 13f)), new Material("deck", new EngineColor(0.93f, 0.80f, 0.58f)), new Vector3(0, -0.25f, 0));
        var colors = new[] { "#FF6F61", "#FF9F43", "#FFD93D", "#A8E05F", "#5EE6B5", "#5BC0F8", "#4B7BEC", "#9B6BF2", "#FF7EB9", "#F5C542" };
        // Lays the pieces out four to a row: i = 5 is column 1 of row 1, so x = -1 and z = 1.8,
        // while 8 and 9 form a short third row. The count must not exceed the length of colors,
        // which is indexed by i.
        for (int i = 0; i < 10; i++)
        {
            var m = new Material("piece" + i, EngineColor.FromHex(colors[i])) { Outline = true };
            var p = new Vector3(-3f + (i % 4) * 2f, 0.4f, 4f - (i / 4) * 2.2f);
            var go = Add("Piece" + i, i % 3 == 0 ? Mesh.Sphere(0.6f, 20) : i % 3 == 1 ? Mesh.Box(new Vector3(1.1f, 0.8f, 1.1f)) : Mesh.Cylinder(0.55f, 0.9f, 20), m, p);
            // Parented to the piece, so the 1.1 offset is measured from the piece and not from the
            // world origin.
            var lbl = s.CreateObject("Level", go.Transform);
            lbl.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
            var wl = lbl.AddComponent<WorldLabel>();
            wl.Value = (i + 1).ToString();
        }
        var waterTex = MakeWaterTexture();
        Add("Pool", Mesh.Plane(8f, 3f, 4), new Material("water", new EngineColor(0.25f, 0.80f, 0.85f, 0.78f)) { Transparent = true, UvScroll = new Vector2(0f, 0.35f), Texture = waterTex }, new Vector3(0, 0.05f, -4.8f));
        Add("Tree", Mesh.Cone(1.2f, 3f, 16), new Material("tree", new EngineColor(0.22f, 0.62f, 0.28f)), new Vector3(6.5f, -0.5f, 3f));
        Add("Ring", Mesh.Torus(0.6f, 0.2f, 24, 10), new Material("ring", EngineColor.FromHex("#FF6F61")), new Vector3(5.5f, 0f, -3f));

        var canvasGo = s.CreateUIObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        var root = canvasGo.Transform;
        var pill = Ui(root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(380, 110), UiArt.Pill, new EngineColor(0.10f, 0.16f, 0.32f, 0.7f), ImageType.Sliced);
        Ui(pill, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(110, 110), UiArt.Coin, EngineColor.White, ImageType.Simple);
        label = TextAt(pill, "12.5k", 64);
        var button = Ui(root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(560, 200), UiArt.Button, EngineColor.FromHex("#43C463"), ImageType.Sliced);
        TextAt(button, "等级 5  购买", 72);
        var gear = Ui(root, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(130, 130), UiArt.Button, EngineColor.FromHex("#5BC0F8"), ImageType.Sliced);
        Ui(gear, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(90, 90), UiArt.Gear, EngineColor.White, ImageType.Simple);
        // Kept in a field because Frame sets its rotation anew on every call.
        spinner = Ui(root, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(110, -110), new Vector2(120, 120), UiArt.Loader, EngineColor.White, ImageType.Simple);
        var ring = Ui(root, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(270, -110), new Vector2(120, 120), UiArt.Circle, new EngineColor(1f, 1f, 1f, 0.9f), ImageType.Filled);
        // Ui returns only the transform, so the image is fetched back from its object; it cannot
        // be null, as Ui has just added one.
        fill = ring.GameObject.GetComponent<Image>()!;
        fill.FillMethod = FillMethod.Radial360;
        var bar = Ui(root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 320), new Vector2(600, 60), UiArt.Pill, new EngineColor(0.1f, 0.15f, 0.3f, 0.6f), ImageType.Sliced);
        bar.GameObject.AddComponent<Mask>();
        // 420 of the bar's 600 units is 0.7, matching the "7 / 10" text; change the two together.
        var barFill = Ui(bar, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(420, 60), UiArt.Pill, EngineColor.FromHex("#FFD93D"), ImageType.Sliced);
        TextAt(bar, "7 / 10", 44);
        _ = barFill;
        // Until this call OfflinePublisherSdk.Tick returns without counting, so its one-second
        // delay starts here.
        sdk.Initialize();
    }

    private GameObject Add(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = Scene.CreateObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    /// <summary>
    /// The object takes the sprite's name, so elements sharing a sprite share a name too. The cast
    /// needs CreateUIObject to supply a RectTransform and throws otherwise.
    /// </summary>
    private Transform Ui(Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, Sprite sprite, EngineColor color, ImageType type)
    {
        var go = Scene.CreateUIObject(sprite.Name, parent);
        ((RectTransform)go.Transform).Place(anchor, pivot, pos, size);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.Type = type;
        return go.Transform;
    }

    private Text TextAt(Transform parent, string value, float size)
    {
        var go = Scene.CreateUIObject("Label", parent);
        ((RectTransform)go.Transform).Stretch();
        var t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.OutlineWidth = 5f;
        return t;
    }

    /// <summary>
    /// Fills a 64 by 64 RGBA image with opaque greys; the pool's colour and its 0.78 alpha come
    /// from the material.
    /// </summary>
    private static Sprite MakeWaterTexture()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Both sines have weight 0.25 around 0.5, so w stays within 0 to 1 and v within
                // 200 to 255; at x = 0, y = 0, w is 0.5 and v is 227 after truncation. The y
                // factors are close to 2π/32, so the waves repeat every 32 rows and the top and
                // bottom edges meet while UvScroll moves the texture vertically.
                float w = 0.5f + 0.25f * MathF.Sin(x * 0.2f + MathF.Sin(y * 0.1963f) * 2f) + 0.25f * MathF.Sin(y * 0.0982f * 2f);
                byte v = (byte)(200 + 55 * Math.Clamp(w, 0f, 1f));
                int i = (y * n + x) * 4;
                px[i] = v; px[i + 1] = v; px[i + 2] = v; px[i + 3] = 255;
            }
        return new Sprite("water", n, n, px);
    }

    /// <summary>
    /// The animated values are set before Scene.Frame so that the picture drawn during that call
    /// shows them.
    /// </summary>
    public void Frame(float unscaledDelta, Action? render)
    {
        spinner.LocalRotation = MathX.Euler(0f, 0f, -Scene.Time.Now * 360f);
        // Fills in about 3.3 seconds and starts over: at 5 seconds, 1.5 % 1 gives 0.5.
        fill.FillAmount = (Scene.Time.Now * 0.3f) % 1f;
        Scene.Frame(unscaledDelta, render);
    }

    public void SetFocus(bool hasFocus) => Scene.SetApplicationFocus(hasFocus);
    /// <summary>
    /// Makes the same call as SetFocus(false), so a scene that has already lost focus is told
    /// again.
    /// </summary>
    public void Shutdown() => Scene.SetApplicationFocus(false);
    /// <summary>
    /// A bench line for this game therefore shows zero visitors, items and gold, while its frame
    /// times are real.
    /// </summary>
    public GameStats Stats => new(0, 0, 0, 0);
}
