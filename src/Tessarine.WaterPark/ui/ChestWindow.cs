using System;
using System.Numerics;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Platform;
using Tessarine.Util;

namespace Tessarine.Interface;

/// <summary>
/// The chest that some completed levels offer: the level flow's chest hook opens it (which closes the
/// level-complete window), a tap opens the chest and grants a handful of Gems with a count-up, and the claim
/// moves on to the next level.
/// </summary>
public sealed class ChestWindow : UIWindow
{
    public static ChestWindow? Instance { get => Scene.Current?.Services.Get<ChestWindow>(); private set => Scene.RequireCurrent().Services.Set(value); }

    /// <summary>The chest itself: tapping it opens it.</summary>
    public HyperCasualButton? chestButton;
    public Image? chestImage;
    public Sprite? closedSprite;
    public Sprite? openSprite;

    /// <summary>"Tap to open", hidden once the chest is open.</summary>
    public GameObject? hint;

    /// <summary>The Gems found, shown once the chest is open.</summary>
    public GameObject? rewardGroup;

    /// <summary>Counts the Gems found up from 0.</summary>
    public Counter? gemsCounter;

    /// <summary>Shown once the count has finished; moves on to the next level.</summary>
    public HyperCasualButton? claimButton;

    /// <summary>Gems in a chest: from x inclusive to y exclusive, like the level reward.</summary>
    public Vector2Int gemReward = new(4, 8);

    /// <summary>Seconds the Gems take to count up.</summary>
    public float countTime = 0.8f;

    /// <summary>The Gems of the chest on show; 0 until it is opened.</summary>
    public ulong Reward { get; private set; }

    public bool IsChestOpened { get; private set; }
    public bool IsClaimed { get; private set; }

    private LevelController? level;

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
    }

    protected override void Start()
    {
        level = LevelController.Instance;
        if (level != null) untilDestroyed.Bind(level, (Action)OnChestWindow, static (l, h) => l.OnChestWindow += h, static (l, h) => l.OnChestWindow -= h);
        base.Start();
    }

    protected override void OnDestroy()
    {
        level = null;
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    private void OnChestWindow() => OpenAnimated();

    protected override void Open()
    {
        // it opens over the level-complete window, whose dimmer is still up: showing it again would blink
        if (UI.Instance is { IsDimmed: false } ui) ui.ShowDimmer();
        Scene.Tweens.Kill(this);
        Reward = 0;
        IsChestOpened = false;
        IsClaimed = false;
        if (chestImage != null && closedSprite != null) chestImage.Sprite = closedSprite;
        hint?.SetActive(true);
        rewardGroup?.SetActive(false);
        claimButton?.GameObject.SetActive(false);
        chestButton?.Activate();
    }

    protected override void Close()
    {
        Scene.Tweens.Kill(this);
        if (UI.Instance is { IsDimmed: true } ui) ui.HideDimmer();
    }

    protected override void SignEvents()
    {
        if (chestButton != null) whileOpen.Bind(chestButton.OnClickUp, OpenChest);
        if (claimButton != null) whileOpen.Bind(claimButton.OnClickUp, Claim);
    }

    /// <summary>Opens the chest once: draws its Gems, adds them and counts them up.</summary>
    public void OpenChest()
    {
        if (IsChestOpened) return;
        IsChestOpened = true;
        Effects.SoundController.Instance?.Play(SoundEffect.ChestOpen);
        Reward = (ulong)Math.Max(0, Scene.Random.Range(gemReward.X, gemReward.Y));
        CurrencyController.Instance?.Gems.Add(Reward);

        var tw = Scene.Tweens;
        tw.Kill(this);
        chestButton?.Deactivate();
        if (chestImage != null)
        {
            if (openSprite != null) chestImage.Sprite = openSprite;
            var rt = chestImage.RectTransform;
            // the wiggle's calm-down tween would fight the pop
            tw.Kill(rt);
            rt.LocalRotation = Quaternion.Identity;
            rt.LocalScale = Vector3.One;
            tw.PunchScale(rt, new Vector3(0.18f, 0.18f, 0f), 0.35f, 6, 0.6f).SetId(this);
        }
        hint?.SetActive(false);
        rewardGroup?.SetActive(true);
        if (gemsCounter != null)
        {
            gemsCounter.SetCountQuiet(0);
            gemsCounter.SetCount((int)Math.Min(Reward, int.MaxValue), countTime);
        }
        tw.DelayedCall(countTime, ShowClaimButton).SetId(this);
    }

    private void ShowClaimButton()
    {
        if (claimButton == null) return;
        claimButton.GameObject.SetActive(true);
        claimButton.Activate();
        var rt = (RectTransform)claimButton.Transform;
        rt.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        Scene.Tweens.Scale(rt, Vector3.One, 0.25f).SetEase(Ease.OutBack).SetId(this);
    }

    /// <summary>Takes the Gems (opening the chest first if it is still shut) and moves on to the next level, once.</summary>
    public void Claim()
    {
        if (IsClaimed) return;
        OpenChest();
        IsClaimed = true;
        claimButton?.Deactivate();
        CloseAnimated();
        LevelController.Instance?.LoadNextLevel();
    }
}
