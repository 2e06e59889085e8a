using System.Numerics;
using Tessarine.Content.Art;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.Locale;
using static Tessarine.Content.InterfaceBuilder;

namespace Tessarine.Content;

/// <summary>
/// The level goal: the object that follows it through the levels, and its bar on the HUD, under the currency
/// pills where it shows in both zones and covers no control.
/// </summary>
public static class GoalContent
{
    public static readonly Vector2 BarPosition = new(0f, -176f);
    public static readonly Vector2 BarSize = new(760f, 136f);

    /// <summary>Builds the goal (a scene object of its own, so it lives while the HUD is closed) and its bar under <paramref name="hud"/>.</summary>
    public static GoalView Build(Scene scene, RectTransform hud, GoalNumbers numbers)
    {
        var goal = scene.CreateObject("Level Goal").AddComponent<LevelGoal>();
        goal.targets = (ulong[])numbers.Targets.Clone();
        goal.growth = numbers.Growth;
        goal.step = numbers.Step;

        var panel = Rect(scene, "Goal Bar", hud, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), BarPosition, BarSize);
        AddImage(panel, UiArt.Pill, new Color(0.08f, 0.14f, 0.32f, 0.78f), sliced: true, raycast: false);

        var badge = Rect(scene, "Flag Badge", panel, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(70f, 0f), new Vector2(118f, 118f));
        AddImage(badge, UiArt.Circle, Color.FromHex("#FF4F5E"), raycast: false);
        var flag = Rect(scene, "Flag", badge, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(4f, 2f), new Vector2(92f, 92f));
        AddImage(flag, GoalArt.Flag, Color.White, raycast: false);

        var titleRect = Rect(scene, "Title", panel, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(146f, -10f), new Vector2(590f, 62f));
        var title = AddLabel(titleRect, TextKeys.Goal, 50f, Color.White, TextAlign.Left, 5f);

        var bar = Bar(scene, panel, new Vector2(146f, 16f), new Vector2(590f, 54f), new Color(0.02f, 0.05f, 0.16f, 0.7f), 5f, "0 / 0");

        var view = panel.GameObject.AddComponent<GoalView>();
        view.title = title;
        view.bar = bar;
        view.icon = badge;
        return view;
    }
}
