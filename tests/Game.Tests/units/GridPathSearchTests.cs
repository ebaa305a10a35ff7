/*
 * Checks the grid path search and the walkable grid it runs on. Grids are drawn as text, one
 * string per row of z, with '.' open and '#' blocked. The path tests judge a result by walking it
 * step by step and adding up its cost, so any equally cheap route passes. The rest cover failed
 * searches, the lookup of the nearest open cell and the reading of saved graphs.
 */
using System.Numerics;
using Modules.AI;

namespace Game.Tests.Units;

public class GridPathSearchTests
{
    /// <summary>
    /// The cost of a diagonal step on a grid whose straight step costs 1.
    /// </summary>
    private const float Root2 = 1.41421356f;

    // Rows are z = 0 first; one search is shared so every case also runs on reused buffers.
    public static TheoryData<string, string[], (int, int), (int, int), float> Cases => new()
    {
        { "straight", ["....."], (0, 0), (4, 0), 4f },
        { "around a wall", [".....", "..#..", "..#..", "..#..", "....."], (0, 1), (4, 1), 2 + 2 * Root2 },
        { "wall open only at the far row", ["..#..", "..#..", "..#..", "..#..", "....."], (0, 0), (4, 0), 8 + 2 * Root2 },
        { "diagonal in the open", ["...", "...", "..."], (0, 0), (2, 2), 2 * Root2 },
        { "corner not cut", ["..", "#."], (0, 0), (1, 1), 2f },
    };

    /// <summary>
    /// In "around a wall" the cheapest route from (0, 1) goes diagonally to (1, 0), straight to (2,
    /// 0) and (3, 0), then diagonally to (4, 1): 2 + 2√2, about 4.83. In "corner not cut" the
    /// blocked cell (0, 1) forbids the diagonal, so two straight steps cost 2 instead of 1.41.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void FindsTheCheapestPathWithoutCrossingOrCuttingBlockedCells(string name, string[] map, (int X, int Z) start, (int X, int Z) goal, float expectedCost)
    {
        var grid = WalkableGrid.FromMap(Vector3.Zero, 1f, map);
        var search = new GridPathSearch(grid);
        var path = new List<Vector3>();
        // A first, different search leaves its marks in the buffers.
        search.FindPath(goal.X, goal.Z, start.X, start.Z, path);

        Assert.True(search.FindPath(start.X, start.Z, goal.X, goal.Z, path), name);

        // A path holds the centres of both end cells as well as those between them.
        Assert.Equal(grid.NodePosition(start.X, start.Z), path[0]);
        Assert.Equal(grid.NodePosition(goal.X, goal.Z), path[^1]);
        var cost = 0f;
        for (var i = 1; i < path.Count; i++)
        {
            int ax = Cell(path[i - 1].X), az = Cell(path[i - 1].Z), bx = Cell(path[i].X), bz = Cell(path[i].Z);
            int dx = bx - ax, dz = bz - az;
            // A repeated node is refused as well as a jump, because either would distort the cost
            // summed below.
            Assert.True(Math.Abs(dx) <= 1 && Math.Abs(dz) <= 1 && (dx, dz) != (0, 0), $"{name}: step {i} is no neighbour move");
            Assert.True(grid.IsWalkable(bx, bz), $"{name}: step {i} enters a blocked cell");
            // A diagonal passes between two side cells, and both must be open. From (0, 0) to (1,
            // 1) those are (1, 0) and (0, 1).
            if (dx != 0 && dz != 0)
                Assert.True(grid.IsWalkable(ax + dx, az) && grid.IsWalkable(ax, az + dz), $"{name}: step {i} cuts a corner");
            cost += dx != 0 && dz != 0 ? Root2 : 1f;
        }
        Assert.Equal(expectedCost, cost, 3);
    }

    [Fact]
    public void A_wall_opened_or_closed_between_searches_is_searched_as_it_stands_now()
    {
        var grid = WalkableGrid.FromMap(Vector3.Zero, 1f, ["..#.."]);
        var search = new GridPathSearch(grid);
        var path = new List<Vector3>();
        Assert.False(search.FindPath(0, 0, 4, 0, path));

        grid.SetWalkable(2, 0, true);
        // The same search object must see the change, so it may not keep walkability from its
        // earlier run.
        Assert.True(search.FindPath(0, 0, 4, 0, path));
        Assert.Equal(5, path.Count);

        grid.SetWalkable(2, 0, false);
        Assert.False(search.FindPath(0, 0, 4, 0, path));
    }

    [Theory]
    [InlineData(new[] { ".#", "#." }, 0, 0, 1, 1)] // only a diagonal past two blocked corners
    [InlineData(new[] { "..#.." }, 0, 0, 4, 0)]
    [InlineData(new[] { "#." }, 0, 0, 1, 0)] // blocked start
    [InlineData(new[] { "..", ".." }, 0, 0, 2, 0)] // goal outside the grid
    public void NoPathLeavesTheListEmpty(string[] map, int sx, int sz, int gx, int gz)
    {
        var search = new GridPathSearch(WalkableGrid.FromMap(Vector3.Zero, 1f, map));
        // The list starts with a leftover point, so finding it empty proves that a failed search
        // clears it.
        var path = new List<Vector3> { Vector3.One };

        Assert.False(search.FindPath(sx, sz, gx, gz, path));
        Assert.Empty(path);
    }

    /// <summary>
    /// Cell 2 is blocked and its open neighbours have centres at 1.5 and 3.5. From 2.4 these are
    /// 0.9 and 1.1 away, so cell 1 wins; from 2.6 the distances swap and cell 3 wins.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 0.5f, 1)] // inside the blocked cell, nearer the left neighbour
    [InlineData(2.6f, 0.5f, 3)]
    [InlineData(-3f, 0.2f, 0)] // outside the grid
    [InlineData(0.5f, 0.5f, 0)] // already walkable
    public void NearestWalkableNodeIsTheClosestCellCentre(float px, float pz, int expectedX)
    {
        var grid = WalkableGrid.FromMap(new Vector3(0, 3, 0), 1f, ["..#.."]);

        // The point's height of 7 differs from the grid's 3 and must not matter; the node found
        // takes the grid's height.
        Assert.True(grid.TryGetNearestWalkable(new Vector3(px, 7, pz), out var x, out var z));
        Assert.Equal((expectedX, 0), (x, z));
        Assert.Equal(new Vector3(expectedX + 0.5f, 3, 0.5f), grid.NodePosition(x, z));
    }

    [Fact]
    public void AGridWithNoWalkableCellHasNoNearestNode()
    {
        var grid = WalkableGrid.FromMap(Vector3.Zero, 2f, ["##"]);
        Assert.False(grid.TryGetNearestWalkable(Vector3.Zero, out _, out _));
    }

    [Fact]
    public void ASavedGraphPlacesItsCellsFromTheHeader()
    {
        // The header gives the cell size, then the origin's x, y and z. Cell (1, 0) is centred 1.5
        // cells along x and 0.5 along z: 10 + 0.75 = 10.75 and -2 + 0.25 = -1.75.
        var grid = WalkableGrid.Parse("0.5 10 1 -2\n.#.\n...\n");

        Assert.Equal((3, 2), (grid.Width, grid.Depth));
        Assert.False(grid.IsWalkable(1, 0));
        Assert.True(grid.IsWalkable(1, 1));
        Assert.Equal(new Vector3(10.75f, 1, -1.75f), grid.NodePosition(1, 0));
    }

    /// <summary>
    /// In order: no text, a header without rows, a header one number short, a header that is not
    /// numeric, a cell size of zero, rows of unequal length and an unknown cell character.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1 0 0 0")]
    [InlineData("1 0 0\n..")]
    [InlineData("x 0 0 0\n..")]
    [InlineData("0 0 0 0\n..")]
    [InlineData("1 0 0 0\n..\n...")]
    [InlineData("1 0 0 0\n.o")]
    public void AnUnreadableSavedGraphIsAClearError(string text)
    {
        // Record.Exception returns null when nothing is thrown, which the next assertion reports
        // as "no error".
        var e = Record.Exception(() => WalkableGrid.Parse(text));
        Assert.True(e is FormatException or ArgumentOutOfRangeException, e?.GetType().Name ?? "no error");
        Assert.False(string.IsNullOrWhiteSpace(e!.Message));
    }

    /// <summary>
    /// Finds the cell only on a grid with its origin at zero and a cell size of 1. Floor rather
    /// than a plain cast keeps negative coordinates from rounding up to cell 0.
    /// </summary>
    private static int Cell(float coordinate) => (int)MathF.Floor(coordinate);
}
