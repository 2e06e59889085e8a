namespace Tessarine.Engine;

/// <summary>Writes a transform's pending local pose when asked; see <see cref="Transform.SetDeferredPose"/>.</summary>
public interface IDeferredPose
{
    /// <summary>Writes the pose computed last, if it has not been written yet; may be called any number of times.</summary>
    void Flush();
}
