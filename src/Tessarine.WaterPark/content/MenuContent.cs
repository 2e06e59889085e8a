using System.Numerics;
using Tessarine.Content.Art;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Locale;
using static Tessarine.Content.InterfaceBuilder;

namespace Tessarine.Content;

/// <summary>
/// Lays out the main menu (a title screen over the park), the settings window and the game-over window, all
/// closed at the start. The two dialogs show the dimmer, so they must be built after it to draw above it.
/// </summary>
public static class MenuContent
{
    private static readonly Color PanelRim = Color.FromHex("#1D4486");
    private static readonly Color PanelFill = Color.FromHex("#2A5DB0");
    private static readonly Color Play = Color.FromHex("#35C759");
    private static readonly Color Gear = Color.FromHex("#5B6B8C");
    private static readonly Color Shade = new(0.04f, 0.10f, 0.24f, 0.62f);
    private static readonly Color Title = Color.FromHex("#FFE27A");
    private static readonly Color PressedColor = new(0.78f, 0.80f, 0.86f, 1f);
    private static readonly Color InactiveColor = new(0.55f, 0.57f, 0.62f, 1f);

    public static (MainMenu Menu, SettingsWindow Settings, GameOverWindow GameOver) Build(Scene scene, RectTransform parent, Balance balance, Tessarine.Platform.IWindowMode? windowMode = null)
    {
        var menu = BuildMainMenu(scene, parent);
        var settings = BuildSettings(scene, parent, windowMode);
        var gameOver = BuildGameOver(scene, parent);
        foreach (UIWindow w in new UIWindow[] { menu, settings, gameOver })
        {
            w.animTime = balance.WindowAnimTime;
            w.closeOnStart = true;
        }
        return (menu, settings, gameOver);
    }

    private static MainMenu BuildMainMenu(Scene scene, RectTransform parent)
    {
        var root = Stretch(scene, "Main Menu", parent);
        root.GameObject.AddComponent<CanvasGroup>();

        // darker sky behind the title and darker ground behind the button; the park stays in view between
        AddImage(Band(scene, "Top Shade", root, top: true, 820f), MenuArt.ShadeTop, Shade, raycast: false);
        AddImage(Band(scene, "Bottom Shade", root, top: false, 860f), MenuArt.ShadeBottom, Shade, raycast: false);

        var logo = Rect(scene, "Logo", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -300f), new Vector2(980f, 200f));
        AddLabel(logo, TextKeys.MenuLogo, 176f, Title, TextAlign.Center, 11f);
        var wave = Rect(scene, "Wave", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -450f), new Vector2(820f, 94f));
        AddImage(wave, MenuArt.Wave, Color.White, raycast: false);
        var park = Rect(scene, "Subtitle", wave, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(760f, 96f));
        AddLabel(park, TextKeys.MenuSubtitle, 78f, Color.White, TextAlign.Center, 7f);

        var levelText = RibbonTitle(scene, root, new Vector2(0.5f, 1f), new Vector2(0f, -660f), Color.FromHex("#FF8A3D"), "", 1f);

        // The whole screen is the play button (only the gear lies above it): a tap anywhere starts, and the
        // press shows on the big pill, which is what the button scales and tints.
        var area = Stretch(scene, "Tap To Play", root);
        AddImage(area, null, new Color(1f, 1f, 1f, 0f));
        var pulse = Rect(scene, "Pulse", area, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 400f), new Vector2(720f, 236f));
        var pill = Stretch(scene, "Play Pill", pulse);
        var body = AddImage(pill, UiArt.Button, Play, sliced: true, raycast: true);
        var icon = Rect(scene, "Icon", pill, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(50f, 10f), new Vector2(124f, 124f));
        var iconImage = AddImage(icon, MenuArt.Play, Color.White, raycast: false);
        var label = Rect(scene, "Label", pill, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(80f, 10f), new Vector2(500f, 130f));
        var labelText = AddLabel(label, TextKeys.TapToPlay, 78f, Color.White, TextAlign.Center, 7f);
        var play = area.GameObject.AddComponent<HyperCasualButton>();
        play.baseRect = pill;
        play.images = new[] { body, iconImage };
        play.texts = new[] { labelText };
        play.Text = labelText;
        play.pressedColor = PressedColor;
        play.inactiveColor = InactiveColor;
        play.iconRect = icon;

        var finger = Rect(scene, "Finger", area, new Vector2(0.5f, 0f), new Vector2(0.36f, 0.94f), new Vector2(250f, 300f), new Vector2(150f, 188f));
        AddImage(finger, UiArt.Finger, Color.White, raycast: false);

        // in the HUD's place, so the gear does not jump when the menu gives way to play
        var settings = Button<HyperCasualButton>(scene, "Settings Button", root, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-36f, -36f),
            new Vector2(136f, 136f), Gear, UiArt.Gear, null, out _);

        var window = root.GameObject.AddComponent<MainMenu>();
        window.tapToPlayButton = play;
        window.settingsButton = settings;
        window.levelText = levelText;
        window.pulse = pulse;
        window.finger = finger;
        return window;
    }

    // Two rows of switches; the band between them, full width, is kept free for the master-volume slider.
    internal const float RowOneCaptionY = -210f, RowOneButtonY = -430f, VolumeBandY = -680f, RowTwoCaptionY = -830f, RowTwoButtonY = -1050f;
    internal static readonly Vector2 SettingsPanelSize = new(880f, 1240f);

    private static SettingsWindow BuildSettings(Scene scene, RectTransform parent, Tessarine.Platform.IWindowMode? windowMode)
    {
        var root = Stretch(scene, "Settings Window", parent);
        root.GameObject.AddComponent<CanvasGroup>();
        var panel = Panel(scene, root, new Vector2(0f, 20f), SettingsPanelSize);
        Localize(RibbonTitle(scene, panel, new Vector2(0.5f, 1f), new Vector2(0f, 4f), Color.FromHex("#FFB938"), "", 0.84f), TextKeys.SettingsTitle);

        var vibro = Toggle(scene, panel, "Vibration", TextKeys.Vibration, -220f, RowOneCaptionY, RowOneButtonY, Color.FromHex("#FF8A3D"), MenuArt.VibroOn, out var vibroCaption);
        var note = Rect(scene, "Vibration Note", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-220f, RowOneCaptionY - 34f), new Vector2(410f, 52f));
        var vibroNote = AddLabel(note, TextKeys.VibrationTouchOnly, 42f, Color.FromHex("#CFE0FF"), TextAlign.Center, 4f);
        var sounds = Toggle(scene, panel, "Sound", TextKeys.Sound, 220f, RowOneCaptionY, RowOneButtonY, Color.FromHex("#9B6BFF"), MenuArt.SoundsOn, out _);
        // the master volume, full width in the band between the two rows
        VolumeSliderContent.Build(scene, panel, new Vector2(0f, VolumeBandY), SettingsPanelSize.X);
        var fullscreen = Toggle(scene, panel, "Fullscreen", TextKeys.Fullscreen, -220f, RowTwoCaptionY, RowTwoButtonY, Color.FromHex("#2FB6A8"), MenuArt.FullscreenOff, out _);
        var language = Toggle(scene, panel, "Language", TextKeys.LanguageCaption, 220f, RowTwoCaptionY, RowTwoButtonY, Color.FromHex("#38B6FF"), MenuArt.Globe, out _);
        // the button names the language on show in that language
        Localize(language.Text!, TextKeys.LanguageName);

        // on the panel's corner, clear of the ribbon's tail
        var close = Button<HyperCasualButton>(scene, "Close Button", panel, new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-14f, -14f),
            new Vector2(136f, 136f), Color.FromHex("#FF5C5C"), MenuArt.Close, null, out _);

        var window = root.GameObject.AddComponent<SettingsWindow>();
        window.closeButton = close;
        window.vibroButton = vibro;
        window.vibroCaption = vibroCaption.GetComponent<LocalizedText>();
        window.vibroNote = vibroNote.GetComponent<LocalizedText>();
        window.soundsButton = sounds;
        window.fullscreenButton = fullscreen;
        window.languageButton = language;
        window.windowMode = windowMode;
        window.vibroOn = MenuArt.VibroOn;
        window.vibroOff = MenuArt.VibroOff;
        window.soundsOn = MenuArt.SoundsOn;
        window.soundsOff = MenuArt.SoundsOff;
        window.fullscreenOn = MenuArt.FullscreenOn;
        window.fullscreenOff = MenuArt.FullscreenOff;
        return window;
    }

    private static SettingsCasualButton Toggle(Scene scene, RectTransform panel, string name, string captionKey, float x, float captionY, float buttonY,
        Color color, Sprite icon, out Text caption)
    {
        var title = Rect(scene, name + " Caption", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(x, captionY), new Vector2(410f, 80f));
        caption = AddLabel(title, captionKey, 60f, Color.White, TextAlign.Center, 6f);
        var button = Button<SettingsCasualButton>(scene, name + " Button", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(x, buttonY),
            new Vector2(300f, 290f), color, icon, "", out _);
        // the icon that Button<T> made is the one the window swaps between on and off
        button.IconField = button.images[1];
        return button;
    }

    private static GameOverWindow BuildGameOver(Scene scene, RectTransform parent)
    {
        var root = Stretch(scene, "Game Over Window", parent);
        root.GameObject.AddComponent<CanvasGroup>();
        var panel = Panel(scene, root, new Vector2(0f, 40f), new Vector2(880f, 980f));
        Localize(RibbonTitle(scene, panel, new Vector2(0.5f, 1f), new Vector2(0f, 4f), Color.FromHex("#FF5C5C"), "", 0.84f), TextKeys.GameOverTitle);

        var level = Rect(scene, "Level", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(700f, 100f));
        var levelText = AddText(level, "", 76f, Color.White, TextAlign.Center, 7f);

        // a swim ring adrift, tipped over
        var ring = Rect(scene, "Swim Ring", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -440f), new Vector2(300f, 300f));
        AddImage(ring, MenuArt.SwimRing, Color.White, raycast: false);
        ring.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.28f);
        var message = Rect(scene, "Message", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -650f), new Vector2(760f, 80f));
        AddLabel(message, TextKeys.GameOverMessage, 52f, Color.FromHex("#CFE3FF"), TextAlign.Center, 4f);

        var next = WideButton(scene, "Next Button", panel, new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(600f, 210f), Play, MenuArt.Restart, TextKeys.TryAgain);

        var window = root.GameObject.AddComponent<GameOverWindow>();
        // the continue button is left out: nothing would answer it, and a dead button is worse than none
        window.nextButton = next;
        window.levelText = levelText;
        return window;
    }

    /// <summary>A rounded two-tone panel with a soft shadow, centred at <paramref name="position"/>; the dialogs' body. Returns the rim.</summary>
    internal static RectTransform Panel(Scene scene, RectTransform root, Vector2 position, Vector2 size)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var shadow = Rect(scene, "Panel Shadow", root, centre, centre, position + new Vector2(0f, -26f), size + new Vector2(90f, 90f));
        AddImage(shadow, UiArt.Shadow, Color.White, sliced: true, raycast: false);
        var rim = Rect(scene, "Panel", root, centre, centre, position, size);
        AddImage(rim, UiArt.RoundedPanel, PanelRim, sliced: true);
        var fill = Rect(scene, "Panel Fill", rim, centre, centre, new Vector2(0f, 6f), size - new Vector2(32f, 44f));
        AddImage(fill, UiArt.RoundedPanel, PanelFill, sliced: true, raycast: false);
        return rim;
    }

    /// <summary>A tinted ribbon with a white outlined label on its band; returns the label.</summary>
    private static Text RibbonTitle(Scene scene, RectTransform parent, Vector2 anchor, Vector2 position, Color color, string text, float scale)
    {
        var ribbon = Rect(scene, "Ribbon", parent, anchor, new Vector2(0.5f, 0.5f), position, new Vector2(840f, 200f) * scale);
        AddImage(ribbon, MenuArt.Ribbon, color, raycast: false);
        // the band is the upper part of the sprite, above the tails
        var label = Rect(scene, "Title", ribbon, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 24f * scale), new Vector2(600f, 120f) * scale);
        return AddText(label, text, 96f * scale, Color.White, TextAlign.Center, 8f * scale);
    }

    /// <summary>The chunky button of <see cref="InterfaceBuilder.Button{T}"/> with its icon to the left of a one-line label.</summary>
    private static HyperCasualButton WideButton(Scene scene, string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Sprite icon, string labelKey)
    {
        var button = Button<HyperCasualButton>(scene, name, parent, anchor, new Vector2(0.5f, 0.5f), position, size, color, null, "", out var text);
        Localize(text!, labelKey);
        float iconSize = size.Y * 0.56f;
        var iconRect = Rect(scene, "Icon", button.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(46f, 8f), new Vector2(iconSize, iconSize));
        var iconImage = AddImage(iconRect, icon, Color.White, raycast: false);
        var labelRect = (RectTransform)text!.Transform;
        labelRect.AnchoredPosition = new Vector2(iconSize * 0.5f + 10f, 8f);
        labelRect.SizeDelta = new Vector2(size.X - iconSize - 110f, size.Y * 0.6f);
        button.images = new[] { button.images[0], iconImage };
        button.iconRect = iconRect;
        return button;
    }

    /// <summary>A strip across the whole width, hanging from the top or standing on the bottom.</summary>
    private static RectTransform Band(Scene scene, string name, RectTransform parent, bool top, float height)
    {
        var rt = (RectTransform)scene.CreateUIObject(name, parent).Transform;
        float y = top ? 1f : 0f;
        rt.AnchorMin = new Vector2(0f, y);
        rt.AnchorMax = new Vector2(1f, y);
        rt.Pivot = new Vector2(0.5f, y);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(0f, height);
        return rt;
    }
}
