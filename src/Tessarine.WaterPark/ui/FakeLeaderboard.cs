using System;
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Locale;

namespace Tessarine.Interface;

/// <summary>
/// A leaderboard with no server behind it: the other rows get random names and flags, the player's rank is kept
/// in the preferences and improves on every play, and playing scrolls the list while a front row counts the
/// player's rank from the old value to the new one.
/// </summary>
public sealed class FakeLeaderboard : Behaviour
{
    /// <summary>The preferences key of the player's current rank.</summary>
    public const string RankKey = "fake.lb.rank";

    public LeaderBoardData? data;

    /// <summary>The list rows, top to bottom.</summary>
    public FakeLeaderboardItem[] items = Array.Empty<FakeLeaderboardItem>();

    /// <summary>Shown over the list while it scrolls, counting the player's rank; its parent is what gets shown and hidden.</summary>
    public FakeLeaderboardItem? frontPlayerItem;

    public ScrollRect? scrollRect;

    private FakeLeaderboardItem? targetPlayerItem;
    private bool isInitialized;
    private bool isUp = true;
    private Vector3 initialScale;

    /// <summary>The rank before the current play.</summary>
    public int PreviousRank { get; private set; }

    /// <summary>The list row that ends as the player's row.</summary>
    public FakeLeaderboardItem? TargetPlayerItem => targetPlayerItem;

    public bool IsInitialized => isInitialized;
    public bool IsUp => isUp;
    public Vector3 InitialScale => initialScale;

    /// <summary>The stored rank; until one is stored, every read draws a fresh first rank.</summary>
    public int CurrentRank
    {
        get
        {
            // the game never stores a rank below 1, so such a value (or one of the wrong type) counts as none
            int stored = Scene.Prefs.GetInt(RankKey, 0);
            if (stored >= 1) return stored;
            var d = Data;
            return Scene.Random.Range(d.minInitialRankPosition, d.maxInitialRankPosition);
        }
    }

    private LeaderBoardData Data => data ?? throw new InvalidOperationException($"{GameObject.Name}: the leaderboard has no data");

    protected override void Awake() => initialScale = Transform.LocalScale;

    /// <summary>Draws the new rank, stores it and fills the rows for the next play.</summary>
    public void Initialize(bool isUp)
    {
        var d = Data;
        this.isUp = isUp;
        PreviousRank = CurrentRank;

        long change = d.RandomRankDecrement(Scene.Random);
        long next = isUp ? (long)PreviousRank - change : (long)PreviousRank + change;
        int rank = next < 2 ? 1 : (int)Math.Min(next, int.MaxValue);
        Scene.Prefs.SetInt(RankKey, rank);

        int index = isUp ? (rank < 3 ? rank - 1 : 2) : items.Length - 3;
        // a short list or a low rank going down would otherwise put the player off the list or show ranks below 1
        index = Math.Clamp(Math.Min(index, rank - 1), 0, Math.Max(items.Length - 1, 0));

        for (int i = 0; i < items.Length; i++)
        {
            var row = items[i];
            row.Initialize(d.CreatePlayerInfo(Scene.Random), rank - index + i);
            // an interrupted play may have left an earlier player's row hidden
            row.ShowContent();
        }

        string name = d.playerName ?? Localization.Of(Scene).Get(TextKeys.LeaderboardYou);
        var player = isUp ? new PlayerInfo(d.rankUpSprite, name) : new PlayerInfo(d.rankDownSprite, name);
        var tint = isUp ? d.rankUpColor : d.rankDownColor;

        targetPlayerItem = items.Length > 0 ? items[index] : null;
        if (targetPlayerItem != null)
        {
            targetPlayerItem.Initialize(player, rank);
            targetPlayerItem.SetIconColor(tint);
            targetPlayerItem.HideContent();
        }

        if (frontPlayerItem != null)
        {
            frontPlayerItem.Transform.Parent?.GameObject.SetActive(true);
            frontPlayerItem.Initialize(player, PreviousRank);
            frontPlayerItem.SetIconColor(tint);
        }

        if (scrollRect != null)
        {
            scrollRect.StopMovement();
            scrollRect.VerticalNormalizedPosition = isUp ? 0.25f : 0.75f;
        }
        isInitialized = true;
    }

    /// <summary>Prepares the rows if needed and plays the climb; <paramref name="onComplete"/> runs when the scroll ends.</summary>
    public void Play(Action? onComplete)
    {
        if (!isInitialized) Initialize(isUp);
        float duration = Data.rankCounterAnimationDuration;

        if (scrollRect != null)
        {
            Scene.Tweens.Kill(scrollRect);
            var to = new Vector2(scrollRect.HorizontalNormalizedPosition, isUp ? 1f : 0f);
            Scene.Tweens.Sequence()
                .Append(Scene.Tweens.ScrollTo(scrollRect, to, duration).SetEase(Ease.Linear))
                .SetEase(Ease.Linear)
                .SetId(scrollRect)
                .OnComplete(() => Finish(onComplete));
        }

        frontPlayerItem?.RankCounter?.SetCount(CurrentRank, duration);

        // without a list there is nothing to wait for
        if (scrollRect == null) Finish(onComplete);
    }

    private void Finish(Action? onComplete)
    {
        targetPlayerItem?.ShowContent();
        frontPlayerItem?.Transform.Parent?.GameObject.SetActive(false);
        isInitialized = false;
        onComplete?.Invoke();
    }
}
