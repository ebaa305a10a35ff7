/*
 * Path requests to AIManager are queued and answered by callback as Host steps frames, never
 * inside RequestPath. The tests check when, in what order and into which list the answers arrive,
 * and what a failed one contains. WithMap installs a small graph drawn as text, where '#' is a
 * blocked cell. The rest covers scanning for obstacle colliders and loading a saved graph by name.
 * AIManager.Instance is shared, so a test's graph and settings live on that one object.
 */
using System.Numerics;
using Engine;
using Modules.AI;
using Runtime;

namespace Game.Tests.Units;

[Collection(GlobalState.Name)]
public class AIManagerTests : HostedTest
{
    private const int ObstacleLayer = 8;

    private static AIManager WithMap(params string[] rows)
    {
        // The map starts at the origin with cells one unit wide, so cell (x, z) has its centre at
        // (x + 0.5, 0, z + 0.5).
        var manager = AIManager.Instance;
        manager.SetGraph(WalkableGrid.FromMap(Vector3.Zero, 1f, rows));
        return manager;
    }

    [Fact]
    public void APathArrivesOnTheMainThreadInALaterFrameIntoTheCallersList()
    {
        var manager = WithMap(".....");
        // With the manager's first frame out of the way, the single Step below has to bring the
        // answer.
        Host.Step(); // the manager's first frame
        var asked = Time.FrameCount;
        var thread = Environment.CurrentManagedThreadId;
        var mine = new List<Vector3>();
        GridPath? got = null;
        long gotFrame = -1;
        var gotThread = -1;

        manager.RequestPath(new Vector3(0.2f, 0, 0.4f), new Vector3(4.9f, 0, 0.1f), p =>
        {
            got = p;
            gotFrame = Time.FrameCount;
            gotThread = Environment.CurrentManagedThreadId;
        }, mine);
        // The callback must not have run during the request, so callers may finish their own setup
        // after asking.
        Assert.Null(got);

        Host.Step();

        Assert.NotNull(got);
        Assert.True(gotFrame > asked);
        Assert.Equal(thread, gotThread);
        Assert.False(got.Error);
        // The answer holds the caller's own list, not a copy, so that list is overwritten by later
        // answers into it.
        Assert.Same(mine, got.VectorPath);
        // The waypoints are cell centres, not the exact ends asked for: 0.2 becomes 0.5 and 4.9
        // becomes 4.5.
        Assert.Equal([0.5f, 1.5f, 2.5f, 3.5f, 4.5f], mine.Select(p => p.X));
    }

    [Fact]
    public void RequestsAreAnsweredAFewPerFrameInOrderAndOneAskedDuringAFrameWaitsForTheNext()
    {
        var manager = WithMap("...");
        manager.PathsPerFrame = 2;
        var answered = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            var n = i;
            manager.RequestPath(Vector3.Zero, new Vector3(2, 0, 0), _ =>
            {
                answered.Add(n);
                // Asked while request 0 is being answered, this one joins the queue behind 1 and
                // 2. With two answers a frame, the first frame gives 0 and 1, and the second gives
                // 2 and 9.
                if (n == 0) manager.RequestPath(Vector3.Zero, Vector3.Zero, _ => answered.Add(9));
            });
        }

        Host.Step();
        Assert.Equal([0, 1], answered);
        Host.Step();
        Assert.Equal([0, 1, 2, 9], answered);
        Assert.Equal(0, manager.PendingPaths);
    }

    [Fact]
    public void CancelledRequestsAreNeverAnsweredAndTheOthersKeepTheirOrder()
    {
        var manager = WithMap("...");
        var answered = new List<string>();
        // The delegate is kept in a variable because CancelPaths finds requests by their callback;
        // both requests made with it are removed, hence the count of 2.
        Action<GridPath> gone = _ => answered.Add("gone");
        Action<GridPath> kept = _ => answered.Add("kept");
        manager.RequestPath(Vector3.Zero, Vector3.One, gone);
        manager.RequestPath(Vector3.Zero, Vector3.One, kept);
        manager.RequestPath(Vector3.Zero, Vector3.One, gone);
        manager.RequestPath(Vector3.Zero, Vector3.One, _ => answered.Add("last"));

        Assert.Equal(2, manager.CancelPaths(gone));
        Host.Step(2);

        Assert.Equal(["kept", "last"], answered);
    }

    [Fact]
    public void AFailedRequestIsReportedWithItsReasonAndNoWaypoints()
    {
        var manager = AIManager.Instance;
        var answers = new List<GridPath>();
        // Answered in the step below, while there is still no graph.
        manager.RequestPath(Vector3.Zero, Vector3.One, answers.Add); // no graph yet
        Host.Step();
        WithMap("..#..");
        manager.RequestPath(Vector3.Zero, new Vector3(4, 0, 0), answers.Add);
        // The map is replaced while the previous request is still waiting. Paths are searched on
        // the graph in place when they are answered, so that request also fails with
        // NoWalkableNodeError and not as unreachable.
        WithMap("##");
        manager.RequestPath(Vector3.Zero, Vector3.One, answers.Add);
        Host.Step();

        Assert.Equal([GridPath.NoGraphError, GridPath.NoWalkableNodeError, GridPath.NoWalkableNodeError], answers.Select(p => p.ErrorLog));
        Assert.All(answers, p => Assert.True(p.Error));
        Assert.All(answers, p => Assert.Empty(p.VectorPath));

        answers.Clear();
        WithMap("..#..");
        // Both ends are walkable, but the blocked cell 2 fills the only row and cuts them apart.
        manager.RequestPath(Vector3.Zero, new Vector3(4, 0, 0), answers.Add);
        Host.Step();
        Assert.Equal(GridPath.UnreachableError, Assert.Single(answers).ErrorLog);
    }

    [Fact]
    public void AnswersIntoOneListAreOneObjectRefilledWithTheNewRequestAndNoOldFailure()
    {
        var manager = WithMap("..#..");
        var mine = new List<Vector3>();
        var answers = new List<GridPath>();
        manager.RequestPath(Vector3.Zero, new Vector3(4, 0, 0), answers.Add, mine);
        Host.Step();
        // The first request failed at the wall; this one stays on its near side and succeeds. As
        // the same list brings back the same GridPath, anyone still holding the first answer now
        // sees the second, so results must be read or copied before asking again.
        manager.RequestPath(new Vector3(1, 0, 0), Vector3.Zero, answers.Add, mine);
        Host.Step();

        Assert.Equal(2, answers.Count);
        Assert.Same(answers[0], answers[1]);
        var path = answers[1];
        Assert.False(path.Error);
        Assert.Equal("", path.ErrorLog);
        Assert.Equal(new Vector3(1, 0, 0), path.Start);
        Assert.Equal(Vector3.Zero, path.End);
        Assert.Same(mine, path.VectorPath);
        Assert.NotEmpty(mine);
    }

    [Fact]
    public void AScanBlocksCellsUnderObstacleCollidersOnlyAndTheNearestNodeAvoidsThem()
    {
        // The wall covers x from 2.05 to 2.95 and z from 0 to 3, which is column 2 in all three
        // rows without touching its neighbours.
        Box("Wall", new Vector3(2.5f, 0.5f, 1.5f), new Vector3(0.9f, 1, 3), ObstacleLayer);
        Box("Ground decor", new Vector3(0.5f, 0.5f, 0.5f), Vector3.One * 0.5f, layer: 0);
        // Right layer and height, but triggers do not block.
        Box("Trigger", new Vector3(4.5f, 0.5f, 0.5f), Vector3.One * 0.5f, ObstacleLayer).IsTrigger = true;
        Box("High", new Vector3(0.5f, 5f, 2.5f), Vector3.One * 0.5f, ObstacleLayer); // above the scanned column
        var manager = WithMap(".....", ".....", ".....");
        // ObstacleLayers is a bit mask, so layer 8 becomes 1 << 8 = 256; the decor on layer 0 is
        // left out.
        manager.ObstacleLayers = 1 << ObstacleLayer;
        var scanned = false;

        manager.StartRoutine(manager.AsyncScan(() => scanned = true));

        // No frame is stepped, so a scan of this small grid finishes within StartRoutine.
        Assert.True(scanned);
        var grid = manager.Graph!;
        for (var z = 0; z < grid.Depth; z++)
        for (var x = 0; x < grid.Width; x++)
            Assert.Equal(x != 2, grid.IsWalkable(x, z));
        // The point lies in blocked cell (2, 1). The centre at x = 1.5 is 0.8 away and the one at
        // 3.5 is 1.2 away, so the left one is chosen.
        Assert.Equal(new Vector3(1.5f, 0, 1.5f), manager.GetWalkableNode(new Vector3(2.3f, 0.5f, 1.6f)));
    }

    [Fact]
    public void ASavedGraphIsReadOnceForTheSameNameAndTheCallbackRunsEachTime()
    {
        var loads = 0;
        Resources.RegisterAsset("Custom/Tests/walk-twice", () => { loads++; return "1 0 0 0\n.#."; });
        var manager = AIManager.Instance;
        var calls = 0;

        manager.LoadLevelGraph("Tests/walk-twice", () => calls++);
        // The name matches the graph already loaded, so the asset is not read again, but the
        // callback still runs and callers can rely on it.
        manager.LoadLevelGraph("Tests/walk-twice", () => calls++);

        Assert.Equal((1, 2), (loads, calls));
        Assert.Equal("Tests/walk-twice", manager.graphByteAssets);
        Assert.False(manager.Graph!.IsWalkable(1, 0));
    }

    [Theory]
    [InlineData("Tests/walk-missing", null, "Graph Custom/Tests/walk-missing not exist")]
    [InlineData("Tests/walk-broken", "1 0 0 0\n.x", "Graph Custom/Tests/walk-broken unreadable: ")]
    public void AMissingOrUnreadableGraphIsLoggedAndTheActiveOneKept(string name, string? text, string error)
    {
        // A null text leaves the asset unregistered, which is the missing case; otherwise the
        // asset exists but its text cannot be parsed.
        if (text != null) Resources.RegisterAsset("Custom/" + name, () => text);
        var manager = WithMap("...");
        var active = manager.Graph;
        var called = false;
        using var log = Log.Capture();

        manager.LoadLevelGraph(name, () => called = true);

        // Only the start is compared, because the unreadable case adds its reason after the colon.
        Assert.StartsWith(error, Assert.Single(log.Errors));
        // The callback runs after a failure too, so it does not tell the caller that the graph was
        // loaded.
        Assert.True(called);
        Assert.Same(active, manager.Graph);
        // The failed name is not recorded; a recorded name would make a later load of it skip the
        // read.
        Assert.Equal("", manager.graphByteAssets);
    }

    /// <summary>
    /// Size is the full extent, centred on the position: a size of 0.9 at x = 2.5 reaches 0.45 to
    /// each side.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}
