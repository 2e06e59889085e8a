using Tessarine.Desktop.Rendering;

namespace Tessarine.Desktop.Tests.Rendering;

public class DetailChoiceTests
{
    // 960 pixels high at a 54° field of view: about 942 pixels a unit at one unit from the eye
    private static readonly float PixelsAtOne = 480f / MathF.Tan(27f * MathF.PI / 180f);

    // the copy follows the pixels a mesh covers, not its size or its distance alone; a visitor's body (radius
    // 0.35) from the park camera is some 13 pixels of radius, the deck hundreds
    [Theory]
    [InlineData(0.35f, 25f, "Tiny")]
    [InlineData(0.35f, 21.8f, "Coarse")]  // just over 15 pixels
    [InlineData(0.35f, 18.2f, "Full")]    // just over 18 pixels
    [InlineData(3.5f, 250f, "Tiny")]      // ten times the size, ten times as far: the same pixels
    [InlineData(8.6f, 27f, "Full")]
    [InlineData(0.35f, 0f, "Full")]       // at the eye: nothing to gain, and no division by zero
    [InlineData(0f, 10f, "Tiny")]         // a point
    public void TheDetailFollowsTheMeshsRadiusOnScreen(float radius, float distance, string expected)
    {
        Assert.Equal(expected, SceneRenderer.DetailFor(radius, distance, PixelsAtOne).ToString());
    }

    [Fact]
    public void The_thresholds_are_in_order()
    {
        // a coarser copy for a smaller mesh, never the other way round
        Assert.True(SceneRenderer.TinyRadiusPixels < SceneRenderer.CoarseRadiusPixels);
        Assert.True(MeshSimplifier.TinyGrid < MeshSimplifier.Grid);
    }
}
