using System;
using Tessarine.Engine;

namespace Tessarine.Park;

/// <summary>A small object that shrinks away and disappears when picked (for scene events).</summary>
public sealed class Pickable : Behaviour
{
    private Action? destroySelf;

    public void Pick()
    {
        var tw = Scene.Tweens;
        tw.Kill(Transform);
        tw.Scale(Transform, 0f, 0.3f).SetId(Transform).OnComplete(destroySelf ??= () => Scene.Destroy(GameObject));
    }
}
