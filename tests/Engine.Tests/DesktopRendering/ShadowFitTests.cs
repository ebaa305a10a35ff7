using System.Numerics;
using Engine.Desktop;
using Engine;

public class ShadowFitTests
{
    private const int MapSize = 1024;
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -1, 0.3f));

    /// <summary>The corners of a view looking down at the ground around <paramref name="centre"/>: a slanted box 20 wide.</summary>
    private static Vector3[] ViewAround(Vector3 centre)
    {
        var corners = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var near = (i & 4) == 0;
            var half = near ? 4f : 10f;
            corners[i] = centre + new Vector3((i & 1) == 0 ? -half : half, near ? 12 : -2, ((i >> 1) & 1) == 0 ? -half : half);
        }
        return corners;
    }

    private static readonly Bounds Ground = new(new Vector3(0, -0.5f, 0), new Vector3(50, 0.5f, 50));

    private static Vector3 Clip(Vector3 world, Matrix4x4 m)
    {
        var c = Vector4.Transform(new Vector4(world, 1), m);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Fact]
    public void TheBoxHoldsTheSeenGroundAndTheCastersTowardsTheSun()
    {
        var tower = new Bounds(new Vector3(3, 4, 2), new Vector3(0.5f, 4, 0.5f));
        Assert.True(ShadowFit.TryFit(Sun, ViewAround(Vector3.Zero), Ground, tower, MapSize, out var light));

        // Ground points the view holds, and the tower's top: all inside the light's clip volume.
        Vector3[] points = [new(-9, 0, -9), new(9, 0, 9), new(-9, 0, 9), new(9, 0, -9), new(0, 0, 0), new(3.5f, 8, 2.5f), new(2.5f, 8, 1.5f)];
        foreach (var p in points)
        {
            var c = Clip(p, light);
            Assert.True(MathF.Abs(c.X) <= 1 && MathF.Abs(c.Y) <= 1 && MathF.Abs(c.Z) <= 1, $"{p} falls outside the shadow box at {c}");
        }
        // Depth grows along the light: the tower's top is nearer the sun than the ground below it.
        Assert.True(Clip(new Vector3(3, 8, 2), light).Z < Clip(new Vector3(3, 0, 2), light).Z);
    }

    [Fact]
    public void NothingToShadeInViewGivesNoBox()
    {
        var farAway = new Bounds(new Vector3(200, 0, 200), new Vector3(1));
        Assert.False(ShadowFit.TryFit(Sun, ViewAround(Vector3.Zero), farAway, farAway, MapSize, out _));
    }

    /// <summary>Gliding the view by less than a step moves the box by whole texels and keeps its size, so shadow edges do not crawl.</summary>
    [Theory]
    [InlineData(0.013f, 0, 0)]
    [InlineData(0.37f, 0, 0.21f)]
    [InlineData(-0.05f, 0, 0.9f)]
    public void TheBoxMovesInWholeTexels(float dx, float dy, float dz)
    {
        var caster = new Bounds(new Vector3(0, 1, 0), new Vector3(1));
        Assert.True(ShadowFit.TryFit(Sun, ViewAround(Vector3.Zero), Ground, caster, MapSize, out var a));
        Assert.True(ShadowFit.TryFit(Sun, ViewAround(new Vector3(dx, dy, dz)), Ground, caster, MapSize, out var b));

        Assert.Equal(a.M11, b.M11, 6);
        Assert.Equal(a.M22, b.M22, 6);
        // One texel is 2 / MapSize in clip space.
        foreach (var shift in new[] { (b.M41 - a.M41) * MapSize / 2, (b.M42 - a.M42) * MapSize / 2 })
            Assert.True(MathF.Abs(shift - MathF.Round(shift)) < 0.02f, $"moved {shift} texels");
    }
}
