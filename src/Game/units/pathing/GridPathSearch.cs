using System.Numerics;

namespace Modules.AI;

/// <summary>
/// A* over a <see cref="WalkableGrid"/> with eight-neighbour moves: straight steps cost 1,
/// diagonal steps √2, and a diagonal step is allowed only when both straight cells beside it are
/// walkable, so a path never cuts the corner of a blocked cell. The heuristic is the octile
/// distance. The per-node buffers are kept between searches and reset by a search stamp, and the
/// open list starts with room for every cell, so a search allocates nothing unless its open list
/// (which may hold a cell more than once) outgrows that. A goal walled off from the start is
/// answered without a search: the grid's regions (cells joined by straight steps, which is how
/// diagonal steps join them too) are labelled once per change of the grid. Main thread only.
/// </summary>
public sealed class GridPathSearch
{
    private const float Diagonal = 1.41421356f;

    private static readonly (int X, int Z)[] Moves =
    [
        (1, 0), (-1, 0), (0, 1), (0, -1),
        (1, 1), (1, -1), (-1, 1), (-1, -1),
    ];

    private readonly WalkableGrid grid;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seenStamp;
    private readonly int[] closedStamp;
    private readonly int[] region;
    private readonly int[] regionQueue;
    private int regionsOf = -1;
    private int stamp;
    private int[] heapNodes;
    private float[] heapKeys;
    private int heapCount;

    public GridPathSearch(WalkableGrid grid)
    {
        this.grid = grid ?? throw new ArgumentNullException(nameof(grid));
        cost = new float[grid.NodeCount];
        parent = new int[grid.NodeCount];
        seenStamp = new int[grid.NodeCount];
        closedStamp = new int[grid.NodeCount];
        region = new int[grid.NodeCount];
        regionQueue = new int[grid.NodeCount];
        heapNodes = new int[Math.Max(grid.NodeCount, 1)];
        heapKeys = new float[heapNodes.Length];
    }

    public WalkableGrid Grid => grid;

    /// <summary>
    /// Fills <paramref name="path"/> (cleared first) with the node positions from the start cell
    /// to the goal cell, both included; false, with the list empty, when either is blocked or the
    /// goal cannot be reached.
    /// </summary>
    public bool FindPath(int startX, int startZ, int goalX, int goalZ, List<Vector3> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!grid.IsWalkable(startX, startZ) || !grid.IsWalkable(goalX, goalZ)) return false;

        NextStamp();
        var width = grid.Width;
        var start = startZ * width + startX;
        var goal = goalZ * width + goalX;
        if (RegionOf(start) != RegionOf(goal)) return false;
        heapCount = 0;
        cost[start] = 0;
        parent[start] = -1;
        seenStamp[start] = stamp;
        Push(start, Octile(startX, startZ, goalX, goalZ));

        while (heapCount > 0)
        {
            var node = Pop();
            if (closedStamp[node] == stamp) continue; // an older, costlier entry of a node already settled
            if (node == goal)
            {
                Trace(goal, path);
                return true;
            }
            closedStamp[node] = stamp;
            var x = node % width;
            var z = node / width;
            for (var i = 0; i < Moves.Length; i++)
            {
                var (dx, dz) = Moves[i];
                int nx = x + dx, nz = z + dz;
                if (!grid.IsWalkable(nx, nz)) continue;
                var diagonal = dx != 0 && dz != 0;
                if (diagonal && (!grid.IsWalkable(x + dx, z) || !grid.IsWalkable(x, z + dz))) continue;
                var next = nz * width + nx;
                if (closedStamp[next] == stamp) continue;
                var nextCost = cost[node] + (diagonal ? Diagonal : 1f);
                if (seenStamp[next] == stamp && nextCost >= cost[next]) continue;
                seenStamp[next] = stamp;
                cost[next] = nextCost;
                parent[next] = node;
                Push(next, nextCost + Octile(nx, nz, goalX, goalZ));
            }
        }
        return false;
    }

    /// <summary>The region of a walkable node: the same number for every node a path can join it to.</summary>
    private int RegionOf(int node)
    {
        if (regionsOf != grid.Version) LabelRegions();
        return region[node];
    }

    private void LabelRegions()
    {
        regionsOf = grid.Version;
        Array.Clear(region);
        int width = grid.Width, labels = 0;
        for (var seed = 0; seed < region.Length; seed++)
        {
            if (region[seed] != 0 || !grid.IsWalkable(seed % width, seed / width)) continue;
            region[seed] = ++labels;
            int head = 0, tail = 0;
            regionQueue[tail++] = seed;
            while (head < tail)
            {
                var node = regionQueue[head++];
                int x = node % width, z = node / width;
                for (var i = 0; i < 4; i++)
                {
                    var (dx, dz) = Moves[i];
                    int nx = x + dx, nz = z + dz;
                    if (!grid.IsWalkable(nx, nz)) continue;
                    var next = nz * width + nx;
                    if (region[next] != 0) continue;
                    region[next] = labels;
                    regionQueue[tail++] = next;
                }
            }
        }
    }

    private static float Octile(int x, int z, int goalX, int goalZ)
    {
        var dx = Math.Abs(goalX - x);
        var dz = Math.Abs(goalZ - z);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    private void NextStamp()
    {
        if (++stamp != int.MaxValue) return;
        Array.Clear(seenStamp);
        Array.Clear(closedStamp);
        stamp = 1;
    }

    private void Trace(int goal, List<Vector3> path)
    {
        var width = grid.Width;
        for (var node = goal; node >= 0; node = parent[node])
            path.Add(grid.NodePosition(node % width, node / width));
        path.Reverse();
    }

    private void Push(int node, float key)
    {
        if (heapCount == heapNodes.Length)
        {
            Array.Resize(ref heapNodes, heapCount * 2);
            Array.Resize(ref heapKeys, heapCount * 2);
        }
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) / 2;
            if (heapKeys[up] <= key) break;
            heapNodes[i] = heapNodes[up];
            heapKeys[i] = heapKeys[up];
            i = up;
        }
        heapNodes[i] = node;
        heapKeys[i] = key;
    }

    private int Pop()
    {
        var top = heapNodes[0];
        var lastNode = heapNodes[--heapCount];
        var lastKey = heapKeys[heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKeys[child + 1] < heapKeys[child]) child++;
            if (heapKeys[child] >= lastKey) break;
            heapNodes[i] = heapNodes[child];
            heapKeys[i] = heapKeys[child];
            i = child;
        }
        heapNodes[i] = lastNode;
        heapKeys[i] = lastKey;
        return top;
    }
}
