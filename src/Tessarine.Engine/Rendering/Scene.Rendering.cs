namespace Tessarine.Engine;

// What the renderer draws: the main camera, the look settings and the enabled drawables.
public sealed partial class Scene
{
    private Camera? mainCamera;

    /// <summary>The camera the game is seen through: the one set here, else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (mainCamera != null && mainCamera.IsActiveAndEnabled) return mainCamera;
            return Cameras.Count > 0 ? Cameras[0] : null;
        }
        set => mainCamera = value;
    }

    public RenderSettings RenderSettings { get; } = new();

    public RenderList<MeshRenderer> MeshRenderers { get; } = new();
    public RenderList<Light> Lights { get; } = new();
    public RenderList<Camera> Cameras { get; } = new();
    public RenderList<WorldLabel> WorldLabels { get; } = new();
}
