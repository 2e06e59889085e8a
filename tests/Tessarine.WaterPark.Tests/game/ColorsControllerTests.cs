/*
 * Checks how the colour controller picks a theme from the saved index, paints it on the scene, and
 * moves on when levels change. One group of tests wakes a lone controller in a bare scene with
 * numbered themes, which isolates clamping, wrapping and the empty list. The other boots the whole
 * game scene and drives the level controller, which is where the theme index gets saved. Both seed
 * the save first, because the controller reads the index as it wakes.
 */
using Tessarine.Content;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Platform;
using Tessarine.Tests;

namespace Tessarine.Tests.Game;

public class ColorsControllerTests
{
    /// <summary>
    /// Has blue 0.125 where the numbered themes have blue 0, so it can't be mistaken for a theme
    /// colour. Everything paintable starts with it, which shows whether a theme was applied at all.
    /// </summary>
    private static readonly Color Untouched = new(0.5f, 0.25f, 0.125f);

    // every field of theme i gets its own colour, so a wrong index or a swapped field shows
    private static ColorTheme Numbered(int i) => new()
    {
        name = "Theme " + i,
        ground1 = new Color(i / 10f, 0.01f, 0f),
        ground2 = new Color(i / 10f, 0.02f, 0f),
        fogColor = new Color(i / 10f, 0.03f, 0f),
        skyTop = new Color(i / 10f, 0.04f, 0f),
        skyHorizon = new Color(i / 10f, 0.05f, 0f),
        ambientSky = new Color(i / 10f, 0.06f, 0f),
        sunColor = new Color(i / 10f, 0.07f, 0f),
    };

    /// <summary>A bare scene with a ground, a sun and the controller, woken after the save is seeded.</summary>
    private static ColorsController Controller(TestWorld w, int themeCount, int? saved)
    {
        // A null leaves the key absent, as on a first run, which differs from a saved 0.
        if (saved is int s) w.Scene.Save.SetInt(ColorsController.SaveKey, s);
        var rs = w.Scene.RenderSettings;
        rs.SkyTop = rs.SkyHorizon = rs.AmbientSky = rs.AmbientGround = rs.FogColor = Untouched;
        var ground = w.Scene.CreateObject("Ground").AddComponent<MeshRenderer>();
        ground.Material = new Material("Ground", Untouched);
        var sun = w.Scene.CreateObject("Sun").AddComponent<Light>();
        sun.Color = Untouched;

        // Stays inactive until themes, ground and sun are set, because waking loads the index and
        // applies the theme straight away.
        var go = w.Scene.CreateObject("ColorsController");
        go.SetActive(false);
        var colors = go.AddComponent<ColorsController>();
        colors.themes = Enumerable.Range(0, themeCount).Select(Numbered).ToArray();
        colors.groundRenderer = ground;
        colors.sun = sun;
        go.SetActive(true);
        return colors;
    }

    /// <summary>
    /// Compares all the painted targets with one theme. Note that ground2 goes to the ambient
    /// ground light, while ground1 colours the ground's own material.
    /// </summary>
    private static void AssertShows(Scene scene, ColorsController colors, ColorTheme theme)
    {
        var rs = scene.RenderSettings;
        Assert.Equal(theme.skyTop, rs.SkyTop);
        Assert.Equal(theme.skyHorizon, rs.SkyHorizon);
        Assert.Equal(theme.ambientSky, rs.AmbientSky);
        Assert.Equal(theme.ground2, rs.AmbientGround);
        Assert.Equal(theme.fogColor, rs.FogColor);
        Assert.Equal(theme.ground1, colors.groundRenderer!.Material!.Color);
        Assert.Equal(theme.sunColor, colors.sun!.Color);
    }

    /// <summary>
    /// Columns are theme count, saved index, index after loading and index after one advance. With
    /// 3 themes a saved 7 is clamped to 2, and the next is (2 + 1) % 3 = 0; a single theme wraps
    /// onto itself. The save must end as it began: 7 stays 7 despite the clamp, and a missing key
    /// stays missing, shown by the -100 default.
    /// </summary>
    [Theory]
    [InlineData(3, null, 0, 1)]
    [InlineData(3, 1, 1, 2)]
    [InlineData(3, 2, 2, 0)]
    [InlineData(3, 7, 2, 0)]
    [InlineData(3, int.MaxValue, 2, 0)]
    [InlineData(3, -1, 0, 1)] // left by a run whose list was empty
    [InlineData(1, 0, 0, 0)]
    public void Loading_clamps_the_saved_index_applies_it_and_the_next_theme_wraps_round(int count, int? saved, int loaded, int next)
    {
        using var w = new TestWorld();
        var colors = Controller(w, count, saved);

        Assert.Same(colors, ColorsController.Instance);
        Assert.Equal(loaded, colors.currentThemeIndex);
        AssertShows(w.Scene, colors, colors.themes[loaded]);

        colors.ApplyNextTheme();
        Assert.Equal(next, colors.currentThemeIndex);
        Assert.Same(colors.themes[next], colors.CurrentTheme);
        AssertShows(w.Scene, colors, colors.themes[next]);
        // only the level flow stores the index
        Assert.Equal(saved ?? -100, w.Scene.Save.GetInt(ColorsController.SaveKey, -100));
    }

    /// <summary>
    /// With no themes the highest index is 0 - 1 = -1, and loading takes the smaller of that and
    /// the saved value: a missing key or 4 becomes -1, while -3 stays -3. Advancing must then leave
    /// the index alone rather than divide by a length of zero.
    /// </summary>
    [Theory]
    [InlineData(null, -1)]
    [InlineData(4, -1)]
    [InlineData(-3, -3)]
    public void An_empty_list_lowers_the_index_to_minus_one_at_most_and_tints_nothing(int? saved, int loaded)
    {
        using var w = new TestWorld();
        var colors = Controller(w, 0, saved);
        Assert.Equal(loaded, colors.currentThemeIndex);

        colors.ApplyNextTheme();

        Assert.Equal(loaded, colors.currentThemeIndex);
        var rs = w.Scene.RenderSettings;
        Assert.All(new[] { rs.SkyTop, rs.SkyHorizon, rs.AmbientSky, rs.AmbientGround, rs.FogColor, colors.groundRenderer!.Material!.Color, colors.sun!.Color },
            c => Assert.Equal(Untouched, c));
    }

    /// <summary>
    /// Builds the full game scene and steps once. The caller owns the returned world and must
    /// dispose it.
    /// </summary>
    private static TestWorld Boot(int? savedTheme)
    {
        var w = new TestWorld();
        if (savedTheme is int s) w.Scene.Save.SetInt(ColorsController.SaveKey, s);
        GameScene.Build(w.Scene, Balance.Load(Balance.DefaultPath), new FakeSdk());
        w.Step();
        return w;
    }

    [Fact]
    public void A_new_game_shows_the_first_theme_on_the_worlds_sky_ground_and_sun()
    {
        using var w = Boot(savedTheme: null);
        var colors = ColorsController.Instance!;

        Assert.Equal(0, colors.currentThemeIndex);
        Assert.True(colors.themes.Length >= 4);
        // the first theme keeps the look the world has always had
        Assert.Equal(Color.FromHex("#3F8EE8"), w.Scene.RenderSettings.SkyTop);
        // These colours are pinned as literals, so editing the first theme's content fails here on
        // purpose.
        Assert.Equal(Color.FromHex("#CFEFFF"), w.Scene.RenderSettings.FogColor);
        var ground = w.Scene.Find("Ground")!.GetComponent<MeshRenderer>()!;
        Assert.Same(ground, colors.groundRenderer);
        Assert.Equal(Color.FromHex("#7CC95A"), ground.Material!.Color);
        Assert.False(w.Scene.Save.HasKey(ColorsController.SaveKey));
    }

    [Fact]
    public void Level_changes_advance_the_theme_then_save_it_and_a_restart_does_not()
    {
        // Starting on the last theme makes the first level change cover the wrap to 0 as well.
        var last = ThemeContent.Create().Length - 1;
        using var w = Boot(savedTheme: last);
        var colors = ColorsController.Instance!;
        var level = LevelController.Instance!;
        AssertShows(w.Scene, colors, colors.themes[last]);

        level.LoadNextLevel();
        Assert.Equal(0, colors.currentThemeIndex);
        Assert.Equal(0, w.Scene.Save.GetInt(ColorsController.SaveKey, -1));
        AssertShows(w.Scene, colors, colors.themes[0]);

        // The argument picks a level, not a theme: loading a level by number also moves the theme
        // on by one, here from 0 to 1.
        level.LoadLevel(0);
        Assert.Equal(1, colors.currentThemeIndex);
        Assert.Equal(1, w.Scene.Save.GetInt(ColorsController.SaveKey, -1));
        AssertShows(w.Scene, colors, colors.themes[1]);

        // Replaying the same level keeps its look, so the index stays at 1.
        level.RestartLevel();
        Assert.Equal(1, colors.currentThemeIndex);
        AssertShows(w.Scene, colors, colors.themes[1]);
    }
}
