using Tessarine.Controls;
using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>A window whose content is split into canvas groups, one shown at a time.</summary>
public abstract class UIWindowGroups : UIWindow
{
    public CanvasGroup[] groups = System.Array.Empty<CanvasGroup>();

    /// <summary>Immediate switch; an index outside the array hides every group.</summary>
    protected void ShowGroup(int index)
    {
        Scene.Tweens.Kill(this);
        for (int i = 0; i < groups.Length; i++)
        {
            var g = groups[i];
            if (i == index)
            {
                g.Alpha = 1f;
                g.GameObject.SetActive(true);
            }
            else
            {
                g.GameObject.SetActive(false);
                g.Alpha = 0f;
            }
        }
    }

    /// <summary>Animated switch: the chosen group fades in from 0 while the other visible ones fade out together.</summary>
    protected void ShowGroup(int index, float time)
    {
        Scene.Tweens.Kill(this);
        var sequence = Scene.Tweens.Sequence().SetId(this);
        for (int i = 0; i < groups.Length; i++)
        {
            var g = groups[i];
            if (i == index)
            {
                g.GameObject.SetActive(true);
                g.Alpha = 0f;
                sequence.Join(Scene.Tweens.Fade(g, 1f, time));
            }
            else if (g.GameObject.ActiveSelf)
            {
                sequence.Join(Scene.Tweens.Fade(g, 0f, time).OnComplete(() => g.GameObject.SetActive(false)));
            }
        }
    }
}
