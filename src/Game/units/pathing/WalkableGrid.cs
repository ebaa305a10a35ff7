using System.Globalization;
using System.Numerics;
using Engine;

namespace Modules.AI;

/// <summary>
/// A flat grid of square cells on the ground plane, each walkable or blocked. Cell (x, z) spans
/// [x, x + 1) × [z, z + 1) cell sizes from <see cref="Origin"/>, its minimum corner; its node sits
/// at the cell's centre, at the origin's height.
/// </summary>
public sealed class WalkableGrid
{
    public const char WalkableMark = '.';
    public const char BlockedMark = '#';

    private readonly bool[] walkable;
    private readonly List<Collider> overlaps = new();

    public WalkableGrid(Vector3 origin, float cellSize, int width, int depth)
    {
        if (!(cellSize > 0) || float.IsInfinity(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A cell has a positive, finite size.");
        if (width <= 0) throw new ArgumentOutOfRangeException(nameof(width), width, "A grid is at least one cell wide.");
        if (depth <= 0) throw new ArgumentOutOfRangeException(nameof(depth), depth, "A grid is at least one cell deep.");
        if ((long)width * depth > int.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(width), $"A grid of {width} × {depth} cells is too large.");
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        walkable = new bool[width * depth];
        Array.Fill(walkable, true);
    }

    public Vector3 Origin { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public int NodeCount => walkable.Length;

    /// <summary>Moves on whenever a cell's walkability may have changed: what was worked out from the cells before is stale.</summary>
    public int Version { get; private set; }

    public bool Contains(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    /// <summary>False outside the grid.</summary>
    public bool IsWalkable(int x, int z) => Contains(x, z) && walkable[z * Width + x];

    public void SetWalkable(int x, int z, bool value)
    {
        if (!Contains(x, z))
            throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {z}) is outside the {Width} × {Depth} grid.");
        ref var cell = ref walkable[z * Width + x];
        if (cell == value) return;
        cell = value;
        Version++;
    }

    public Vector3 NodePosition(int x, int z) =>
        Origin + new Vector3((x + 0.5f) * CellSize, 0, (z + 0.5f) * CellSize);

    /// <summary>The cell that holds <paramref name="point"/> horizontally; false when the point lies outside the grid.</summary>
    public bool TryGetCell(Vector3 point, out int nodeX, out int nodeZ)
    {
        nodeX = (int)MathF.Floor((point.X - Origin.X) / CellSize);
        nodeZ = (int)MathF.Floor((point.Z - Origin.Z) / CellSize);
        return Contains(nodeX, nodeZ);
    }

    /// <summary>
    /// The walkable node horizontally nearest to <paramref name="point"/> (inside or outside the
    /// grid); false when no cell is walkable. A point inside a walkable cell is answered at once;
    /// one on a closed cell, outside the grid or exactly on a cell edge (where the nearest is a
    /// tie) takes a scan of the grid.
    /// </summary>
    public bool TryGetNearestWalkable(Vector3 point, out int nodeX, out int nodeZ)
    {
        var cx = (point.X - Origin.X) / CellSize;
        var cz = (point.Z - Origin.Z) / CellSize;
        if (cx != MathF.Floor(cx) && cz != MathF.Floor(cz) && TryGetCell(point, out nodeX, out nodeZ) && IsWalkable(nodeX, nodeZ)) return true;
        nodeX = nodeZ = -1;
        var best = float.PositiveInfinity;
        var px = (point.X - Origin.X) / CellSize - 0.5f;
        var pz = (point.Z - Origin.Z) / CellSize - 0.5f;
        for (var z = 0; z < Depth; z++)
        {
            var dz = z - pz;
            for (var x = 0; x < Width; x++)
            {
                if (!walkable[z * Width + x]) continue;
                var dx = x - px;
                var d = dx * dx + dz * dz;
                if (d >= best) continue;
                best = d;
                nodeX = x;
                nodeZ = z;
            }
        }
        return nodeX >= 0;
    }

    /// <summary>
    /// Marks blocked every cell whose column (from the origin's height up <paramref name="height"/>)
    /// overlaps a collider on <paramref name="obstacleLayers"/>, walkable every other; trigger
    /// volumes are no obstacles. A cell is tested slightly inside its edges, so an obstacle that
    /// only touches a cell's border does not block it.
    /// </summary>
    public void ScanObstacles(LayerMask obstacleLayers, float height)
    {
        if (!(height > 0) || float.IsInfinity(height))
            throw new ArgumentOutOfRangeException(nameof(height), height, "The scanned column has a positive, finite height.");
        var half = new Vector3(CellSize * 0.49f, height * 0.5f, CellSize * 0.49f);
        for (var z = 0; z < Depth; z++)
        for (var x = 0; x < Width; x++)
        {
            var centre = NodePosition(x, z) + new Vector3(0, height * 0.5f, 0);
            var hits = Engine.Physics.OverlapBox(centre, half, overlaps, obstacleLayers, QueryTriggerInteraction.Ignore);
            walkable[z * Width + x] = hits == 0;
        }
        overlaps.Clear();
        Version++;
    }

    /// <summary>
    /// A grid of <paramref name="cellSize"/> cells covering the combined bounds of the colliders
    /// on <paramref name="groundLayers"/>, its nodes at their top; all walkable until scanned.
    /// Null when no such collider is in the scene.
    /// </summary>
    public static WalkableGrid? OverGround(LayerMask groundLayers, float cellSize)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var c in SceneObject.FindObjectsOfType<Collider>())
        {
            if (!groundLayers.Contains(c.SceneObject.Layer)) continue;
            var b = c.Bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        if (float.IsInfinity(min.X)) return null;
        return Covering(new Vector3(min.X, max.Y, min.Z), new Vector3(max.X, max.Y, max.Z), cellSize);
    }

    /// <summary>A grid of <paramref name="cellSize"/> cells from <paramref name="min"/> over at least as far as <paramref name="max"/>, at min's height.</summary>
    public static WalkableGrid Covering(Vector3 min, Vector3 max, float cellSize)
    {
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cellSize));
        return new WalkableGrid(min, cellSize, width, depth);
    }

    /// <summary>
    /// A grid from rows of marks, row z = 0 first, '.' walkable and '#' blocked; every row as wide
    /// as the first.
    /// </summary>
    public static WalkableGrid FromMap(Vector3 origin, float cellSize, IReadOnlyList<string> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        if (rows.Count == 0) throw new FormatException("A walkable map has at least one row.");
        if (rows[0].Length == 0) throw new FormatException("A walkable map row holds at least one cell.");
        var grid = new WalkableGrid(origin, cellSize, rows[0].Length, rows.Count);
        for (var z = 0; z < rows.Count; z++)
        {
            var row = rows[z];
            if (row.Length != grid.Width)
                throw new FormatException($"Walkable map row {z} is {row.Length} cells wide, not {grid.Width}.");
            for (var x = 0; x < row.Length; x++)
            {
                grid.walkable[z * grid.Width + x] = row[x] switch
                {
                    WalkableMark => true,
                    BlockedMark => false,
                    _ => throw new FormatException($"Walkable map row {z} has '{row[x]}' at {x}; a cell is '{WalkableMark}' or '{BlockedMark}'."),
                };
            }
        }
        return grid;
    }

    /// <summary>
    /// A saved graph: a first line "cellSize originX originY originZ" (invariant numbers), then
    /// the map's rows as <see cref="FromMap"/> reads them. Blank lines are ignored.
    /// </summary>
    public static WalkableGrid Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.Length < 2) throw new FormatException("A saved graph has a header line and at least one map row.");
        var header = lines[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (header.Length != 4) throw new FormatException($"A saved graph header holds cell size and origin x, y, z, not \"{lines[0]}\".");
        var numbers = new float[4];
        for (var i = 0; i < 4; i++)
        {
            if (!float.TryParse(header[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) || !float.IsFinite(numbers[i]))
                throw new FormatException($"\"{header[i]}\" in a saved graph header is not a number.");
        }
        return FromMap(new Vector3(numbers[1], numbers[2], numbers[3]), numbers[0], lines[1..]);
    }
}
