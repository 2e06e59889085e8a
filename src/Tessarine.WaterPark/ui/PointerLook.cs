using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Game;

namespace Tessarine.Interface;

/// <summary>What the mouse pointer looks like over the game: the desktop shows it as the system's own cursors.</summary>
public enum PointerLook
{
    Arrow,
    /// <summary>Over a button that takes a press.</summary>
    Hand,
    /// <summary>While a piece is held.</summary>
    Move,
}

public static class PointerLooks
{
    /// <summary>The look for this frame's pointer.</summary>
    public static PointerLook Now(Scene scene)
    {
        if (GameManager.Instance?.MergeSystem is { IsItemPicked: true }) return PointerLook.Move;
        var events = scene.EventSystem;
        // a darkened hint's cover is hit before anything under it, so only what it leaves open shows the hand
        if (!events.IsPointerOverUI()) return PointerLook.Arrow;
        return events.Hit!.GetComponentInParent<BaseButton>() is { isInteractive: true } ? PointerLook.Hand : PointerLook.Arrow;
    }
}
