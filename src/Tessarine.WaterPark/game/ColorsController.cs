using System;
using Tessarine.Engine;

namespace Tessarine.Game;

/// <summary>
/// Owns the list of colour themes and the position in it, which survives a restart; every level change moves
/// the park's surroundings (sky, fog, ambient, ground, sun) on to the next theme.
/// </summary>
public sealed class ColorsController : Behaviour
{
    public const string SaveKey = "currentThemeIndex";

    public static ColorsController? Instance { get => Scene.Current?.Services.Get<ColorsController>(); private set => Scene.RequireCurrent().Services.Set(value); }

    public ColorTheme[] themes = Array.Empty<ColorTheme>();

    /// <summary>The sky a theme tints; the scene's own render settings when left unset.</summary>
    public RenderSettings? skyBoxMaterial;

    /// <summary>The world's ground plane; its material takes <see cref="ColorTheme.ground1"/>.</summary>
    public MeshRenderer? groundRenderer;

    public Light? sun;

    public int currentThemeIndex;

    private readonly Subscriptions subs = new();

    public ColorTheme CurrentTheme => themes[currentThemeIndex];

    protected override void Awake()
    {
        Instance = this;
        skyBoxMaterial ??= Scene.RenderSettings;
        Load();
    }

    protected override void OnEnable() => SubscribeToLevelFlow();

    // the level controller may have been created after this one
    protected override void Start() => SubscribeToLevelFlow();

    protected override void OnDisable() => subs.UnbindAll();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Moves on to the next theme, round to the first after the last, and applies it; does nothing without themes.</summary>
    public void ApplyNextTheme()
    {
        if (themes.Length == 0) return;
        // an index set out of range by hand starts the list again rather than throwing
        currentThemeIndex = currentThemeIndex >= 0 && currentThemeIndex < themes.Length - 1 ? currentThemeIndex + 1 : 0;
        ApplyTheme(CurrentTheme);
    }

    /// <summary>Tints the sky, fog and ambient light, the ground plane and the sun with a theme.</summary>
    public void ApplyTheme(ColorTheme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        var sky = skyBoxMaterial;
        if (sky != null)
        {
            sky.SkyTop = theme.skyTop;
            sky.SkyHorizon = theme.skyHorizon;
            sky.AmbientSky = theme.ambientSky;
            sky.AmbientGround = theme.ground2;
            sky.FogColor = theme.fogColor;
        }
        if (groundRenderer is { IsDestroyed: false, Material: { } ground }) ground.Color = theme.ground1;
        if (sun is { IsDestroyed: false }) sun.Color = theme.sunColor;
    }

    public void SaveColorIndex() => Scene.Save.SetInt(SaveKey, currentThemeIndex);

    private void Load()
    {
        currentThemeIndex = Scene.Save.GetInt(SaveKey, 0);
        // with no themes this lowers any stored index to -1; that is harmless, nothing reads it until themes exist
        if (currentThemeIndex > themes.Length - 1) currentThemeIndex = themes.Length - 1;
        if (themes.Length == 0) return;
        // a -1 saved while the list was empty (or an edited save) would otherwise index before the list
        if (currentThemeIndex < 0) currentThemeIndex = 0;
        ApplyTheme(CurrentTheme);
    }

    private void SubscribeToLevelFlow()
    {
        var flow = LevelController.Instance;
        if (flow == null) return;
        subs.Bind(flow, (Action)OnThemesAdvance, static (f, h) => f.ThemesAdvance += h, static (f, h) => f.ThemesAdvance -= h);
    }

    private void OnThemesAdvance()
    {
        ApplyNextTheme();
        SaveColorIndex();
    }
}
