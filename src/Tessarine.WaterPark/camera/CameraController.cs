using System;
using Tessarine.Engine;

namespace Tessarine.CameraRig;

/// <summary>
/// Owns the camera rig and the level's virtual cameras, one per park zone (0 the merge board, 1 the visitors).
/// Selecting a zone makes its virtual camera the only active one; the main camera's <c>CameraBrain</c> sees the
/// activation and glides there.
/// </summary>
public sealed class CameraController : Behaviour
{
    public static CameraController? Instance { get => Scene.Current?.Services.Get<CameraController>(); private set => Scene.RequireCurrent().Services.Set(value); }

    public CameraAgent? camera;
    public GameObject[] virtualCameras = Array.Empty<GameObject>();

    /// <summary>Raised with the selected index after the virtual cameras were switched (also for an index that matches none).</summary>
    public GameEvent<int> OnVirtualCameraSelected = new();

    public CameraAgent? Camera => camera;

    /// <summary>The camera the park is seen through: the rig's, else the scene's main camera.</summary>
    public static Camera? CurrentCamera(Scene scene) => Instance?.Camera?.Camera ?? scene.MainCamera;

    /// <summary>The index last selected, or −1 before the first selection.</summary>
    public int SelectedIndex { get; private set; } = -1;

    /// <summary>The active virtual camera, or none when the selected index lies outside the array.</summary>
    public GameObject? ActiveVirtualCamera =>
        SelectedIndex >= 0 && SelectedIndex < virtualCameras.Length ? virtualCameras[SelectedIndex] : null;

    protected override void Awake()
    {
        Instance = this;
        if (camera == null) camera = Scene.MainCamera?.GetComponent<CameraAgent>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Activates the virtual camera at <paramref name="index"/> and deactivates the others; an index outside the array leaves all inactive.</summary>
    public void SelectVirtualCamera(int index)
    {
        for (int i = 0; i < virtualCameras.Length; i++)
        {
            var vc = virtualCameras[i];
            if (vc == null || vc.IsDestroyed) continue;
            bool active = i == index;
            if (vc.ActiveSelf != active) vc.SetActive(active);
        }
        SelectedIndex = index;
        OnVirtualCameraSelected.Invoke(index);
    }
}
