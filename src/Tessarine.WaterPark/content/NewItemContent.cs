using System.Numerics;
using Tessarine.Content.Art;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Locale;
using static Tessarine.Content.InterfaceBuilder;

namespace Tessarine.Content;

/// <summary>
/// The new-item window: a ribbon with the header, the piece turning over rays and a glow, fireworks behind it
/// and a big claim button. It must be built after the dimmer, which it shows and draws over.
/// </summary>
public static class NewItemContent
{
    /// <summary>
    /// Display scale of the piece. A slide piece is about two units across and the copy's world scale is the
    /// closed window's 0.9, so this shows it some 430 canvas units wide, two fifths of the reference width.
    /// </summary>
    public const float ItemScale = 0.24f;

    public const float ItemSpinSpeed = 30f;

    // seen from above, as on the board: the piece turns about its own up axis, tipped towards the player
    private static readonly Vector3 ContainerTilt = new(-28f, 0f, 0f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static NewItemWindow Build(Scene scene, RectTransform canvas, Balance balance)
    {
        var root = Stretch(scene, "New Item Window", canvas);
        root.GameObject.AddComponent<CanvasGroup>();
        // presses anywhere belong to the window, never to the board behind it
        AddImage(root, null, new Color(0f, 0f, 0f, 0f));

        var rays = Rect(scene, "Rays", root, Centre, Centre, new Vector2(0f, 40f), new Vector2(1300f, 1300f));
        AddImage(rays, NewItemArt.Rays, new Color(1f, 0.9f, 0.55f, 0.5f), raycast: false);
        rays.GameObject.AddComponent<Spinner>().turnTime = 36f;
        var glow = Rect(scene, "Glow", root, Centre, Centre, new Vector2(0f, 40f), new Vector2(820f, 820f));
        AddImage(glow, NewItemArt.Glow, new Color(1f, 0.95f, 0.78f, 0.85f), raycast: false);

        var sparks = Stretch(scene, "Fireworks", root);
        EffectsContent.Fireworks(scene, sparks);

        var container = Rect(scene, "Item", root, Centre, Centre, new Vector2(0f, 20f), new Vector2(600f, 600f));
        container.LocalRotation = MathX.Euler(ContainerTilt);

        var ribbon = Rect(scene, "Header", root, Centre, Centre, new Vector2(0f, 600f), new Vector2(980f, 190f));
        AddImage(ribbon, UiArt.Button, Color.FromHex("#FF5C8A"), sliced: true, raycast: false);
        var label = Rect(scene, "Label", ribbon, Centre, Centre, new Vector2(0f, 10f), new Vector2(920f, 140f));
        var header = AddText(label, "", 84f, Color.White, TextAlign.Center, 8f);
        header.BestFit = true;

        var claim = Button<HyperCasualButton>(scene, "Claim Button", root, Centre, Centre, new Vector2(0f, -600f),
            new Vector2(560f, 200f), Color.FromHex("#3CCB5A"), null, "", out var claimLabel);
        Localize(claimLabel!, TextKeys.Claim);

        var window = root.GameObject.AddComponent<NewItemWindow>();
        window.itemContainer = container;
        window.headerText = header;
        window.claimButton = claim;
        window.itemScale = ItemScale;
        window.itemSpinSpeed = ItemSpinSpeed;
        window.animTime = balance.WindowAnimTime;
        window.closeOnStart = true;
        return window;
    }
}
