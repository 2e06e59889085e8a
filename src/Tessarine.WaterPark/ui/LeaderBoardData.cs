using System;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.Interface;

/// <summary>The leaderboard's authored values: the names and flags of the other rows, the player's look and the rank numbers.</summary>
public sealed class LeaderBoardData
{
    /// <summary>The player's row name; when not set, the language's word for "you".</summary>
    public string? playerName;

    /// <summary>The other rows' names, one a line.</summary>
    public string usernamesText = "";

    public Sprite[] countries = Array.Empty<Sprite>();
    public Sprite? rankUpSprite;
    public Color rankUpColor = Color.White;
    public Sprite? rankDownSprite;
    public Color rankDownColor = Color.White;
    public float rankCounterAnimationDuration = 1.5f;
    public float popupAppearDuration = 0.3f;
    public float popupDisappearDuration = 0.3f;
    public int minInitialRankPosition = 1000;
    public int maxInitialRankPosition = 2000;
    public Vector2Int rankDecrement = new(10, 100);

    private string[]? usernames;

    public string? PlayerName => playerName;
    public Sprite? RankUpSprite => rankUpSprite;
    public Color RankUpColor => rankUpColor;
    public Sprite? RankDownSprite => rankDownSprite;
    public Color RankDownColor => rankDownColor;
    public float RankCounterAnimationDuration => rankCounterAnimationDuration;
    public float PopupShowAnimationDuration => popupAppearDuration;
    public float PopupHideAnimationDuration => popupDisappearDuration;
    public int MinInitialRank => minInitialRankPosition;
    public int MaxInitialRank => maxInitialRankPosition;
    public Vector2Int RankDecrement => rankDecrement;

    /// <summary>A rank change d with lo &lt; d ≤ hi of the two bounds in either order; the bound itself when both are equal.</summary>
    public int RandomRankDecrement(GameRandom random)
    {
        int lo = Math.Min(rankDecrement.X, rankDecrement.Y);
        int hi = Math.Max(rankDecrement.X, rankDecrement.Y);
        if (lo == hi) return hi;
        // drawn from [lo, hi) and shifted up, so hi = int.MaxValue cannot overflow
        return random.Range(lo, hi) + 1;
    }

    /// <summary>A random name and flag for one of the other rows.</summary>
    public PlayerInfo CreatePlayerInfo(GameRandom random)
    {
        if (usernames == null || usernames.Length == 0)
        {
            // empty lines stay names, and a "\r" before a line feed stays part of its name
            usernames = (usernamesText ?? "").Split('\n');
        }
        string name = usernames[random.Range(0, usernames.Length)];
        Sprite? country = countries.Length > 0 ? countries[random.Range(0, countries.Length)] : null;
        return new PlayerInfo(country, name);
    }
}
