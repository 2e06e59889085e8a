using System;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>
/// The root of an interface tree. It scales a reference layout (1080×1920 by default) to the screen:
/// the scale factor keeps the whole reference size visible, and the canvas grows in the other direction.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Canvases with a higher order draw on top and are hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>One canvas unit is one screen pixel, whatever the screen size (developer overlays laid out in pixels).</summary>
    public bool PixelUnits { get; set; }

    public RectTransform RectTransform => RectTransform.Of(this);

    private int lastW = -1, lastH = -1;
    private Vector2 lastReference;
    private bool lastPixelUnits;

    protected internal override void Awake()
    {
        Scene.Canvases.Add(this);
        Refresh();
    }

    protected internal override void OnDestroy() => Scene.Canvases.Remove(this);

    /// <summary>Re-fits the canvas to the screen if the screen size changed.</summary>
    public void Refresh()
    {
        var s = Scene.Screen;
        if (s.Width == lastW && s.Height == lastH && ReferenceResolution == lastReference && PixelUnits == lastPixelUnits) return;
        lastW = s.Width;
        lastH = s.Height;
        lastReference = ReferenceResolution;
        lastPixelUnits = PixelUnits;
        ScaleFactor = PixelUnits ? 1f : MathF.Max(1e-4f, MathF.Min(s.Width / ReferenceResolution.X, s.Height / ReferenceResolution.Y));
        var rt = RectTransform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.LocalPosition = Vector3.Zero;
        rt.SizeDelta = new Vector2(s.Width / ScaleFactor, s.Height / ScaleFactor);
    }

    /// <summary>Canvas units of a screen pixel position (origin top left).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / ScaleFactor, (Scene.Screen.Height - screen.Y) / ScaleFactor);

    /// <summary>Screen pixels of a canvas position.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => new(canvas.X * ScaleFactor, Scene.Screen.Height - canvas.Y * ScaleFactor);

    public Vector2 Size => RectTransform.SizeDelta;
}
