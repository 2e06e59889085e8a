using Tessarine.Controls;
using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>One leaderboard row: a flag or the player's arrow, a name and a rank that can count.</summary>
public sealed class FakeLeaderboardItem : Behaviour
{
    /// <summary>What the row shows; hidden while the front row stands in for it.</summary>
    public GameObject? content;

    public Image? icon;
    public Text? username;
    public Counter? rankCounter;

    /// <summary>The icon's own tint, put back whenever the row is filled.</summary>
    public Color iconColor = Color.White;

    public Counter? RankCounter => rankCounter;

    /// <summary>Shows the icon, the name and the rank at once.</summary>
    public void Initialize(PlayerInfo info, int rank)
    {
        if (icon != null)
        {
            icon.Sprite = info.Country;
            // rows are reused: the player's tint of an earlier play must not stay on a stranger's flag
            icon.Color = iconColor;
        }
        if (username != null) username.Value = info.Username;
        rankCounter?.SetCountQuiet(rank);
    }

    public void SetIconColor(Color color)
    {
        if (icon != null) icon.Color = color;
    }

    public void HideContent() => content?.SetActive(false);

    public void ShowContent() => content?.SetActive(true);
}
