using System;
using System.Collections.Generic;
using System.Numerics;
using Tessarine.Controls;
using Tessarine.Engine;

namespace Tessarine.Debug;

/// <summary>
/// The developer overlay, laid out in screen pixels (origin top left) on a canvas of its own: a "DevMenu" button
/// in the top-right corner unfolds a box of registered developer buttons. The game registers one, "Logs", that
/// opens and closes the log console.
/// </summary>
public sealed class DeveloperMenu : Behaviour
{
    public const string ToggleName = "DevMenu";
    public const string BoxTitle = "Developer Menu";
    public const string Warning = "DONT USE IF DONT KNOW!";
    public const int BoxHeight = 200;

    public static DeveloperMenu? Instance { get => Scene.Current?.Services.Get<DeveloperMenu>(); private set => Scene.RequireCurrent().Services.Set(value); }

    public bool isVisible;

    /// <summary>The registered buttons, in registration order.</summary>
    public readonly List<(string Name, Action Action)> buttons = new();

    public HyperCasualButton? toggleButton;
    public RectTransform? box;
    public Text? label;

    /// <summary>Template of a registered button; its <see cref="HyperCasualButton.Text"/> shows the name.</summary>
    public HyperCasualButton? buttonPrefab;

    public LogConsole? logConsole;

    private readonly List<HyperCasualButton> shown = new();
    private int laidOutW = -1, laidOutH = -1, laidOutCount = -1;

    /// <summary>The objects of the registered buttons, in registration order.</summary>
    public IReadOnlyList<HyperCasualButton> ButtonObjects => shown;

    protected override void Awake() => Instance = this;

    private readonly Subscriptions whileEnabled = new();
    // the registered buttons are this overlay's own children and keep their handler for good
    private readonly Subscriptions buttonClicks = new();

    protected override void OnDestroy()
    {
        buttonClicks.UnbindAll();
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        if (toggleButton != null) whileEnabled.Bind(toggleButton.OnClickUp, Flip);
    }

    protected override void OnDisable() => whileEnabled.UnbindAll();

    protected override void Start()
    {
        AddButton("Logs", ToggleLogs);
        Layout();
    }

    protected override void LateUpdate() => Layout();

    public void AddButton(string name, Action code) => buttons.Add((name ?? "", code));

    private void Flip() => isVisible = !isVisible;

    private void ToggleLogs()
    {
        if (logConsole == null) return;
        if (logConsole.IsOpen) logConsole.Close();
        else logConsole.Open();
    }

    /// <summary>
    /// Screen rectangle of the "DevMenu" button: at the right edge just under the settings gear, which the
    /// interface scales with the window (172 reference units from the top), so a press for the gear never
    /// lands on it; 80 pixels wide, which at the default window is the room right of the goal bar.
    /// </summary>
    public static RectangleF ToggleRect(int screenWidth, int screenHeight)
    {
        float scale = MathF.Min(screenWidth / 1080f, screenHeight / 1920f);
        return new RectangleF(screenWidth - ToggleWidth, MathF.Ceiling(GearBottom * scale) + 4f, ToggleWidth, 40f);
    }

    private const float ToggleWidth = 80f;
    private const float GearBottom = 172f;

    /// <summary>Screen rectangle of the unfolded box: a third of the width, centred, a tenth of the height down.</summary>
    public static RectangleF BoxRect(int screenWidth, int screenHeight)
    {
        float w = screenWidth - screenWidth / 1.5f;
        return new RectangleF(screenWidth / 2 - w / 2f, screenHeight / 10, w, BoxHeight);
    }

    /// <summary>Screen rectangle of registered button <paramref name="index"/> of <paramref name="count"/>, named <paramref name="name"/>.</summary>
    public static RectangleF ButtonRect(RectangleF box, int index, int count, string name)
    {
        int step = BoxHeight / count;
        float w = 10 * name.Length;
        return new RectangleF(box.X + box.Width / 2f - w / 2f, box.Y + 50 + step * index, w, step);
    }

    private void Layout()
    {
        while (shown.Count < buttons.Count) shown.Add(MakeButton(shown.Count));
        ShowBox();
        var screen = Scene.Screen;
        if (screen.Width == laidOutW && screen.Height == laidOutH && buttons.Count == laidOutCount) return;
        laidOutW = screen.Width;
        laidOutH = screen.Height;
        laidOutCount = buttons.Count;

        if (toggleButton != null) Place((RectTransform)toggleButton.Transform, ToggleRect(screen.Width, screen.Height));
        var b = BoxRect(screen.Width, screen.Height);
        if (box != null) Place(box, b);
        if (label != null) Place((RectTransform)label.Transform, new RectangleF(b.X, b.Y + 20, b.Width, 20));
        for (int i = 0; i < shown.Count; i++) Place((RectTransform)shown[i].Transform, ButtonRect(b, i, buttons.Count, buttons[i].Name));
    }

    private HyperCasualButton MakeButton(int index)
    {
        // on the overlay's canvas itself, not in the box, so their pixel places need no box offset
        var parent = Transform;
        HyperCasualButton button;
        if (buttonPrefab != null)
        {
            button = Scene.Instantiate(buttonPrefab, parent);
            // a copied button shares its template's event objects; each registered button needs its own
            button.onClicked = new GameEvent();
            button.OnClickDown = new GameEvent();
        }
        else
        {
            button = Scene.CreateUIObject("Developer Button", parent).AddComponent<HyperCasualButton>();
        }
        button.GameObject.Name = "Developer Button " + buttons[index].Name;
        if (button.Text != null) button.Text.Value = buttons[index].Name;
        buttonClicks.Bind(button.OnClickUp, () => buttons[index].Action());
        button.GameObject.SetActive(isVisible);
        return button;
    }

    private void ShowBox()
    {
        if (box != null && box.GameObject.ActiveSelf != isVisible) box.GameObject.SetActive(isVisible);
        if (label != null && label.GameObject.ActiveSelf != isVisible) label.GameObject.SetActive(isVisible);
        for (int i = 0; i < shown.Count; i++)
            if (shown[i].GameObject.ActiveSelf != isVisible) shown[i].GameObject.SetActive(isVisible);
    }

    // top-left pixel rectangles on a canvas in pixel units, whose own origin is at the bottom left
    private static void Place(RectTransform rt, RectangleF r)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(r.X, -r.Y);
        rt.SizeDelta = new Vector2(r.Width, r.Height);
    }

    /// <summary>A rectangle in screen pixels, origin top left.</summary>
    public readonly record struct RectangleF(float X, float Y, float Width, float Height);
}
