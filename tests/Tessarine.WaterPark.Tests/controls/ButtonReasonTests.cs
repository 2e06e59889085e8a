/*
 * Checks the watchers that explain a grey button: VisitorMergeReason for merging and
 * SpeedMaxReason for speed. The tests change the visitors or the speed level through the fixture's
 * Manager, step one frame so the watcher can react, then read the ButtonReason it drives.
 */
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Park;
using Tessarine.Tests.Park;
using static Tessarine.Tests.Park.VisitorsFixture;

namespace Tessarine.Tests.Controls;

/// <summary>The tags that say why a visitors-zone button is grey when its price does not.</summary>
public class ButtonReasonTests
{
    [Theory]
    [InlineData(new int[0], "Need 3 alike\nNo visitors yet")]
    [InlineData(new[] { 1, 1, 2 }, "Need 3 alike\nLv1 ×2  Lv2 ×1")]
    // levels are listed in ascending order whatever order they came in
    [InlineData(new[] { 3, 1, 3 }, "Need 3 alike\nLv1 ×1  Lv3 ×2")]
    [InlineData(new[] { 2, 1, 1, 1 }, null)]
    public void The_merge_button_counts_each_level_until_three_match(int[] levels, string? expected)
    {
        using var v = new VisitorsFixture();
        var reason = Tag(v);
        // Spawning alone is not enough: the bot must also be added to the manager to belong to its
        // visitors. In the last case three of level 1 match, so the tag hides despite the odd
        // level 2.
        foreach (var level in levels) v.Manager.AddBot(v.Manager.SpawnBot(Vector3.Zero, level)!);
        v.W.Step();
        Assert.Equal(expected != null, reason.IsShown);
        if (expected != null) Assert.Equal(expected, reason.Reason);
    }

    [Fact]
    public void The_tag_follows_visitors_coming_and_going()
    {
        using var v = new VisitorsFixture();
        var reason = Tag(v);
        var a = v.Manager.SpawnBot(Vector3.Zero, 1)!;
        v.Manager.AddBot(a);
        v.Manager.AddBot(v.Manager.SpawnBot(Vector3.Zero, 1)!);
        v.W.Step();
        Assert.Equal("Need 3 alike\nLv1 ×2", reason.Reason);

        v.Manager.AddBot(v.Manager.SpawnBot(Vector3.Zero, 1)!);
        v.W.Step();
        Assert.False(reason.IsShown);

        // Taking one of the three away leaves two alike, so the tag must come back with a fresh
        // count.
        v.Manager.RemoveBot(a);
        v.W.Step();
        Assert.True(reason.IsShown);
        Assert.Equal("Need 3 alike\nLv1 ×2", reason.Reason);
    }

    [Fact]
    public void The_speed_button_says_max_speed_once_its_last_level_is_bought()
    {
        using var v = new VisitorsFixture();
        var reason = NewReason(v);
        var watcher = v.S.CreateObject("watcher").AddComponent<SpeedMaxReason>();
        watcher.reason = reason;
        // The second curve ends at level 2, so one purchase is enough to reach its end.
        v.Manager.AttachIdleData(Curve(4), Curve(5, lastLevel: 2));
        v.W.Step();
        Assert.False(reason.IsShown);

        v.Gold.Set(10_000);
        Assert.True(v.Manager.TryToBuySpeedUpgrade());
        v.W.Step();
        Assert.True(reason.IsShown);
        Assert.Equal("Max speed", reason.Reason);
    }

    private static ButtonReason NewReason(VisitorsFixture v)
    {
        var go = v.S.CreateUIObject("reason", v.Canvas.Transform);
        var reason = go.AddComponent<ButtonReason>();
        reason.label = go.AddComponent<Text>();
        // The tag starts hidden, so a tag found shown was turned on by its watcher. The watcher
        // sits on a separate object that stays active.
        go.SetActive(false);
        return reason;
    }

    private static ButtonReason Tag(VisitorsFixture v)
    {
        var reason = NewReason(v);
        var watcher = v.S.CreateObject("watcher").AddComponent<VisitorMergeReason>();
        watcher.reason = reason;
        return reason;
    }
}
