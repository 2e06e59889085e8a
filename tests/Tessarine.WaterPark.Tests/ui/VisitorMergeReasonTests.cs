/*
 * Tests the tag that explains why visitors can't be merged yet: it lists how many there are of
 * each level and disappears once three share one. Tests add or remove visitors through the
 * manager, step a frame so that the watcher catches up, then read the tag.
 */
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Park;
using Tessarine.Tests.Park;

namespace Tessarine.Tests.Interface;

public class VisitorMergeReasonTests
{
    /// <summary>
    /// A null expectation means the tag must be hidden: in the last case three of level 1 are
    /// enough, whatever else is present.
    /// </summary>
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

        // Removing one of three leaves two alike, so the hidden tag must come back with a fresh
        // count.
        v.Manager.RemoveBot(a);
        v.W.Step();
        Assert.True(reason.IsShown);
        Assert.Equal("Need 3 alike\nLv1 ×2", reason.Reason);
    }

    /// <summary>
    /// The watcher sits on an object of its own, which stays active while the tag's object is
    /// switched off. The tag starts inactive, so a test that finds it shown knows the watcher did
    /// it.
    /// </summary>
    private static ButtonReason Tag(VisitorsFixture v)
    {
        var go = v.S.CreateUIObject("reason", v.Canvas.Transform);
        var reason = go.AddComponent<ButtonReason>();
        reason.label = go.AddComponent<Text>();
        go.SetActive(false);
        var watcher = v.S.CreateObject("watcher").AddComponent<VisitorMergeReason>();
        watcher.reason = reason;
        return reason;
    }
}
