/*
 * Builds the welcome-back window's object tree under the canvas and returns its WelcomeWindow
 * component. Build is the single entry point: it lays the pieces down from ribbon to claim button,
 * keeps hold of the texts, coin and button that must change or respond later, and hands them to
 * the component at the end. Fixed captions get a text key, while the time, the amount and the note
 * are plain texts. Pieces under the same parent overlap in build order, so moving a block can
 * change what covers what.
 */
using System.Numerics;
using Tessarine.Content.Art;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Locale;
using static Tessarine.Content.InterfaceBuilder;

namespace Tessarine.Content;

/// <summary>
/// The welcome-back window: the Gold and Gems pills where the HUD has them, a turquoise "WELCOME BACK!" ribbon,
/// the clock with how long the park ran, the Gold it earned in a coin panel over light rays, and a big claim
/// button. It draws over the dimmer, so it is built after it.
/// </summary>
internal static class WelcomeContent
{
    /// <summary>
    /// Serves as both anchor and pivot for the main blocks, so their positions run from the middle
    /// of the root, with positive y upwards: the ribbon sits at 640, the claim button at -560.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static readonly Color RibbonTeal = Color.FromHex("#1FB5B0");
    private static readonly Color Yellow = Color.FromHex("#FFE27A");
    private static readonly Color ClaimGreen = Color.FromHex("#3CC95A");
    private static readonly Color PanelNavy = new(0.08f, 0.14f, 0.32f, 0.82f);

    public static WelcomeWindow Build(Scene scene, RectTransform canvas, Balance balance)
    {
        var root = Stretch(scene, "Welcome Window", canvas);
        root.GameObject.AddComponent<CanvasGroup>();
        CurrencyPills(scene, root);

        var ribbon = Rect(scene, "Ribbon", root, Centre, Centre, new Vector2(0f, 640f), new Vector2(1000f, CompletedArt.RibbonHeight));
        AddImage(ribbon, CompletedArt.Ribbon, RibbonTeal, sliced: true, raycast: false);
        var title = Rect(scene, "Title", ribbon, Centre, Centre, new Vector2(0f, 14f), new Vector2(740f, 140f));
        AddLabel(title, TextKeys.WelcomeTitle, 92f, Color.White, TextAlign.Center, 9f);

        var lead = Rect(scene, "Lead", root, Centre, Centre, new Vector2(0f, 450f), new Vector2(960f, 90f));
        AddLabel(lead, TextKeys.WelcomeLead, 60f, Color.White, TextAlign.Center, 6f);
        // two panels alike: the time beside its clock, the Gold beside its coin
        var away = Rect(scene, "Away", root, Centre, Centre, new Vector2(0f, 290f), new Vector2(640f, 190f));
        AddImage(away, UiArt.Pill, PanelNavy, sliced: true, raycast: false);
        var clock = Rect(scene, "Clock", away, new Vector2(0f, 0.5f), Centre, new Vector2(104f, 6f), new Vector2(190f, 190f));
        AddImage(clock, WelcomeArt.Clock, Color.White, raycast: false);
        var time = Rect(scene, "Time", away, Centre, Centre, new Vector2(84f, 4f), new Vector2(440f, 150f));
        var timeText = AddText(time, "0 min", 86f, Yellow, TextAlign.Center, 8f);

        // Shares the earned panel's centre at y 30 and must come before it, so the panel and its
        // coin lie on top of the rays.
        var rays = Rect(scene, "Rays", root, Centre, Centre, new Vector2(0f, 30f), new Vector2(820f, 820f));
        AddImage(rays, CompletedArt.Rays, Yellow.WithAlpha(0.55f), raycast: false);
        rays.GameObject.AddComponent<Spin>().period = 16f;
        var panel = Rect(scene, "Earned", root, Centre, Centre, new Vector2(0f, 30f), new Vector2(640f, 210f));
        AddImage(panel, UiArt.Pill, PanelNavy, sliced: true, raycast: false);
        var coin = Rect(scene, "Coin", panel, new Vector2(0f, 0.5f), Centre, new Vector2(104f, 4f), new Vector2(176f, 176f));
        AddImage(coin, UiArt.Coin, Color.White, raycast: false);
        // Fits beside the coin: the coin covers 16 to 192 from the panel's left edge, and this
        // box, centred at 320 + 96 = 416, covers 208 to 624 of the 640.
        var amount = Rect(scene, "Amount", panel, Centre, Centre, new Vector2(96f, 4f), new Vector2(416f, 170f));
        var goldText = AddText(amount, "+0", 124f, Color.White, TextAlign.Center, 8f);

        var note = Rect(scene, "Note", root, Centre, Centre, new Vector2(0f, -210f), new Vector2(960f, 150f));
        // written by the window, in the language on show
        var noteText = AddText(note, "", 46f, Color.White, TextAlign.Center, 5f);

        // The label must come back non-null, because the text key is set on it next and the `!`
        // there checks nothing at run time.
        var claim = Button<HyperCasualButton>(scene, "Claim Button", root, Centre, Centre, new Vector2(0f, -560f),
            new Vector2(600f, 210f), ClaimGreen, null, "", out var claimLabel);
        Localize(claimLabel!, TextKeys.Claim);

        // Comes last because its fields point at the pieces built above. The balance figures are
        // read once, during this call.
        var window = root.GameObject.AddComponent<WelcomeWindow>();
        window.timeText = timeText;
        window.noteText = noteText;
        window.awayFactor = balance.OfflineFactor;
        window.maxAwaySeconds = balance.OfflineMaxAwaySeconds;
        window.goldText = goldText;
        window.claimButton = claim;
        window.coinRect = coin;
        window.animTime = balance.WindowAnimTime;
        window.closeOnStart = true;
        return window;
    }
}
