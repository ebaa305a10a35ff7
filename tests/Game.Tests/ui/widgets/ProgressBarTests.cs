/*
 * Progress widgets are checked by setting a value and reading back what the scene shows. NewBar
 * wires a ProgressBar by hand with two fillers, a flag and a label; a test then sets FillAmount or
 * DeltaFillAmount and looks at the fillers, flag and label straight away, without stepping a
 * frame. Filled images take the amount as their own FillAmount, while simple stretched ones are
 * resized inside the padding. The grid tests do the same for a widget that shows a count by
 * switching objects on and off.
 */
using System.Numerics;
using Engine;
using Runtime;

namespace Game.Tests.UI.Widgets;

[Collection(GlobalState.Name)]
public class ProgressBarTests : HostedTest
{
    /// <summary>
    /// The expected rects and flag positions in the layout cases are worked out from this size, so
    /// changing it means recalculating them.
    /// </summary>
    private static readonly Vector2 BarSize = new(200, 20);

    /// <summary>A 200x20 bar with a stretched filler and delta filler, a flag and a label.</summary>
    private static ProgressBar NewBar(ImageType fillerType = ImageType.Simple, FlagAxis axis = FlagAxis.X, Vector2 padding = default)
    {
        var obj = SceneObject.Create<RectTransform>("Bar");
        ((RectTransform)obj.Transform).SizeDelta = BarSize;
        var bar = obj.AddComponent<ProgressBar>();
        bar._Filler = Stretched(obj, "Filler", fillerType);
        bar._DeltaFiller = Stretched(obj, "Delta", fillerType);
        bar._Flag = SceneObject.Create<RectTransform>("Flag", obj.Transform).Transform;
        // Three different non-zero coordinates make it visible when a layout or a turn touches a
        // coordinate it should leave alone.
        bar._Flag.LocalPosition = new Vector3(3, 4, 5);
        bar._Label = SceneObject.Create<RectTransform>("Label", obj.Transform).AddComponent<Text>();
        bar._Axis = axis;
        bar._Padding = padding;
        return bar;
    }

    private static Image Stretched(SceneObject bar, string name, ImageType type)
    {
        var image = SceneObject.Create<RectTransform>(name, bar.Transform).AddComponent<Image>();
        // Both fillers start out covering the whole bar; padding and fill are applied only when an
        // amount is set.
        image.RectTransform!.Stretch();
        image.Type = type;
        return image;
    }

    [Theory]
    [InlineData(1.7f, 1f, "100%")]
    [InlineData(-0.2f, 0f, "0%")]
    [InlineData(0.456f, 0.456f, "46%")]
    public void TheFillIsClampedAndTheLabelShowsItsPercentage(float set, float stored, string label)
    {
        var bar = NewBar(ImageType.Filled);
        // The raw value goes in and the clamped one is expected everywhere: 1.7 is stored as 1 and
        // shown as 100%. The label rounds to whole percent, so 0.456 reads 46% while the stored
        // amount keeps its fraction.
        bar.FillAmount = set;
        bar.DeltaFillAmount = set;

        Assert.Equal(stored, bar.FillAmount, 5);
        Assert.Equal(stored, bar._Filler!.FillAmount, 5);
        Assert.Equal(stored, bar.DeltaFillAmount, 5);
        Assert.Equal(stored, bar._DeltaFiller!.FillAmount, 5);
        Assert.Equal(label, bar.Label!.Value);
    }

    [Fact]
    public void AnOwnerThatWritesItsOwnLabelKeepsIt()
    {
        var bar = NewBar();
        // With _UpdateLabel off, setting the fill leaves the text to its owner; otherwise 0.3
        // would replace it with a percentage.
        bar._UpdateLabel = false;
        bar._Label!.Value = "12/40";
        bar.FillAmount = 0.3f;
        Assert.Equal("12/40", bar.Label!.Value);
    }

    [Fact]
    public void NotANumberIsRefusedAndTheBarStaysAsItWas()
    {
        var bar = NewBar(ImageType.Filled);
        bar.FillAmount = 0.4f;
        // NaN fails every ordered comparison, so a plain range clamp could let it through. The
        // setter throws before it changes anything, which is why the amount, the filler and the
        // label still show 0.4 below.
        Assert.Throws<ArgumentOutOfRangeException>(() => bar.FillAmount = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => bar.DeltaFillAmount = float.NaN);
        Assert.Equal(0.4f, bar.FillAmount);
        Assert.Equal(0.4f, bar._Filler!.FillAmount);
        Assert.Equal("40%", bar.Label!.Value);
    }

    [Theory]
    [InlineData(true, 0.25f, -90f)]
    [InlineData(false, 0.25f, 90f)]
    [InlineData(true, 1f, -360f)]
    public void ARadialBarTurnsItsFlagAboutTheScreenAxis(bool clockwise, float fill, float degrees)
    {
        // The filler must be both Filled and Radial360 for the flag to turn; the method and
        // direction are set before the amount because setting the amount is what turns the flag.
        var bar = NewBar(ImageType.Filled);
        bar._Filler!.FillMethod = FillMethod.Radial360;
        bar._Filler.FillClockwise = clockwise;
        bar.FillAmount = fill;

        // A clockwise fill is a negative angle about Z: a quarter fill gives -0.25 * 360 = -90
        // degrees, and a full one -360.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        // A quaternion and its negation are the same rotation, so the absolute dot product is
        // compared. At -360 degrees the expected quaternion has w = -1, and a flag at identity
        // still passes.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, bar.Flag!.LocalRotation)) > 0.9999f, $"flag turned to {bar.Flag.LocalEulerAngles}");
        Assert.Equal(new Vector3(3, 4, 5), bar.Flag.LocalPosition);
    }

    [Theory]
    // axis, fill, filler's rect in the bar (x, y, width, height; the bar spans -100..100 by -10..10), flag's local x and y
    [InlineData(FlagAxis.X, 0.5f, -98f, -7f, 98f, 14f, 0f, 4f)]
    [InlineData(FlagAxis.X, 0f, -98f, -7f, 0f, 14f, -100f, 4f)]
    [InlineData(FlagAxis.X, 1f, -98f, -7f, 196f, 14f, 100f, 4f)]
    [InlineData(FlagAxis.Y, 0.25f, -98f, -7f, 196f, 3.5f, 3f, -5f)]
    [InlineData(FlagAxis.ReverseX, 0.25f, 49f, -7f, 49f, 14f, 50f, 4f)]
    [InlineData(FlagAxis.ReverseY, 0.5f, -98f, 0f, 196f, 7f, 3f, 0f)]
    public void AStretchedFillerGrowsInsideThePaddingAndTheFlagMarksItsEnd(FlagAxis axis, float fill, float x, float y, float w, float h, float flagX, float flagY)
    {
        // Padding comes off both sides of each axis, leaving 200 - 2 * 2 = 196 by 20 - 2 * 3 = 14
        // for the fillers.
        var bar = NewBar(ImageType.Simple, axis, padding: new Vector2(2, 3));
        bar.FillAmount = fill;
        bar.DeltaFillAmount = fill;

        // Only the chosen axis shrinks, and the reverse axes grow from the far end. ReverseX at
        // 0.25 gives a width of 196 * 0.25 = 49, starting at 98 - 49 = 49.
        var expected = new Rect(x, y, w, h);
        AssertRect(expected, ((RectTransform)bar._Filler!.Transform).RectInParent);
        // The delta layer is laid out by the same rule, so equal values cover the same part of the bar.
        AssertRect(expected, ((RectTransform)bar._DeltaFiller!.Transform).RectInParent);
        // The flag runs over the whole bar and ignores the padding: at X 0 it stands at -100, not
        // -98, and at Y 0.25 at -10 + 20 * 0.25 = -5. Its other coordinates keep the 3, 4, 5 it
        // was given.
        Assert.Equal(new Vector3(flagX, flagY, 5), bar.Flag!.LocalPosition);
    }

    [Fact]
    public void TheDeltaLayerMovesOnItsOwn()
    {
        var bar = NewBar(padding: new Vector2(2, 3));
        bar.FillAmount = 0.25f;
        bar.DeltaFillAmount = 0.75f;
        // The widths are shares of the padded 196: 0.25 gives 49 and 0.75 gives 147. The delta is
        // set last, so the fill and the label would show it if it leaked into them.
        Assert.Equal(49f, ((RectTransform)bar._Filler!.Transform).RectInParent.Width, 3);
        Assert.Equal(147f, ((RectTransform)bar._DeltaFiller!.Transform).RectInParent.Width, 3);
        Assert.Equal(0.25f, bar.FillAmount);
        Assert.Equal("25%", bar.Label!.Value);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Three decimals are compared because the rects come out of float layout arithmetic.
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}

/// <summary>
/// ProgressBarGrid keeps two separate counts, Slots for the frames and Progress for the fills, each
/// limited by the length of its own array. NewGrid fills both arrays directly, and Shown reads the
/// result back as the active flags of the objects.
/// </summary>
[Collection(GlobalState.Name)]
public class ProgressBarGridTests : HostedTest
{
    private static ProgressBarGrid NewGrid(int frames, int fills)
    {
        var grid = new SceneObject("Grid").AddComponent<ProgressBarGrid>();
        grid._Grids = [.. Enumerable.Range(0, frames).Select(i => new SceneObject($"Frame{i}", grid.Transform).Transform)];
        grid._GridFillers = [.. Enumerable.Range(0, fills).Select(i => new SceneObject($"Fill{i}", grid.Transform).Transform)];
        return grid;
    }

    private static bool[] Shown(Transform?[] items) => [.. items.Select(t => t!.SceneObject.ActiveSelf)];

    [Theory]
    [InlineData(7, 5)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void ProgressAndSlotsShowTheFirstOnesAndReadBackClamped(int set, int readBack)
    {
        var grid = NewGrid(frames: 5, fills: 5);
        // Starting from 3 and 4 makes the later calls switch objects both on and off, and the
        // unequal counts show up any mix-up of the two arrays.
        grid.Progress = 3;
        grid.Slots = 4;

        grid.Progress = set;
        Assert.Equal(readBack, grid.Progress);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < readBack), Shown(grid._GridFillers));
        // Progress has just changed, yet the frames must still show the 4 set earlier.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < 4), Shown(grid._Grids));

        grid.Slots = set;
        Assert.Equal(readBack, grid.Slots);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < readBack), Shown(grid._Grids));
    }

    [Fact]
    public void FillsAndFramesAreCountedApart()
    {
        var grid = NewGrid(frames: 6, fills: 3);
        // Both are set to 6, but with three fills Progress reads back 3 while Slots keeps 6.
        grid.Slots = 6;
        grid.Progress = 6;
        Assert.Equal(6, grid.Slots);
        Assert.Equal(3, grid.Progress);
    }
}
