using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>Shows another object exactly while this one is active (an interface sign that belongs to a world object).</summary>
public sealed class ActiveMirror : Behaviour
{
    public GameObject? mirror;

    protected override void OnEnable() => mirror?.SetActive(true);

    protected override void OnDisable()
    {
        if (mirror != null && mirror.IsAlive) mirror.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (mirror != null && mirror.IsAlive) Scene.Destroy(mirror);
    }
}
