using System.Numerics;
using Tessarine.Content.Art;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Locale;
using static Tessarine.Content.InterfaceBuilder;

namespace Tessarine.Content;

/// <summary>
/// The level-complete window (title ribbon, the leaderboard, then the reward with the timing gauge above a big
/// claim button) and the chest window that some levels offer after it. Both draw over the dimmer, so they are
/// built after it.
/// </summary>
internal static class CompletedContent
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static readonly Color LevelRibbon = Color.FromHex("#FF6B57");
    private static readonly Color ChestRibbon = Color.FromHex("#9B6BFF");
    private static readonly Color Yellow = Color.FromHex("#FFE27A");
    private static readonly Color ClaimGreen = Color.FromHex("#3CC95A");
    private static readonly Color PanelNavy = new(0.08f, 0.14f, 0.32f, 0.82f);

    public static (CompletedWindow Completed, ChestWindow Chest) Build(Scene scene, RectTransform canvas, Balance balance) =>
        (BuildCompleted(scene, canvas, balance), BuildChest(scene, canvas, balance));

    private static CompletedWindow BuildCompleted(Scene scene, RectTransform canvas, Balance balance)
    {
        var root = Stretch(scene, "Completed Window", canvas);
        root.GameObject.AddComponent<CanvasGroup>();
        TopBar(scene, root);
        var title = Ribbon(scene, root, "", LevelRibbon);
        var cheer = Rect(scene, "Cheer", root, Centre, Centre, new Vector2(0f, 455f), new Vector2(900f, 120f));
        AddLabel(cheer, TextKeys.Complete, 96f, Yellow, TextAlign.Center, 8f);

        // group 0: the reward, the gauge and the claim
        var reward = Stretch(scene, "Reward Group", root);
        var rewardGroup = reward.GameObject.AddComponent<CanvasGroup>();
        Rays(scene, reward, new Vector2(0f, 240f), 640f, 0.5f);
        var panel = Rect(scene, "Reward", reward, Centre, Centre, new Vector2(0f, 240f), new Vector2(600f, 200f));
        AddImage(panel, UiArt.Pill, PanelNavy, sliced: true, raycast: false);
        var coin = Rect(scene, "Coin", panel, new Vector2(0f, 0.5f), Centre, new Vector2(100f, 4f), new Vector2(170f, 170f));
        var coinImage = AddImage(coin, UiArt.Coin, Color.White, raycast: false);
        // the amount's rectangle starts where the coin ends, so a long reward shrinks rather than slide under it
        var amount = Rect(scene, "Amount", panel, Centre, Centre, new Vector2(92f, 4f), new Vector2(396f, 160f));
        var rewardView = panel.GameObject.AddComponent<CurrencyView>();
        rewardView.textField = AddText(amount, "+0", 124f, Color.White, TextAlign.Center, 8f);
        rewardView.image = coinImage;

        var gaugeSlot = Rect(scene, "Gauge", reward, Centre, Centre, new Vector2(0f, -150f), GaugeContent.Size);
        var gauge = GaugeContent.Build(scene, gaugeSlot);

        var claim = Button<HyperCasualButton>(scene, "Claim Button", reward, Centre, Centre, new Vector2(0f, -560f),
            new Vector2(680f, 220f), ClaimGreen, null, "", out var claimLabel);
        // the window writes the live multiplier into it; until then it reads "Claim x1"
        claimLabel!.Value = TextTables.Format(Localization.Of(scene).Get(TextKeys.ClaimTimes), "1");
        // The offer's own multiplier, for an offer this game does not make: it is kept up to date but not shown,
        // as a second "Claim x" beside the gauge's would only confuse.
        var offer = Rect(scene, "Offer Multiplier", reward, Centre, Centre, new Vector2(0f, -620f), new Vector2(600f, 70f));
        var offerText = AddText(offer, "", 52f, Color.White);
        offer.GameObject.SetActive(false);

        // group 1: the leaderboard
        var board = Stretch(scene, "Leaderboard Group", root);
        var boardGroup = board.GameObject.AddComponent<CanvasGroup>();
        var boardSlot = Rect(scene, "Leaderboard Slot", board, Centre, Centre, new Vector2(0f, -130f), LeaderboardContent.Size);
        var leaderboard = LeaderboardContent.Build(scene, boardSlot);

        var window = root.GameObject.AddComponent<CompletedWindow>();
        window.levelText = title;
        window.rewardView = rewardView;
        window.multiRewardButton = claim;
        window.multiRewardButtonMultiplier = offerText;
        window.fakeLeaderboard = leaderboard;
        window.tapOnTimeView = gauge;
        window.groups = new[] { rewardGroup, boardGroup };
        window.animTime = balance.WindowAnimTime;
        window.closeOnStart = true;
        return window;
    }

    private static ChestWindow BuildChest(Scene scene, RectTransform canvas, Balance balance)
    {
        var root = Stretch(scene, "Chest Window", canvas);
        root.GameObject.AddComponent<CanvasGroup>();
        TopBar(scene, root);
        Localize(Ribbon(scene, root, "", ChestRibbon), TextKeys.ChestTitle);
        Rays(scene, root, new Vector2(0f, 60f), 960f, 0.6f);

        // the chest is the button; its picture wiggles to ask for a tap and pops open when tapped
        var chestRect = Rect(scene, "Chest", root, Centre, Centre, new Vector2(0f, 40f),
            new Vector2(CompletedArt.ChestWidth, CompletedArt.ChestHeight) * 1.25f);
        var picture = Stretch(scene, "Picture", chestRect);
        var chestImage = AddImage(picture, CompletedArt.ChestClosed, Color.White);
        var chest = chestRect.GameObject.AddComponent<HyperCasualButton>();
        chest.baseRect = chestRect;
        chest.images = new[] { chestImage };
        chest.pressedColor = new Color(0.86f, 0.86f, 0.92f, 1f);
        // an opened chest stays in full colour
        chest.inactiveColor = Color.White;
        chest.shakeIcon = true;
        chest.shakePower = 8f;
        chest.iconRect = picture;

        var hint = Rect(scene, "Hint", root, Centre, Centre, new Vector2(0f, -380f), new Vector2(800f, 120f));
        AddLabel(hint, TextKeys.ChestHint, 86f, Color.White, TextAlign.Center, 8f);
        hint.GameObject.AddComponent<HintPulse>();

        var found = Rect(scene, "Found", root, Centre, Centre, new Vector2(0f, -380f), new Vector2(520f, 190f));
        AddImage(found, UiArt.Pill, PanelNavy, sliced: true, raycast: false);
        var gem = Rect(scene, "Gem", found, new Vector2(0f, 0.5f), Centre, new Vector2(96f, 4f), new Vector2(160f, 160f));
        AddImage(gem, UiArt.Gem, Color.White, raycast: false);
        var amount = Rect(scene, "Amount", found, Centre, Centre, new Vector2(89f, 4f), new Vector2(326f, 150f));
        var counter = amount.GameObject.AddComponent<Counter>();
        counter.format = "+{0}";
        counter.label = AddText(amount, "+0", 120f, Color.White, TextAlign.Center, 8f);
        found.GameObject.SetActive(false);

        var claim = Button<HyperCasualButton>(scene, "Claim Button", root, Centre, Centre, new Vector2(0f, -620f),
            new Vector2(600f, 210f), ClaimGreen, null, "", out var chestClaimLabel);
        Localize(chestClaimLabel!, TextKeys.Claim);
        claim.GameObject.SetActive(false);

        var window = root.GameObject.AddComponent<ChestWindow>();
        window.chestButton = chest;
        window.chestImage = chestImage;
        window.closedSprite = CompletedArt.ChestClosed;
        window.openSprite = CompletedArt.ChestOpen;
        window.hint = hint.GameObject;
        window.rewardGroup = found.GameObject;
        window.gemsCounter = counter;
        window.claimButton = claim;
        window.gemReward = balance.ChestGemReward;
        window.animTime = balance.WindowAnimTime;
        window.closeOnStart = true;
        return window;
    }

    // the same Gold and Gems pills as the HUD's, in the same places, so the top bar stays put while a window is up
    private static void TopBar(Scene scene, RectTransform root)
    {
        CurrencyPills(scene, root);
    }

    private static Text Ribbon(Scene scene, RectTransform root, string label, Color colour)
    {
        var ribbon = Rect(scene, "Ribbon", root, Centre, Centre, new Vector2(0f, 640f), new Vector2(980f, CompletedArt.RibbonHeight));
        AddImage(ribbon, CompletedArt.Ribbon, colour, sliced: true, raycast: false);
        // the band stands a little above the sprite's middle, over the hanging tails
        var text = Rect(scene, "Title", ribbon, Centre, Centre, new Vector2(0f, 14f), new Vector2(700f, 140f));
        return AddText(text, label, 104f, Color.White, TextAlign.Center, 9f);
    }

    private static void Rays(Scene scene, RectTransform parent, Vector2 at, float size, float alpha)
    {
        var rays = Rect(scene, "Rays", parent, Centre, Centre, at, new Vector2(size, size));
        AddImage(rays, CompletedArt.Rays, Yellow.WithAlpha(alpha), raycast: false);
        rays.GameObject.AddComponent<Spin>().period = 16f;
    }
}
