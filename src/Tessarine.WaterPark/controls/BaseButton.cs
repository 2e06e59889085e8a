using Tessarine.Engine;
using Tessarine.Platform;

namespace Tessarine.Controls;

/// <summary>
/// Turns pointer events into a press event and a click event. Refuses input while not interactive, and a
/// release is no click when the finger left the button or dragged; drags pass on to an enclosing scroll list.
/// </summary>
public abstract class BaseButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollRect? parentScrollRect;
    public GameEvent onClicked = new();
    public GameEvent OnClickDown = new();
    public bool isInteractive = true;
    public bool dragCheck = true;

    protected bool isInteractiveChanged = true;
    protected bool isHovered;
    protected bool isDragged;

    /// <summary>The click event.</summary>
    public GameEvent OnClickUp => onClicked;

    // The cloner copies references: without this a copy would share its original's events, and a click on one
    // would run the handlers of every copy.
    protected override void OnCloned(Cloner cloner)
    {
        onClicked = new GameEvent();
        OnClickDown = new GameEvent();
    }

    /// <summary>The last release completed a click.</summary>
    public bool IsClicked { get; private set; }

    public void SetScrollRect(ScrollRect scrollRect) => parentScrollRect = scrollRect;

    protected override void Update()
    {
        if (isInteractive == isInteractiveChanged) return;
        isInteractiveChanged = isInteractive;
        if (isInteractive) ToInteractive();
        else ToNonInteractive();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!isInteractive) return;
        IsClicked = false;
        isHovered = true;
        isDragged = false;
        Down();
        OnClickDown.Invoke();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (!isInteractive) return;
        if (!isHovered || isDragged)
        {
            FailedUp();
            return;
        }
        Up();
        IsClicked = true;
        onClicked.Invoke();
        // after the handlers: the sounds switch is heard turning sound on, not off
        Effects.SoundController.Instance?.Play(SoundEffect.Click);
    }

    /// <summary>A whole click from a key rather than the pointer (the back key): pressed, released and heard, when interactive.</summary>
    public bool PressFromKey()
    {
        if (!isInteractive || !GameObject.ActiveInHierarchy) return false;
        Down();
        Up();
        IsClicked = true;
        onClicked.Invoke();
        Effects.SoundController.Instance?.Play(SoundEffect.Click);
        return true;
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        if (isInteractive) isHovered = false;
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (ScrollTarget is { } s) s.OnBeginDrag(e);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (dragCheck) isDragged = true;
        if (ScrollTarget is { } s) s.OnDrag(e);
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (ScrollTarget is { } s) s.OnEndDrag(e);
    }

    private ScrollRect? ScrollTarget =>
        parentScrollRect != null && parentScrollRect.GameObject.ActiveInHierarchy ? parentScrollRect : null;

    protected abstract void Down();
    protected abstract void Up();
    protected abstract void FailedUp();
    protected abstract void ToInteractive();
    protected abstract void ToNonInteractive();
}
