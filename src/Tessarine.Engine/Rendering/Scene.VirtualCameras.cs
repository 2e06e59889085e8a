using System.Collections.Generic;

namespace Tessarine.Engine;

// Live virtual cameras, for the camera brain to choose from.
public sealed partial class Scene
{
    private long virtualCameraActivations;

    /// <summary>Virtual cameras that are active and enabled, in no particular order.</summary>
    internal List<VirtualCamera> VirtualCameras { get; } = new();

    internal long NextVirtualCameraActivation() => ++virtualCameraActivations;

    /// <summary>The live virtual camera with the highest priority, the one activated last among equals; null when none is live.</summary>
    public VirtualCamera? BestVirtualCamera()
    {
        VirtualCamera? best = null;
        var list = VirtualCameras;
        for (int i = 0; i < list.Count; i++)
        {
            var vc = list[i];
            if (best == null || vc.Priority > best.Priority || (vc.Priority == best.Priority && vc.ActivationOrder > best.ActivationOrder))
                best = vc;
        }
        return best;
    }
}
