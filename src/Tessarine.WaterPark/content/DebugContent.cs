/*
 * Builds two independent canvases out of InterfaceBuilder's rectangles, images and buttons, then
 * hands the finished pieces to the DebugMenu, DeveloperMenu and LogConsole components by setting
 * their public fields. Build makes the overlay first because the menu keeps a reference to it, and
 * returns both roots inactive. No click handlers are attached here, so this code decides look,
 * place and wiring, while those components receive the buttons to act on. Places are plain numbers
 * measured from the panel's edges, so moving or resizing one row means checking its neighbours by
 * hand.
 */
using System.Numerics;
using Tessarine.Content.Art;
using Tessarine.Controls;
using Tessarine.Debug;
using Tessarine.Engine;
using Tessarine.Interface;
using static Tessarine.Content.InterfaceBuilder;

namespace Tessarine.Content;

/// <summary>
/// Lays out the testers' tools, each on a canvas of its own above the game's interface: the debug menu (in the
/// interface's reference units, looking like the other dialogs) with the frame-rate label beside it, and the
/// developer overlay with its log console (in screen pixels), which stays hidden until the debug menu has been
/// opened once.
/// </summary>
public static class DebugContent
{
    /// <summary>Above every window, the dimmer and the tutorial's hints.</summary>
    public const int MenuSortOrder = 100;
    /// <summary>
    /// Higher than MenuSortOrder, so the overlay's toggle and console draw over the debug menu when
    /// both are up. Keep that order if either number changes.
    /// </summary>
    public const int OverlaySortOrder = 110;

    private static readonly Color Shade = new(0.04f, 0.08f, 0.18f, 0.72f);
    private static readonly Color Caption = Color.FromHex("#CFE3FF");
    /// <summary>
    /// The LEVELS caption tells testers that blue means starting, so a new colour here needs new
    /// words there. The Show FPS button shares it.
    /// </summary>
    private static readonly Color Starting = Color.FromHex("#38B6FF");
    /// <summary>
    /// Named as violet in the LEVELS caption; change the two together. Inside this class the bare
    /// name Random means this colour, not System.Random.
    /// </summary>
    private static readonly Color Random = Color.FromHex("#9B6BFF");
    private static readonly Color Level = Color.FromHex("#FF8A3D");
    private static readonly Color Gold = Color.FromHex("#F5B82E");
    private static readonly Color Gems = Color.FromHex("#C05CFF");
    private static readonly Color Danger = Color.FromHex("#FF5C5C");
    private static readonly Color Calm = Color.FromHex("#35C759");
    /// <summary>
    /// The muted grey of the Clear Gold, Clear Gems, Deleted and Hide FPS buttons.
    /// </summary>
    private static readonly Color Done = Color.FromHex("#7A8499");

    private static readonly Color OverlayButton = new(0.22f, 0.23f, 0.27f, 0.92f);
    private static readonly Color OverlayBox = new(0.08f, 0.09f, 0.11f, 0.78f);
    private static readonly Color ConsoleBack = new(0.03f, 0.04f, 0.07f, 0.86f);

    /// <summary>Builds both canvases inactive; activate the returned roots after the rest of the interface.</summary>
    public static (GameObject Menu, GameObject Overlay) Build(Scene scene)
    {
        // Comes before the menu, which stores this root in developerOverlay. The DeveloperMenu
        // component is already wired by then, so it is discarded.
        var overlay = BuildOverlay(scene, out _);
        var menu = BuildMenu(scene, overlay);
        return (menu.GameObject, overlay);
    }

    private static DebugMenu BuildMenu(Scene scene, GameObject overlay)
    {
        var root = scene.CreateUIObject("Debug Canvas");
        // Switched off before any component goes on, and not switched on again here: the caller
        // activates it once the rest of the interface exists.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = MenuSortOrder;
        root.AddComponent<GraphicRaycaster>();
        var canvasRect = canvas.RectTransform;

        var content = Stretch(scene, "Debug Menu", canvasRect);
        // Has its own switch below the root's, so activating the canvas does not open the menu.
        // The frame-rate label hangs from the canvas instead, and can show while this is closed.
        content.GameObject.SetActive(false);
        // takes every press that misses the panel, so nothing under the menu answers while it is open
        AddImage(Stretch(scene, "Shade", content), null, Shade);
        var panel = MenuContent.Panel(scene, content, new Vector2(0f, -10f), new Vector2(960f, 1420f));
        // Centred 4 units above the panel's top edge and 168 high, so it reaches 88 units above
        // the edge and 80 below it.
        var ribbon = Rect(scene, "Ribbon", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(706f, 168f));
        AddImage(ribbon, MenuArt.Ribbon, Color.FromHex("#FFB938"), raycast: false);
        AddText(Rect(scene, "Title", ribbon, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(500f, 100f)),
            "DEBUG", 80f, Color.White, TextAlign.Center, 7f);
        // inside the panel's corner: the developer overlay's button sits over the corner above it
        var close = Button<HyperCasualButton>(scene, "Close Button", panel, new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-84f, -84f),
            new Vector2(136f, 136f), Danger, MenuArt.Close, null, out _);

        CaptionAt(scene, panel, -190f, "LEVELS   blue: starting · violet: random");
        // Hangs from its top edge at -230 and ends at -520, just above the next caption's box,
        // which starts at -530. The 900 by 290 size holds six columns of 150 and two rows of 145,
        // matching the spacing given to the menu below.
        var container = Rect(scene, "Level Buttons", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(900f, 290f));
        var startingPrefab = LevelButtonTemplate(scene, "Starting Level Button", Starting);
        var randomPrefab = LevelButtonTemplate(scene, "Random Level Button", Random);

        CaptionAt(scene, panel, -560f, "THIS LEVEL");
        // The four row buttons are centred 220 apart and 204 wide, which leaves gaps of 16. The
        // row spans -432 to 432, inside the panel's half width of 480.
        var next = RowButton(scene, panel, "Next", -330f, -670f, Level, MenuArt.Play, "NEXT");
        var restart = RowButton(scene, panel, "Restart", -110f, -670f, Level, MenuArt.Restart, "RESTART");
        var complete = RowButton(scene, panel, "Complete", 110f, -670f, Calm, null, "COMPLETE");
        var lose = RowButton(scene, panel, "Lose", 330f, -670f, Danger, null, "LOSE");

        CaptionAt(scene, panel, -790f, "GOLD · GEMS   (clearing leaves the readouts until the next change)");
        // The label is only text: no amount is passed to the menu here, so editing "+50000" or
        // "+500" sets nothing.
        var addGold = RowButton(scene, panel, "Add Gold", -330f, -900f, Gold, UiArt.Coin, "+50000");
        var clearGold = RowButton(scene, panel, "Clear Gold", -110f, -900f, Done, UiArt.Coin, "CLEAR");
        var addGems = RowButton(scene, panel, "Add Gems", 110f, -900f, Gems, UiArt.Gem, "+500");
        var clearGems = RowButton(scene, panel, "Clear Gems", 330f, -900f, Done, UiArt.Gem, "CLEAR");

        CaptionAt(scene, panel, -1020f, "SAVE · FRAME RATE");
        var clearSaves = WideButton(scene, panel, "Clear Saves", -220f, -1120f, Danger, "CLEAR SAVES");
        // Occupies exactly the place of Clear Saves, and the menu receives both. Move or resize
        // them together, or the label will seem to jump when one replaces the other.
        var clearSavesDone = WideButton(scene, panel, "Clear Saves Done", -220f, -1120f, Done, "DELETED");
        // nothing to do twice: the next start is a new game
        clearSavesDone.isInteractive = false;
        // Show FPS and Hide FPS are another pair sharing one place, so their coordinates must stay
        // equal.
        var showFps = WideButton(scene, panel, "Show FPS", 220f, -1120f, Starting, "SHOW FPS");
        var hideFps = WideButton(scene, panel, "Hide FPS", 220f, -1120f, Done, "HIDE FPS");

        // Anchored to the panel's bottom edge, unlike the rows above. It covers 25 to 135 units
        // from the bottom, while the wide buttons end 225 units above it.
        var hint = Rect(scene, "Hint", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(880f, 110f));
        AddText(hint, "Opens with D + B + G held, or three touches in three corners.\nThe DevMenu button at the top right holds the log console.",
            36f, Caption, TextAlign.Center, 3f);

        // A sibling of the content created after it, so it draws over the shade rather than being
        // dimmed by it.
        var fps = BuildFrameRateLabel(scene, canvasRect);

        // Sits on the root and not on the content it is given, so hiding the content does not
        // deactivate the component itself.
        var menu = root.AddComponent<DebugMenu>();
        menu.closeButton = close;
        menu.content = content.GameObject;
        menu.levelButtonsContainer = container;
        menu.levelButtonPrefab = startingPrefab;
        menu.levelRandomButtonPrefab = randomPrefab;
        // Columns and spacing must fit the container and the templates: 6 × 150 fills its width of
        // 900, and buttons of 130 by 125 leave gaps of 20 both ways.
        menu.levelButtonColumns = 6;
        menu.levelButtonSpacing = new Vector2(150f, 145f);
        menu.nextLevelButton = next;
        menu.restartLevelButton = restart;
        menu.completeLevelButton = complete;
        menu.loseLevelButton = lose;
        menu.addGoldButton = addGold;
        menu.clearGoldButton = clearGold;
        menu.addGemsButton = addGems;
        menu.clearGemsButton = clearGems;
        menu.clearSavesButton = clearSaves;
        menu.clearSavesDoneButton = clearSavesDone;
        menu.showFPSButton = showFps;
        menu.hideFPSButton = hideFps;
        menu.FPSCounter = fps;
        menu.developerOverlay = overlay;
        return menu;
    }

    // under the goal bar at the left, over the scenery: it covers nothing a player reads or presses
    private static GameObject BuildFrameRateLabel(Scene scene, RectTransform canvas)
    {
        var pill = Rect(scene, "FPS Counter", canvas, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -326f), new Vector2(330f, 72f));
        AddImage(pill, UiArt.Pill, new Color(0.08f, 0.14f, 0.32f, 0.78f), sliced: true, raycast: false);
        var label = Rect(scene, "Label", pill, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(290f, 56f));
        // Placeholder text; the same Text is handed to FrameRateLabel on the next line.
        var text = AddText(label, "FPS …", 40f, Color.White, TextAlign.Center, 4f);
        pill.GameObject.AddComponent<FrameRateLabel>().text = text;
        return pill.GameObject;
    }

    /// <summary>
    /// Makes a button under a template holder and returns the button, not the holder. Its anchor is
    /// the parent's top left corner, so a copy placed in the level container is offset from that
    /// corner. The "0" is a placeholder label.
    /// </summary>
    private static HyperCasualButton LevelButtonTemplate(Scene scene, string name, Color color)
    {
        var holder = scene.CreateTemplate(name + " Template", rect: true);
        return Button<HyperCasualButton>(scene, name, holder.Transform, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(130f, 125f), color, null, "0", out _);
    }

    /// <summary>
    /// Here x runs from the panel's middle and y down from its top edge, both to the button's
    /// centre. At y = -670 a height of 170 covers -585 to -755. " Button" is appended to the name,
    /// so pass the name without it.
    /// </summary>
    private static HyperCasualButton RowButton(Scene scene, RectTransform panel, string name, float x, float y, Color color, Sprite? icon, string label) =>
        Button<HyperCasualButton>(scene, name + " Button", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(x, y),
            new Vector2(204f, 170f), color, icon, label, out _);

    /// <summary>
    /// Uses the same coordinates as RowButton. At x = ±220 a width of 410 leaves 30 units between
    /// the two columns.
    /// </summary>
    private static HyperCasualButton WideButton(Scene scene, RectTransform panel, string name, float x, float y, Color color, string label) =>
        Button<HyperCasualButton>(scene, name + " Button", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(x, y),
            new Vector2(410f, 150f), color, null, label, out _);

    /// <summary>
    /// The y is the caption's centre, and the text is aligned left in a box 880 wide, so it starts
    /// 440 left of the panel's middle, close to the row buttons' left edge at 432.
    /// </summary>
    private static void CaptionAt(Scene scene, RectTransform panel, float y, string text)
    {
        var rt = Rect(scene, "Caption", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(880f, 60f));
        AddText(rt, text, 40f, Caption, TextAlign.Left, 3f);
    }

    private static GameObject BuildOverlay(Scene scene, out DeveloperMenu developer)
    {
        var root = scene.CreateUIObject("Developer Overlay");
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        // Sizes on this canvas are screen pixels, not reference units, which is why its fonts are
        // 14 to 18 high at most where the menu's run from 36 to 80.
        canvas.PixelUnits = true;
        canvas.SortOrder = OverlaySortOrder;
        root.AddComponent<GraphicRaycaster>();
        var rt = canvas.RectTransform;

        // the console first, so the developer box draws over it where they meet
        var console = BuildConsole(scene, rt);

        var toggle = OverlayButtonAt(scene, rt, DeveloperMenu.ToggleName, 16f);
        var box = (RectTransform)scene.CreateUIObject("Developer Box", rt).Transform;
        AddImage(box, null, OverlayBox);
        var boxTitle = Rect(scene, "Title", box, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(0f, 18f));
        // Replaces the single anchor point set by Rect with the box's two top corners. The width
        // of 0 then means no difference from the box's width, so the title follows the box however
        // wide it becomes.
        boxTitle.AnchorMin = new Vector2(0f, 1f);
        boxTitle.AnchorMax = new Vector2(1f, 1f);
        AddText(boxTitle, DeveloperMenu.BoxTitle, 14f, Color.White, TextAlign.Top, 0f);
        var labelRect = (RectTransform)scene.CreateUIObject("Warning", rt).Transform;
        // beside the box rather than in it, so that its pixel place needs no offset; it shows and hides with the box
        var label = AddText(labelRect, DeveloperMenu.Warning, 14f, Color.FromHex("#FFD54A"), TextAlign.Top, 0f);

        var holder = scene.CreateTemplate("Developer Button Template", rect: true);
        var prefab = OverlayButtonAt(scene, holder.Transform, "Button", 14f);

        developer = root.AddComponent<DeveloperMenu>();
        developer.toggleButton = toggle;
        developer.box = box;
        developer.label = label;
        developer.buttonPrefab = prefab;
        developer.logConsole = console;
        return root;
    }

    /// <summary>
    /// Gives the button no size or position, so whoever holds it must place it. The label stretches
    /// over the whole button and follows its size.
    /// </summary>
    private static HyperCasualButton OverlayButtonAt(Scene scene, Transform parent, string label, float font)
    {
        var rt = (RectTransform)scene.CreateUIObject(label + " Button", parent).Transform;
        var body = AddImage(rt, null, OverlayButton);
        var text = AddText(Stretch(scene, "Label", rt), label, font, Color.White, TextAlign.Center, 0f);
        var button = rt.GameObject.AddComponent<HyperCasualButton>();
        // an overlay button tints but keeps its size: its pixel place is the whole point
        button.baseRect = null;
        button.images = new[] { body };
        button.texts = new[] { text };
        button.Text = text;
        button.pressedColor = new Color(0.6f, 0.62f, 0.7f, 1f);
        return button;
    }

    private static LogConsole BuildConsole(Scene scene, RectTransform canvas)
    {
        var rt = (RectTransform)scene.CreateUIObject("Log Console", canvas).Transform;
        AddImage(rt, null, ConsoleBack);
        // Clips the text lines parented below to the console's rectangle.
        rt.GameObject.AddComponent<Mask>();
        // Each line starts empty and without a place of its own; the console component is given
        // the three Texts through its fields.
        Text Line(string name, Color color)
        {
            var t = AddText((RectTransform)scene.CreateUIObject(name, rt).Transform, "", 14f, color, TextAlign.Left, 0f);
            return t;
        }
        var title = Line("Title", Color.White);
        var presets = Line("Haptics", Color.FromHex("#9FE3FF"));
        var dropped = Line("Haptics Dropped", Color.FromHex("#9FE3FF"));
        var console = rt.GameObject.AddComponent<LogConsole>();
        console.title = title;
        console.hapticsPresets = presets;
        console.hapticsDropped = dropped;
        // Hidden separately from the overlay's root, so activating the overlay does not bring up
        // the console. DeveloperMenu gets the reference through logConsole.
        rt.GameObject.SetActive(false);
        return console;
    }
}
