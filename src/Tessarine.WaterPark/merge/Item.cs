using System;
using System.Globalization;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.MergeSystem;

/// <summary>
/// A piece in a board cell with a level. Moves and scale changes are tweens tagged with the item's node;
/// the pop-up is tagged "{name}.popup", so copies of one template share it.
/// </summary>
public abstract class Item : Behaviour, IMergeable, ICellItem
{
    /// <summary>Raised by <see cref="Destruct"/> with the item; one list shared by every item.</summary>
    public static GameEvent<Item> OnDestroyed => onDestroyed.Value;
    private static readonly SceneLocal<GameEvent<Item>> onDestroyed = new();

    public WorldLabel? levelText;
    public MeshRenderer? model;

    public MeshRenderer? Model => model;
    public int Level { get; private set; } = 1;
    public Cell? Cell { get; set; }
    public bool IsInteractable { get; set; }

    private string? popupTag;

    // The board's drop completions for this item, made once so a drop allocates nothing.
    internal Cell? dropCell;
    internal Item? mergeTarget;
    internal Action? onLanded, onHome, onMerged;

    private string PopupTag => popupTag ??= string.Format(CultureInfo.InvariantCulture, "{0}.popup", Name);

    public void SetLevel(int level)
    {
        Level = level;
        if (levelText != null) levelText.Value = level.ToString(CultureInfo.InvariantCulture);
    }

    public void MoveTo(Vector3 position, float duration, Action? onComplete)
    {
        var tw = Scene.Tweens;
        tw.Kill(Transform);
        var t = tw.Move(Transform, position, duration).SetEase(Ease.OutSine).SetId(Transform);
        if (onComplete != null) t.OnComplete(onComplete);
    }

    public void MoveBackToCell(float duration, Action? onComplete)
    {
        var target = Cell != null ? Cell.Position : Transform.Position;
        MoveTo(target, Quaternion.Identity, duration, onComplete);
    }

    public void MoveTo(Vector3 position, Quaternion rotation, float duration, Action? onComplete)
    {
        var tw = Scene.Tweens;
        tw.Kill(Transform);
        var s = tw.Sequence()
            .Append(tw.Move(Transform, position, duration).SetEase(Ease.Linear))
            .Join(tw.Rotate(Transform, MathX.ToEuler(rotation), duration).SetEase(Ease.Linear))
            .SetEase(Ease.OutSine)
            .SetId(Transform);
        if (onComplete != null) s.OnComplete(onComplete);
    }

    /// <summary>One drag smoothing step: moves a fraction (clamped to 0..1) of the way to the target.</summary>
    public void MoveTo(Vector3 position, float smoothness)
    {
        float t = Math.Clamp(smoothness, 0f, 1f);
        var p = Transform.Position;
        Transform.Position = p + t * (position - p);
    }

    public void Stop() => Scene.Tweens.Kill(Transform);

    /// <summary>Removes the item from the board; the object goes away at the end of the frame.</summary>
    public void Destruct()
    {
        OnDestroyed.Invoke(this);
        var cell = Cell;
        if (cell != null && cell.IsAlive && (cell.HasItem || cell.IsLocked)) cell.DestroyChild();
        else Scene.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        Scene.Tweens.Kill(Transform);
        Scene.Tweens.Kill(PopupTag);
    }

    public virtual void Show(Action? onComplete)
    {
        var tw = Scene.Tweens;
        Transform.LocalScale = Vector3.Zero;
        tw.Kill(Transform);
        var t = tw.Scale(Transform, 1f, 0.1f).SetEase(Ease.InSine).SetId(Transform);
        if (onComplete != null) t.OnComplete(onComplete);
    }

    public virtual void Hide(Action? onComplete)
    {
        var tw = Scene.Tweens;
        tw.Kill(Transform);
        var t = tw.Scale(Transform, 0f, 0.1f).SetEase(Ease.OutSine).SetId(Transform);
        if (onComplete != null) t.OnComplete(onComplete);
    }

    public virtual void Popup()
    {
        var tw = Scene.Tweens;
        var tag = PopupTag;
        tw.Kill(tag);
        tw.Sequence()
            .Append(tw.Scale(Transform, 1.2f, 0.1f))
            .Append(tw.Scale(Transform, 1f, 0.1f))
            .SetId(tag);
    }

    public virtual void Highlight() { }

    public virtual void Dehighlight() { }

    public void ShowText() => levelText?.Transform.Parent?.GameObject.SetActive(true);

    public void HideText() => levelText?.Transform.Parent?.GameObject.SetActive(false);
}
