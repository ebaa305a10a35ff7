/*
 * Exercises the engine extension helpers: colour parsing and alpha, rotation about a pivot, screen
 * offsets, child destruction and delayed calls. The pure helpers are checked by value, while the
 * destruction and delay tests depend on the simulated host, whose Step and RunSeconds move frames
 * and time forward. Small private types play the users of the helpers: a component that starts a
 * delay, a colour holder and a tolerant vector comparer.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Modules.Utilities;

namespace Game.Tests.Support;

/// <summary>
/// Sharing one xUnit collection keeps these tests from running in parallel with others in it, which
/// matters because they write static state such as Screen and Time.
/// </summary>
[Collection(GlobalState.Name)]
public class SceneObjectExtTests : HostedTest
{
    private sealed class Waiter : Component
    {
        public int Calls;
        public void Wait(float seconds) => StartRoutine(this.DelayExec(() => Calls++, seconds));
    }

    private sealed class Swatch : IHasColor
    {
        public Color Color { get; set; }
    }

    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("00FF0080", 0, 255, 0, 128)]
    [InlineData("#12345678", 0x12, 0x34, 0x56, 0x78)]
    [InlineData("abcdef", 0xAB, 0xCD, 0xEF, 255)]
    public void HexTextsBecomeColours(string text, int r, int g, int b, int a) =>
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), text.ToColor());

    [Theory]
    [InlineData("#GG0000")]
    [InlineData("123456789")]
    [InlineData("#")]
    [InlineData(" FF0000")]
    [InlineData("FFF")]
    [InlineData("#FFFFFFF")]
    public void ATextThatIsNotAColourIsAnErrorNamingIt(string text)
    {
        var e = Assert.Throws<FormatException>(() => text.ToColor());
        Assert.Contains($"\"{text}\"", e.Message);
    }

    [Fact]
    public void SetAlphaKeepsTheHue()
    {
        var swatch = new Swatch { Color = new Color(0.1f, 0.2f, 0.3f, 1f) };
        swatch.SetAlpha(0.25f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.25f), swatch.Color);
    }

    [Fact]
    public void RotateAroundPivotTurnsTheOffsetOnly()
    {
        var pivot = new Vector3(5, 1, -2);
        // A quarter turn about up brings forward round to the right.
        var turned = (pivot + new Vector3(0, 0, 2)).RotateAroundPivot(pivot, new Vector3(0, 90, 0));
        Assert.Equal(pivot + new Vector3(2, 0, 0), turned, new Vector3Near());
    }

    [Fact]
    public void OffsetScreenSubtractsTheWholeHalfSizes()
    {
        // Odd sizes show that the halves are whole numbers: 1081 / 2 gives 540 and 2341 / 2 gives
        // 1170, so (600, 1200) becomes (60, 30).
        Screen.Width = 1081;
        Screen.Height = 2341;
        Assert.Equal(new Vector2(60, 30), new Vector2(600, 1200).OffsetScreen());
        Assert.Equal(new Vector2(-540, -1170), new Vector3(0, 0, 9).OffsetScreen());
    }

    [Fact]
    public void DestroyChildrenWaitsForTheEndOfTheFrameOnlyWhileTheGameRuns()
    {
        var parent = new SceneObject("Parent");
        var kids = new[] { new SceneObject("A", parent.Transform), new SceneObject("B", parent.Transform) };
        new SceneObject("Grandchild", kids[0].Transform);
        parent.DestroyChildren();
        Assert.All(kids, k => Assert.True(k.IsDestroyed));
        Assert.Equal(0, parent.Transform.ChildCount);

        // Before the first step the children went at once; from here on, destruction is put off
        // until the next step.
        Host.Step();
        var late = new SceneObject("Late", parent.Transform);
        parent.Transform.DestroyChildren();
        Assert.False(late.IsDestroyed);
        Host.Step();
        Assert.True(late.IsDestroyed);
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void DelayExecWaitsInScaledTime()
    {
        Host.FrameSeconds = 0.25f;
        Time.TimeScale = 0.5f;
        var waiter = new SceneObject("Waiter").AddComponent<Waiter>();
        waiter.Wait(2f);

        // Each 0.25 s frame adds 0.125 s of scaled time, so 15 frames reach only 1.875 s and the
        // 16th completes the 2 s delay.
        Host.RunSeconds(3.75f);
        Assert.Equal(0, waiter.Calls);
        Host.RunSeconds(0.25f);
        Assert.Equal(1, waiter.Calls);
        Host.RunSeconds(4f);
        Assert.Equal(1, waiter.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADelayWhoseOwnerGoesAwayNeverCalls(bool destroy)
    {
        var waiter = new SceneObject("Waiter").AddComponent<Waiter>();
        waiter.Wait(0.5f);
        Host.Step();
        if (destroy) SceneObject.Destroy(waiter.SceneObject);
        else waiter.SceneObject.SetActive(false);

        Host.RunSeconds(1f);
        // Switching the owner back on must not resume the dropped delay, so another second passes
        // before the count is checked.
        if (!destroy) waiter.SceneObject.SetActive(true);
        Host.RunSeconds(1f);
        Assert.Equal(0, waiter.Calls);
    }

    private sealed class Vector3Near : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// The quarter turn goes through float arithmetic, so exact equality would be too strict.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
