/*
 * Tests SimplePath, which turns the children of a root object into a line, optionally smoothed and
 * closed to a loop, and answers closest-point questions about it. PathThrough builds a path from
 * plain points, with one child for each in the given order. The tests cover how an index maps to a
 * point, how many points a setting yields, and how a point or a ray is projected onto the
 * segments.
 */
using System.Numerics;
using Engine;
using Modules.AI;

namespace Game.Tests.Units.Flocking;

[Collection(GlobalState.Name)]
public class SimplePathTests : HostedTest
{
    /// <summary>
    /// The fields are set after the component is added, and before the test makes its first query.
    /// </summary>
    private static SimplePath PathThrough(bool loop, int smoothing, params Vector3[] points)
    {
        var path = new SceneObject("Path").AddComponent<SimplePath>();
        var root = new SceneObject("Points").Transform;
        for (var i = 0; i < points.Length; i++) new SceneObject("P" + i, root).Transform.Position = points[i];
        path._PathRoot = root;
        path._Loop = loop;
        path._Smoothing = smoothing;
        return path;
    }

    private static readonly Vector3[] Bump = [new(0, 0, 0), new(1, 2, 0), new(2, 2, 0), new(3, 0, 0), new(4, 0, 0)];

    [Fact]
    public void WithTheDefaultSmoothingAPointIsItsChild()
    {
        var path = PathThrough(false, 1, Bump);

        Assert.Equal(Bump[3], path.GetPoint(3));
        Assert.Equal(Bump, path.GetPoints());
    }

    [Fact]
    public void WithSmoothingTwoTheOddPointsLieOnTheCurveHalfwayBetweenChildren()
    {
        var path = PathThrough(false, 2, Bump);

        // -1 stands for the path's own smoothing. Five children give four stretches of two steps
        // plus the end point: 4 * 2 + 1 = 9.
        Assert.Equal(9, path.GetPointCount(-1));
        // With smoothing 2, index 2 is child 1 and index 8 is child 4; index 3 lies between
        // children 1 and 2.
        Assert.Equal(Bump[1], path.GetPoint(2));
        // Halfway from the second child to the third, the cubic bulges above both (y 2).
        var mid = path.GetPoint(3);
        Assert.Equal(1.5f, mid.X, 5);
        Assert.Equal(2.5f, mid.Y, 5);
        Assert.Equal(Bump[4], path.GetPoint(8));
    }

    [Fact]
    public void ARawIndexWrapsOnALoopAndIsClampedOnAnOpenPath()
    {
        Vector3[] square = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)];
        var looped = PathThrough(true, 1, square);
        var open = PathThrough(false, 1, square);

        // Index -1 of four points wraps to 3 on the loop and is clamped to 0 on the open path.
        Assert.Equal(square[3], looped.GetPointRaw(-1, 4));
        Assert.Equal(square[0], looped.GetPointRaw(4, 4));
        Assert.Equal(square[0], open.GetPointRaw(-1, 4));
        Assert.Equal(square[3], open.GetPointRaw(9, 4));
        // A loop ends where it began.
        Assert.Equal(5, looped.GetPointCount(-1));
        Assert.Equal(square[0], looped.GetPoint(4));
        // Unlike C#'s % operator, which gives -1 here, Mod stays in the range 0 to 3.
        Assert.Equal(3, SimplePath.Mod(-5, 4));
    }

    /// <summary>
    /// An open path has (points - 1) * smoothing + 1 points: two points at smoothing 3 give 4. A
    /// loop has one more stretch, so 2 * 3 + 1 = 7. Fewer than two points, or smoothing 0, give 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 2, 2)]
    [InlineData(false, 3, 2, 4)]
    [InlineData(true, 3, 2, 7)]
    [InlineData(false, 1, 1, 0)]
    [InlineData(false, 0, 4, 0)]
    public void PointCounts(bool loop, int smoothing, int points, int expected)
    {
        // The path itself has smoothing 1, so the results for 3 show that the argument is used in
        // its place.
        var path = PathThrough(loop, 1, Bump[..points]);
        Assert.Equal(expected, path.GetPointCount(smoothing));
    }

    [Fact]
    public void FewerThanTwoPointsCannotMakeAPath()
    {
        var path = PathThrough(false, 1, Vector3.One);
        var error = Assert.Throws<InvalidOperationException>(() => path.GetPoint(0));
        Assert.Equal("You need a minimum of 2 points to draw the line.", error.Message);
        // With too few points this query reports failure through its result, while GetPoint
        // throws.
        Assert.False(path.TryGetClosest(Vector3.Zero, out _));

        var selection = new SceneObject("Selection").AddComponent<SimplePath>();
        selection._PathPoint = SimplePathPoint.TransformSelection;
        Assert.Equal(0, selection.GetPointCount(-1));
    }

    [Fact]
    public void TheClosestPointIsTheNearestProjectionOntoASegment()
    {
        var path = PathThrough(false, 1, new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 4));

        // The point is 1 from the second segment and 2.5 from the first, so the answer lies
        // between points 1 and 2.
        Assert.True(path.TryGetClosest(new Vector3(3, 0, 2.5f), out var closest, out var from, out var to));
        Assert.Equal(new Vector3(4, 0, 2.5f), closest);
        Assert.Equal((1, 2), (from, to));
        // A static field, not tied to one path, so it is read straight after the query it belongs
        // to.
        Assert.Equal(-Vector3.UnitZ, SimplePath.lastWorldNormal);
        // Beyond the end the projection stops at the end.
        Assert.Equal(new Vector3(0, 0, 0), path.GetClosestPoint(new Vector3(-3, 1, -1)));
        Assert.Equal(1f, path.GetClosestDistance(new Vector3(2, 1, 0)), 5);
    }

    [Fact]
    public void TheClosestPointToARayAndAStepTowardsIt()
    {
        var path = PathThrough(false, 1, new Vector3(0, 0, 0), new Vector3(10, 0, 0));
        var ray = new Ray(new Vector3(6, 5, 0), -Vector3.UnitY);

        // The ray points straight down at x 6 and meets the line there, so the distance between
        // them is 0.
        Assert.True(path.TryGetClosest(ray, out var closest, out var distance));
        Assert.Equal(new Vector3(6, 0, 0), closest);
        Assert.Equal(0f, distance, 5);

        var current = new Vector3(1, 0, 0);
        // The ref argument is both start and result: it moves from x 1 towards the closest point
        // at x 6, by no more than the given 2, and ends at x 3.
        Assert.True(path.TryGetClosest(ray, 2f, ref current));
        Assert.Equal(new Vector3(3, 0, 0), current);
    }
}
