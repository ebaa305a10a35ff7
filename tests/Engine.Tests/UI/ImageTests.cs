/*
 * Checks the filled mode of Image: how the fill amount is stored, and which polygon covers the
 * filled share. Filled builds an image with a given method and origin, and Outline returns the
 * points from GetFillOutline for comparison. The expected points are also checked for their order,
 * which follows the edge of the shape, so a change of order fails a test even when the area is the
 * same.
 */
using System.Numerics;
using Engine;

[Collection(EngineState.Name)]
public class ImageTests : EngineTest
{
    /// <summary>A filled image over a 100x100 rect centred on its pivot.</summary>
    private static Image Filled(FillMethod method, FillOrigin origin)
    {
        var image = SceneObject.Create<RectTransform>("Bar").AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        return image;
    }

    private static Vector2[] Outline(Image image)
    {
        // A radial sweep needs the centre, a start point, the corners it passes and an end point,
        // so one that passes all four corners takes 7.
        Span<Vector2> points = stackalloc Vector2[7];
        var n = image.GetFillOutline(points);
        var result = points[..n].ToArray();
        // Rounding removes small floating-point errors, so that points can be compared exactly.
        for (var i = 0; i < n; i++) result[i] = new Vector2(MathF.Round(result[i].X, 3), MathF.Round(result[i].Y, 3));
        return result;
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.45f, 0.45f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void FillAmountIsClampedToZeroToOne(float set, float stored)
    {
        var image = Filled(FillMethod.Horizontal, FillOrigin.Left);
        image.FillAmount = set;
        Assert.Equal(stored, image.FillAmount);
    }

    [Fact]
    public void AFillAmountThatIsNoNumberIsRefusedAndTheOldOneKept()
    {
        var image = Filled(FillMethod.Horizontal, FillOrigin.Left);
        image.FillAmount = 0.3f;
        // Infinity is clamped like any large number, but NaN has no place in the range and must
        // throw before the stored value changes.
        Assert.Throws<ArgumentOutOfRangeException>(() => image.FillAmount = float.NaN);
        Assert.Equal(0.3f, image.FillAmount);
    }

    [Fact]
    public void LinearFillsCoverTheirShareFromTheirOrigin()
    {
        var bar = Filled(FillMethod.Horizontal, FillOrigin.Right);
        // A quarter of the width of 100 is 25, measured from the right edge, so the bar spans x
        // from 25 to 50.
        bar.FillAmount = 0.25f;
        Assert.Equal([new(25, -50), new(25, 50), new(50, 50), new(50, -50)], Outline(bar));

        var gauge = Filled(FillMethod.Vertical, FillOrigin.Bottom);
        gauge.FillAmount = 0.5f;
        Assert.Equal([new(-50, -50), new(-50, 0), new(50, 0), new(50, -50)], Outline(gauge));

        // An empty fill gives no points at all, not a rectangle of no height.
        gauge.FillAmount = 0;
        Assert.Empty(Outline(gauge));
    }

    [Fact]
    public void ARadialFillSweepsFromItsOriginThroughTheCornersItPasses()
    {
        var dial = Filled(FillMethod.Radial360, FillOrigin.Top);
        // A quarter turn clockwise runs from the middle of the top edge to the middle of the right
        // edge and passes only the upper right corner.
        dial.FillAmount = 0.25f;
        Assert.Equal([new(0, 0), new(0, 50), new(50, 50), new(50, 0)], Outline(dial));

        dial.FillClockwise = false;
        dial.FillAmount = 0.75f;
        // Counter-clockwise from the top: past the upper left, lower left and lower right corners round to the right.
        Assert.Equal([new(0, 0), new(0, 50), new(-50, 50), new(-50, -50), new(50, -50), new(50, 0)], Outline(dial));
    }
}
