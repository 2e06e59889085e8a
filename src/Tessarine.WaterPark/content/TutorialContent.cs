using System.Numerics;
using Tessarine.Content.Art;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Locale;
using static Tessarine.Content.InterfaceBuilder;

namespace Tessarine.Content;

/// <summary>
/// The HUD's tutorial hints, laid over everything else of the HUD (and the goal bar's place under them): five masks that shade the screen but for a
/// cut-out over one control (and take every press outside it), the finger that shuttles between two pieces to
/// merge, and a tapping finger. All start hidden.
/// </summary>
internal static class TutorialContent
{
    private static readonly Color Shade = new(0.02f, 0.05f, 0.13f, 0.72f);
    private static readonly Color FrameColour = Color.FromHex("#FFE27A");
    private static readonly Color CaptionColour = Color.FromHex("#FFE27A");

    public static void Build(Scene scene, HUD hud)
    {
        var root = (RectTransform)hud.Transform;
        // The zones' groups hold the park's world-following buttons, which glide with the camera: the goal
        // bar goes after them, so they pass under it, and the hints built below go over everything.
        var goal = scene.Find("Goal Bar");
        if (goal != null && goal.Transform.Parent == root) goal.Transform.SetAsLastSibling();
        hud.tutorialMaskBuy = Mask(scene, root, "Tutorial Mask Buy", TextKeys.TutorialBuy, TutorialCutout.LevelTarget.ItemPurchase, hud.boardZoneButton);
        hud.tutorialMaskDown = Mask(scene, root, "Tutorial Mask Down", null, TutorialCutout.LevelTarget.None, null);
        hud.tutorialMaskBack = Mask(scene, root, "Tutorial Mask Back", null, TutorialCutout.LevelTarget.None, hud.boardZoneButton);
        // the visitor's button is in the visitors zone: while the board shows, the cut-out leads there first
        hud.tutorialMaskVisitor = Mask(scene, root, "Tutorial Mask Visitor", TextKeys.TutorialVisitors, TutorialCutout.LevelTarget.FirstVisitorButton, hud.visitorsZoneButton);
        hud.tutorialMaskMerge = Mask(scene, root, "Tutorial Mask Merge", null, TutorialCutout.LevelTarget.None, hud.mergeButton);
        hud.tutorialMerge = MergeHint(scene, root);
        hud.tutorialTap = TapHint(scene, root);
        BuildHints(scene, root, hud);
    }

    // The hints after the tutorial: the same masks, whose shade a tap closes, and the finger for a full board.
    private static void BuildHints(Scene scene, RectTransform root, HUD hud)
    {
        var hints = root.GameObject.AddComponent<TutorialHints>();
        hints.views[(int)TutorialHints.Hint.OpenPath] = HintMask(scene, root, "Hint Open Path", TextKeys.HintOpenPath,
            TutorialCutout.LevelTarget.NextPathButton, hud.visitorsZoneButton);
        hints.views[(int)TutorialHints.Hint.MergeVisitors] = HintMask(scene, root, "Hint Merge Visitors", TextKeys.HintMergeVisitors,
            TutorialCutout.LevelTarget.None, hud.mergeButton, hud.visitorsZoneButton);
        hints.views[(int)TutorialHints.Hint.Speed] = HintMask(scene, root, "Hint Speed", TextKeys.HintSpeed,
            TutorialCutout.LevelTarget.None, hud.speedUpButton, hud.visitorsZoneButton);
        hints.views[(int)TutorialHints.Hint.Crate] = HintMask(scene, root, "Hint Crate", TextKeys.HintCrate,
            TutorialCutout.LevelTarget.AffordableCrate, hud.boardZoneButton);
        hints.views[(int)TutorialHints.Hint.Sell] = FingerHint(scene, root, "Hint Sell", TextKeys.HintSell);
    }

    private static TutorialViewMask HintMask(Scene scene, RectTransform parent, string name, string caption, TutorialCutout.LevelTarget target, params HyperCasualButton?[] fallbacks)
    {
        var mask = Mask(scene, parent, name, caption, target, null, out var cutout, out var blocker);
        var list = new System.Collections.Generic.List<RectTransform>();
        foreach (var f in fallbacks)
            if (f != null) list.Add((RectTransform)f.Transform);
        cutout.fallbacks = list.ToArray();
        blocker.GameObject.AddComponent<TutorialHintTap>();
        return mask;
    }

    private static TutorialViewMerge FingerHint(Scene scene, RectTransform parent, string name, string caption)
    {
        var root = ViewRoot(scene, parent, name);
        var label = Rect(scene, "Caption", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -350f), new Vector2(980f, 120f));
        AddLabel(label, caption, 64f, CaptionColour, TextAlign.Center, 8f);
        var view = root.GameObject.AddComponent<TutorialViewMerge>();
        view.finger = Finger(scene, root, Vector2.Zero);
        view.speed = 520f;
        return view;
    }

    private static RectTransform ViewRoot(Scene scene, RectTransform parent, string name)
    {
        var rt = Stretch(scene, name, parent);
        rt.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        rt.GameObject.SetActive(false);
        return rt;
    }

    private static TutorialViewMask Mask(Scene scene, RectTransform parent, string name, string? caption, TutorialCutout.LevelTarget target, HyperCasualButton? fallback) =>
        Mask(scene, parent, name, caption, target, fallback, out _, out _);

    private static TutorialViewMask Mask(Scene scene, RectTransform parent, string name, string? caption, TutorialCutout.LevelTarget target, HyperCasualButton? fallback,
        out TutorialCutout madeCutout, out CutoutBlocker madeBlocker)
    {
        var root = ViewRoot(scene, parent, name);
        var blockerRect = Stretch(scene, "Blocker", root);
        var blocker = blockerRect.GameObject.AddComponent<CutoutBlocker>();
        blocker.Color = new Color(0f, 0f, 0f, 0f);

        var cutRect = Rect(scene, "Cut-out", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        cutRect.GameObject.AddComponent<Tessarine.Engine.Mask>().ShowMaskGraphic = false;
        var cutout = cutRect.GameObject.AddComponent<TutorialCutout>();
        cutout.levelTarget = target;
        cutout.fallbacks = fallback != null ? new[] { (RectTransform)fallback.Transform } : System.Array.Empty<RectTransform>();
        blocker.hole = cutRect;
        // drawn only outside the cut-out, and big enough to cover any window around it
        var shade = Rect(scene, "Shade", cutRect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8000f, 8000f));
        var shadeImage = shade.GameObject.AddComponent<InvertedMaskUI>();
        shadeImage.Color = Shade;
        shadeImage.RaycastTarget = false;
        Frame(scene, root, cutout);

        if (caption != null)
        {
            var label = Rect(scene, "Caption", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980f, 120f));
            AddLabel(label, caption, 76f, CaptionColour, TextAlign.Center, 8f);
            cutout.caption = label;
        }
        madeCutout = cutout;
        madeBlocker = blocker;
        return root.GameObject.AddComponent<TutorialViewMask>();
    }

    // a bright border round the cut-out, drawn outside it so the control itself stays as it is
    private static void Frame(Scene scene, RectTransform root, TutorialCutout cutout)
    {
        var frame = Rect(scene, "Frame", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        frame.GameObject.AddComponent<HintPulse>();
        const float w = 10f;
        Bar(scene, frame, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-w, 0f), new Vector2(w, w));
        Bar(scene, frame, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(-w, -w), new Vector2(w, 0f));
        Bar(scene, frame, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(-w, 0f), new Vector2(0f, 0f));
        Bar(scene, frame, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 0f), new Vector2(w, 0f));
        cutout.frame = frame;
    }

    private static void Bar(Scene scene, RectTransform frame, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var bar = (RectTransform)scene.CreateUIObject(name, frame).Transform;
        bar.AnchorMin = anchorMin;
        bar.AnchorMax = anchorMax;
        bar.OffsetMin = offsetMin;
        bar.OffsetMax = offsetMax;
        AddImage(bar, null, FrameColour, raycast: false);
    }

    // Captions at the top start under the goal bar (its lower edge is 312 units down): nothing of the HUD
    // is drawn over them and they over nothing.
    private static TutorialViewMerge MergeHint(Scene scene, RectTransform parent)
    {
        var root = ViewRoot(scene, parent, "Tutorial Merge");
        var label = Rect(scene, "Caption", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -350f), new Vector2(980f, 120f));
        AddLabel(label, TextKeys.TutorialMerge, 76f, CaptionColour, TextAlign.Center, 8f);
        var finger = Finger(scene, root, new Vector2(0f, 0f));
        var view = root.GameObject.AddComponent<TutorialViewMerge>();
        view.finger = finger;
        // canvas units a second: about a second from one piece to the next on the board
        view.speed = 520f;
        return view;
    }

    private static TutorialViewTap TapHint(Scene scene, RectTransform parent)
    {
        var root = ViewRoot(scene, parent, "Tutorial Tap");
        var spot = Rect(scene, "Spot", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(90f, 300f), Vector2.Zero);
        var splash = Rect(scene, "Click Splash", spot, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 170f));
        AddImage(splash, UiArt.SplashRing, new Color(1f, 1f, 1f, 0.85f), raycast: false);
        var finger = Finger(scene, spot, Vector2.Zero);
        var view = root.GameObject.AddComponent<TutorialViewTap>();
        view.finger = finger;
        view.clickSplash = splash;
        return view;
    }

    // the tip of the finger is its pivot, so its position is the point it touches
    private static RectTransform Finger(Scene scene, RectTransform parent, Vector2 position)
    {
        var finger = Rect(scene, "Finger", parent, new Vector2(0f, 0f), new Vector2(0.36f, 0.94f), position, new Vector2(176f, 220f));
        AddImage(finger, UiArt.Finger, Color.White, raycast: false);
        return finger;
    }
}
