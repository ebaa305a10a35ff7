using System.Collections;
using System.Numerics;
using Engine;
using Modules.AI;
using Modules.Patterns;
using Modules.ResourcePool;

namespace Runtime;

/// <summary>
/// The level's walkable graph: loads a saved grid, rescans it against the obstacles, finds the
/// walkable node nearest a point, and plans paths. A path request is answered on the main thread
/// in a later frame, a few requests per frame in the order they came. Main thread only.
/// </summary>
public sealed class AIManager : SceneSingleton<AIManager>
{
    /// <summary>Height of the column scanned above each cell for obstacles.</summary>
    public const float ScanHeight = 2f;

    /// <summary>The name of the saved graph loaded last.</summary>
    public string graphByteAssets = "";

    /// <summary>How many path requests are answered per frame.</summary>
    public int PathsPerFrame = 4;

    /// <summary>The obstacle layers a scan reads; nothing when zero, and the map is kept as it is.</summary>
    public LayerMask ObstacleLayers;

    private readonly Queue<Request> requests = new();
    private GridPathSearch? search;

    // The answer object of each caller's list, reused by every later answer into that list.
    private readonly Dictionary<List<Vector3>, GridPath> answers = new();

    private readonly record struct Request(Vector3 Start, Vector3 End, Action<GridPath> Callback, List<Vector3>? Into, long Frame);

    public WalkableGrid? Graph => search?.Grid;

    /// <summary>Number of requests not answered yet.</summary>
    public int PendingPaths => requests.Count;

    /// <summary>Replaces the active graph; requests still waiting are planned on the new one.</summary>
    public void SetGraph(WalkableGrid graph) => search = new GridPathSearch(graph ?? throw new ArgumentNullException(nameof(graph)));

    /// <summary>
    /// Loads the saved graph "Custom/" + <paramref name="fileName"/> unless it is the one loaded
    /// last, then calls <paramref name="f"/>. A graph that is missing or unreadable is logged and
    /// the active one kept; its name is not remembered, so the next call tries again.
    /// </summary>
    public void LoadLevelGraph(string fileName, Action? f)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (fileName != graphByteAssets) Load(fileName);
        f?.Invoke();
    }

    private void Load(string fileName)
    {
        var text = Singleton<ResourcePool>.Instance.GetCustomItem<string>(fileName, false);
        if (text == null)
        {
            Log.Error("Graph " + ResourcePool.CUSTOM_DIR + fileName + " not exist");
            return;
        }
        try
        {
            SetGraph(WalkableGrid.Parse(text));
            graphByteAssets = fileName;
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException)
        {
            Log.Error("Graph " + ResourcePool.CUSTOM_DIR + fileName + " unreadable: " + e.Message);
        }
    }

    /// <summary>
    /// A routine that rescans the active graph against the colliders on <see cref="ObstacleLayers"/>
    /// within its frame, calls <paramref name="f"/>, waits one frame and ends.
    /// </summary>
    public IEnumerator AsyncScan(Action? f)
    {
        if (Graph != null && ObstacleLayers.Value != 0) Graph.ScanObstacles(ObstacleLayers, ScanHeight);
        f?.Invoke();
        yield return null;
    }

    /// <summary>
    /// The position of the walkable node nearest to <paramref name="center"/>; the point itself
    /// when there is no graph or no walkable node, logged.
    /// </summary>
    public Vector3 GetWalkableNode(Vector3 center)
    {
        var graph = Graph;
        if (graph != null && graph.TryGetNearestWalkable(center, out var x, out var z)) return graph.NodePosition(x, z);
        Log.Warning(graph == null ? GridPath.NoGraphError : GridPath.NoWalkableNodeError);
        return center;
    }

    /// <summary>
    /// Asks for a path between the walkable nodes nearest <paramref name="start"/> and
    /// <paramref name="end"/>; <paramref name="callback"/> receives it on the main thread in a
    /// later frame, failed with its reason when there is none. The waypoints go into
    /// <paramref name="into"/> when given, so a caller can reuse one list; every answer into it is
    /// then the same <see cref="GridPath"/>, filled afresh.
    /// </summary>
    public void RequestPath(Vector3 start, Vector3 end, Action<GridPath> callback, List<Vector3>? into = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        requests.Enqueue(new Request(start, end, callback, into, Time.FrameCount));
    }

    /// <summary>
    /// Drops the waiting requests that would answer <paramref name="callback"/>, as when a
    /// follower goes back to its pool; returns how many.
    /// </summary>
    public int CancelPaths(Action<GridPath> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var before = requests.Count;
        for (var i = 0; i < before; i++)
        {
            var request = requests.Dequeue();
            if (request.Callback != callback) requests.Enqueue(request);
        }
        return before - requests.Count;
    }

    protected override void Update()
    {
        for (var served = 0; served < PathsPerFrame && requests.Count > 0; served++)
        {
            if (requests.Peek().Frame >= Time.FrameCount) break; // asked this frame: answered in the next
            var request = requests.Dequeue();
            request.Callback(Plan(request));
        }
    }

    private GridPath Plan(Request request)
    {
        var path = AnswerFor(request);
        path.VectorPath.Clear();
        var graph = Graph;
        if (graph == null) return Fail(path, GridPath.NoGraphError);
        if (!graph.TryGetNearestWalkable(request.Start, out var sx, out var sz)
            || !graph.TryGetNearestWalkable(request.End, out var ex, out var ez))
            return Fail(path, GridPath.NoWalkableNodeError);
        return search!.FindPath(sx, sz, ex, ez, path.VectorPath) ? path : Fail(path, GridPath.UnreachableError);
    }

    private GridPath AnswerFor(Request request)
    {
        if (request.Into == null) return new GridPath(request.Start, request.End, new List<Vector3>());
        if (answers.TryGetValue(request.Into, out var path)) path.Reset(request.Start, request.End);
        else answers.Add(request.Into, path = new GridPath(request.Start, request.End, request.Into));
        return path;
    }

    private static GridPath Fail(GridPath path, string reason)
    {
        path.Error = true;
        path.ErrorLog = reason;
        return path;
    }
}
