/*
 * Builds the notice's object tree under the given canvas, a sliced pill holding one centred label,
 * then hands the pill's canvas group and the label to the SaveNotice component it returns.
 */
using System.Numerics;
using Tessarine.Content.Art;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Locale;
using static Tessarine.Content.InterfaceBuilder;

namespace Tessarine.Content;

/// <summary>The failed-save notice: a dark pill under the currencies, above every window.</summary>
public static class SaveNoticeContent
{
    public static SaveNotice Build(Scene scene, RectTransform canvas)
    {
        // Anchor and pivot are both top centre, so the pill spans 250 to 360 units below the
        // canvas top.
        var pill = Rect(scene, "Save Notice", canvas, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(900f, 110f));
        AddImage(pill, UiArt.Pill, new Color(0.55f, 0.08f, 0.10f, 0.9f), sliced: true, raycast: false);
        // Leaves a margin of 20 units at each side and 10 above and below inside the pill.
        var label = Rect(scene, "Text", pill, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 90f));
        var text = AddLabel(label, TextKeys.SaveFailed, 44f, Color.White);
        var group = pill.GameObject.AddComponent<CanvasGroup>();
        var notice = pill.GameObject.AddComponent<SaveNotice>();
        notice.group = group;
        notice.label = text;
        return notice;
    }
}
