using System.Numerics;

namespace Tessarine.Engine;

/// <summary>The pointer as the event system describes it to handlers. One instance is reused every frame.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin top left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Object that received the press, if any handler took it.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>Object receiving the drag, if any.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The topmost object under the pointer.</summary>
    public GameObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
