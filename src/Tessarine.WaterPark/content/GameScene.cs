using System;
using System.Numerics;
using Tessarine.CameraRig;
using Tessarine.Content.Art;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Effects;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Input;
using Tessarine.Interface;
using Tessarine.Platform;
using Tessarine.Locale;
using Tessarine.Util;
using static Tessarine.Content.InterfaceBuilder;

namespace Tessarine.Content;

/// <summary>
/// Builds the game's scene in code: the world under the sky, the managers and the interface. Every root is
/// made inactive, configured, then activated in a fixed order, because that order is the order of their
/// creation steps and scene-start steps (currencies before the views that bind to them, the level controller's
/// load before the game manager's bonus test, windows before the SDK bridge opens the loading window).
/// </summary>
public static class GameScene
{
    public static void Build(Scene scene, Balance balance, IPublisherSdk sdk, IHaptics? haptics = null, string? upgradesPath = null, IAudio? audio = null,
        Language systemLanguage = Language.English, IWindowMode? windowMode = null, TextTables? texts = null)
    {
        // the scene's class-wide instances, events and settings land in it, whichever thread builds it
        scene.MakeCurrent();
        // before anything loads the save
        SaveLimits.Current = balance.SaveLimits;
        // before the first label: every text is read from it, and a label that found none would make its own
        BuildLocalization(scene, systemLanguage, texts);
        var world = BuildWorld(scene, out var cameraAgent, out var ground, out var sun);
        var managers = BuildManagers(scene, balance, haptics, audio, cameraAgent, ground, sun);
        var ui = BuildInterface(scene, balance, windowMode);
        EffectsContent.Build(scene, managers.Transform, ui.GetComponentInChildren<Fireworks>(includeInactive: true));
        var gameManager = managers.GetComponentInChildren<GameManager>(includeInactive: true)!;
        gameManager.IdleSystem = UpgradeContent.Build(scene, managers.Transform, UpgradeContent.Load(upgradesPath ?? UpgradeContent.DefaultPath));

        // the park levels are templates: the level flow's first preparation spawns the saved one
        var shared = ParkTemplate.Shared.Create(scene);
        LevelContent.BuildSpawner(scene, Builders(ParkLook.Starting, balance, shared), Builders(ParkLook.Random, balance, shared), managers.Transform);

        var sdkBridge = scene.CreateObject("BrightmoorManager");
        sdkBridge.SetActive(false);
        sdkBridge.AddComponent<BrightmoorManager>().sdk = sdk;

        // the testers' menu and the developer overlay, each on a canvas above the interface
        var debug = DebugContent.Build(scene);

        world.SetActive(true);
        managers.SetActive(true);
        ui.SetActive(true);
        debug.Menu.SetActive(true);
        sdkBridge.SetActive(true);
    }

    private static void BuildLocalization(Scene scene, Language systemLanguage, TextTables? texts)
    {
        var go = scene.CreateObject("Localization");
        go.SetActive(false);
        var localization = go.AddComponent<Localization>();
        localization.systemLanguage = systemLanguage;
        localization.tables = texts ?? TextTables.Shipped;
        go.SetActive(true);
    }

    private static Func<Scene, GameObject>[] Builders(ParkLook[] looks, Balance balance, ParkTemplate.Shared shared)
    {
        var builders = new Func<Scene, GameObject>[looks.Length];
        for (int i = 0; i < looks.Length; i++) builders[i] = ParkTemplate.Builder(looks[i], balance.Board, shared);
        return builders;
    }

    private static GameObject BuildManagers(Scene scene, Balance balance, IHaptics? haptics, IAudio? audio, CameraAgent cameraAgent, MeshRenderer ground, Light sun)
    {
        var root = scene.CreateObject("Managers");
        root.SetActive(false);

        // the dispatcher refreshes its flags before anything reads them in the frame
        scene.CreateObject("InputController", root.Transform).AddComponent<InputController>();
        scene.CreateObject("BackKey", root.Transform).AddComponent<BackKey>();
        scene.CreateObject("CameraController", root.Transform).AddComponent<CameraController>().camera = cameraAgent;
        scene.CreateObject("VibrationController", root.Transform).AddComponent<VibrationController>().haptics = haptics;
        var sounds = scene.CreateObject("SoundController", root.Transform);
        sounds.AddComponent<SoundController>().audio = audio;
        sounds.AddComponent<SoundCues>();

        var currency = scene.CreateObject("CurrencyController", root.Transform).AddComponent<CurrencyController>();
        currency.levelReward = balance.LevelReward;
        currency.levelRewardIncomeMinutes = balance.LevelRewardIncomeMinutes;
        currency.adRewardMultiplier = balance.AdRewardMultiplier;
        currency.Gold.Icon = UiArt.Coin;
        currency.Gems.Icon = UiArt.Gem;

        var level = scene.CreateObject("LevelController", root.Transform).AddComponent<LevelController>();
        level.enableChest = balance.EnableChest;
        level.showChestEachNthLevel = balance.ShowChestEachNthLevel;
        level.firstChestLevel = balance.FirstChestLevel;
        level.enableBonusLevel = balance.EnableBonusLevel;
        level.bonusLevelEachNthLevel = balance.BonusLevelEachNthLevel;
        level.delayAfterLevelComplete = balance.DelayAfterLevelComplete;

        // after the level controller, so it can hear the level flow's theme advance as soon as it wakes
        var colors = scene.CreateObject("ColorsController", root.Transform).AddComponent<ColorsController>();
        colors.themes = ThemeContent.Create();
        colors.skyBoxMaterial = scene.RenderSettings;
        colors.groundRenderer = ground;
        colors.sun = sun;

        scene.CreateObject("GameManager", root.Transform).AddComponent<GameManager>().autoSaveInterval = balance.AutoSaveInterval;
        scene.CreateObject("PlayerController", root.Transform).AddComponent<PlayerController>();

        // earnings while away, measured in play and offered at the next start
        var offlineObject = scene.CreateObject("OfflineEarnings", root.Transform);
        // set up asleep: the saved rate is checked against the bound as it wakes
        offlineObject.SetActive(false);
        var offline = offlineObject.AddComponent<OfflineEarnings>();
        offline.maxAwaySeconds = balance.OfflineMaxAwaySeconds;
        offline.factor = balance.OfflineFactor;
        offline.maxRate = balance.OfflineMaxRate;
        offlineObject.SetActive(true);
        return root;
    }

    private static GameObject BuildWorld(Scene scene, out CameraAgent agent, out MeshRenderer ground, out Light light)
    {
        var root = scene.CreateObject("World");
        root.SetActive(false);

        // the sky, sun and ground colours here are the first colour theme's; the colours controller re-tints
        // them at creation and on every level change
        var rs = scene.RenderSettings;
        rs.SkyTop = Color.FromHex("#3F8EE8");
        rs.SkyHorizon = Color.FromHex("#CFEFFF");
        rs.AmbientSky = Color.FromHex("#9CC8F0");
        rs.AmbientGround = Color.FromHex("#8A9A6A");
        rs.FogColor = Color.FromHex("#CFEFFF");
        rs.FogStart = 38f;
        rs.FogEnd = 110f;

        var cam = scene.CreateObject("Main Camera", root.Transform);
        cam.Transform.Position = ParkTemplate.MergeCameraPosition;
        cam.Transform.LookAt(ParkTemplate.MergeCameraTarget);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = ParkTemplate.MergeCameraFov;
        agent = cam.AddComponent<CameraAgent>();
        // glides the camera to whichever zone camera of the current level is active
        cam.AddComponent<CameraBrain>();

        var sun = scene.CreateObject("Sun", root.Transform);
        // warm light from the upper left, slightly behind the camera
        sun.Transform.Rotation = MathX.LookRotation(new Vector3(0.55f, -1f, 0.45f));
        light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF1D6");
        light.Intensity = 1.05f;

        ground = Solid(scene, root, "Ground", Mesh.Plane(160f, 160f, 1), Color.FromHex("#7CC95A"), new Vector3(0f, 0f, 20f)).GetComponent<MeshRenderer>()!;
        // the pools and the scenery belong to the park levels
        return root;
    }

    private static GameObject Solid(Scene scene, GameObject root, string name, Mesh mesh, Color color, Vector3 position)
    {
        var go = scene.CreateObject(name, root.Transform);
        go.Transform.Position = position;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = new Material(name, color);
        return go;
    }

    private static GameObject BuildInterface(Scene scene, Balance balance, IWindowMode? windowMode)
    {
        var canvasGo = scene.CreateUIObject("Canvas");
        canvasGo.SetActive(false);
        var canvas = canvasGo.AddComponent<Canvas>();
        var raycaster = canvasGo.AddComponent<GraphicRaycaster>();
        var canvasRect = canvas.RectTransform;

        // pop-ups float over the park but under the HUD's buttons and every window
        var popups = Stretch(scene, "Score Popups", canvasRect);
        // pop-ups are placed from the canvas's own origin, its bottom-left corner
        popups.Pivot = Vector2.Zero;
        // pop-ups never take a touch: the pointer's walk skips the layer however many are showing
        popups.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var content = Stretch(scene, "Content", canvasRect);
        var hud = BuildHud(scene, content, balance);
        // the current level's signs and buttons show with their zone's group, under the HUD's own buttons
        hud.levelBoardSlot = Stretch(scene, "Level Board Interface", hud.groups[0].Transform);
        hud.levelBoardSlot.SetAsFirstSibling();
        hud.levelVisitorsSlot = Stretch(scene, "Level Visitors Interface", hud.groups[1].Transform);
        hud.levelVisitorsSlot.SetAsFirstSibling();
        TutorialContent.Build(scene, hud);

        var dimmerRect = Stretch(scene, "Dimmer", canvasRect);
        var dimmer = AddImage(dimmerRect, null, new Color(0.04f, 0.08f, 0.18f, 0.6f));

        var loading = BuildLoading(scene, canvasRect, balance);
        // the menu and the dialogs that dim the park, after the dimmer so they draw above it
        MenuContent.Build(scene, canvasRect, balance, windowMode);
        CompletedContent.Build(scene, canvasRect, balance);
        NewItemContent.Build(scene, canvasRect, balance);
        WelcomeContent.Build(scene, canvasRect, balance);

        // above every window: a failed save must be seen whatever is open
        SaveNoticeContent.Build(scene, canvasRect);

        var banner = Rect(scene, "Banner", canvasRect, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1080f, 150f));
        AddImage(banner, null, new Color(0f, 0f, 0f, 0.35f));

        var ui = canvasGo.AddComponent<UI>();
        ui.canvas = canvas;
        ui.content = content;
        ui.backgroundDimmer = dimmer;
        ui.graphicRaycaster = raycaster;
        ui.banner = banner;
        ui.popupLayer = popups;
        ui.showBannerOnStart = false;
        _ = hud;
        _ = loading;
        return canvasGo;
    }

    private static HUD BuildHud(Scene scene, RectTransform content, Balance balance)
    {
        var root = Stretch(scene, "HUD", content);
        root.GameObject.AddComponent<CanvasGroup>();

        // top bar: currency pills and the settings button
        CurrencyPills(scene, root);
        var settings = Button<HyperCasualButton>(scene, "Settings Button", root, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-36f, -36f),
            new Vector2(136f, 136f), Color.FromHex("#5B6B8C"), UiArt.Gear, null, out _);
        // the level goal and its bar under the pills, shown in both zones
        GoalContent.Build(scene, root, balance.Goal);

        var main = Stretch(scene, "Main Group", root);
        var mainGroup = main.GameObject.AddComponent<CanvasGroup>();

        var customers = Stretch(scene, "Customers Group", root);
        var customersGroup = customers.GameObject.AddComponent<CanvasGroup>();
        // the game starts in the merge-board zone; the visitors' buttons show in the visitors zone
        customers.GameObject.SetActive(false);
        customersGroup.Alpha = 0f;
        var merge = Button<HyperCasualButton>(scene, "Merge Button", customers, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(60f, 70f),
            new Vector2(300f, 220f), Color.FromHex("#FF8A3D"), UiArt.MergeIcon, "—", out var mergePrice);
        merge.isInteractive = false;
        merge.shakeIcon = true;
        // without three visitors of one level the price is not what holds the merge back: say how many there are
        var mergeReason = BoardBuilder.ReasonTag(scene, merge.baseRect!, new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 10f),
            new Vector2(400f, 100f), 34f);
        merge.GameObject.AddComponent<VisitorMergeReason>().reason = mergeReason;
        var speed = Button<HyperCasualButton>(scene, "Speed Button", customers, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-60f, 70f),
            new Vector2(300f, 220f), Color.FromHex("#38B6FF"), UiArt.SpeedIcon, "—", out var speedPrice);
        speed.isInteractive = false;
        speed.shakeIcon = true;
        // both prices sit beside a coin, as every price does; at the top speed the caption says so and the
        // price and its coin go, so no tag over the button is needed
        if (mergePrice != null) PriceLayout.Beside(scene, merge.baseRect!, mergePrice, UiArt.Coin, 56f, 58f);
        Image? speedCoin = speedPrice != null ? PriceLayout.Beside(scene, speed.baseRect!, speedPrice, UiArt.Coin, 56f, 58f) : null;
        var mergeCaption = VisitorButtonCaption(scene, merge, mergePrice);
        LocalizedText.On(mergeCaption)!.SetKey(TextKeys.MergeButton, Tessarine.Park.BotsManager.MergeCount);
        var speedCaption = VisitorButtonCaption(scene, speed, speedPrice);
        LocalizedText.On(speedCaption)!.SetKey(TextKeys.SpeedButton, 1);

        var toVisitors = Button<HyperCasualButton>(scene, "Visitors Zone Button", main, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(20f, 90f),
            new Vector2(190f, 150f), Color.FromHex("#9B6BFF"), null, "", out var toVisitorsLabel);
        Localize(toVisitorsLabel!, TextKeys.VisitorsZone);
        var toBoard = Button<HyperCasualButton>(scene, "Board Zone Button", customers, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 90f),
            new Vector2(260f, 150f), Color.FromHex("#E3A857"), null, "", out var toBoardLabel);
        Localize(toBoardLabel!, TextKeys.BoardZone);

        var hud = root.GameObject.AddComponent<HUD>();
        hud.visitorsZoneButton = toVisitors;
        hud.boardZoneButton = toBoard;
        hud.settingsButton = settings;
        hud.mergeButton = merge;
        hud.speedUpButton = speed;
        hud.mergeCaption = mergeCaption;
        hud.speedCaption = speedCaption;
        hud.speedCoin = speedCoin;
        hud.groups = new[] { mainGroup, customersGroup };
        hud.animTime = balance.WindowAnimTime;
        hud.closeOnStart = true;
        return hud;
    }

    // Three rows on a visitor button: the words at the top, the picture smaller in the middle, the price below.
    private static Text VisitorButtonCaption(Scene scene, HyperCasualButton button, Text? price)
    {
        var rt = button.baseRect!;
        var size = rt.Size;
        if (button.iconRect != null)
        {
            button.iconRect.AnchoredPosition = new Vector2(0f, -4f);
            button.iconRect.SizeDelta = new Vector2(88f, 88f);
        }
        var captionRect = Rect(scene, "Caption", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -12f),
            new Vector2(size.X - 20f, 58f));
        var caption = AddText(captionRect, "", 42f, Color.White, TextAlign.Center, 5f);
        // it greys out with the button, as the price does
        button.texts = price != null ? new[] { price, caption } : new[] { caption };
        return caption;
    }

    private static LoadingWindow BuildLoading(Scene scene, RectTransform canvas, Balance balance)
    {
        var root = Stretch(scene, "Loading Window", canvas);
        root.GameObject.AddComponent<CanvasGroup>();
        var title = Rect(scene, "Title", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 330f), new Vector2(960f, 260f));
        AddLabel(title, TextKeys.LoadingTitle, 120f, Color.FromHex("#FFE27A"), TextAlign.Center, 9f);
        var spinner = Rect(scene, "Loader", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(200f, 200f));
        AddImage(spinner, UiArt.Loader, Color.White, raycast: false);
        var label = Rect(scene, "Label", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -220f), new Vector2(700f, 90f));
        AddLabel(label, TextKeys.Loading, 56f, Color.White);

        var window = root.GameObject.AddComponent<LoadingWindow>();
        window.loader.rectTransform = spinner;
        window.loader.cycleDuraration = balance.LoaderCycleDuration;
        window.animTime = balance.WindowAnimTime;
        window.closeOnStart = true;
        return window;
    }
}
