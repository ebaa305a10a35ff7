using System.Numerics;
using Engine;
using Modules.AI;

namespace Runtime;

public static partial class MissionLinter
{
    /// <summary>Cell size of the reachability grid: blocks sit on a one-metre grid, so half a metre resolves every gap between them.</summary>
    public const float CellSize = 0.5f;

    /// <summary>
    /// What walls the commander off on the reachability grid: scenery and troops. Mine blocks are
    /// left out on purpose: every block can be dug away, so a gold block boxed in by rock is
    /// reached by digging through the rock.
    /// </summary>
    public static LayerMask ReachBlockingMask => GameLayers.ObstacleMask | (1 << GameLayers.Units);

    /// <summary>The walls fencing the ground in come first among the obstacles, before the file's own.</summary>
    private const int FenceWalls = 4;

    /// <summary>
    /// Looks over a built, awake mission <paramref name="root"/> of <paramref name="layout"/>: the
    /// controller's count of gold blocks and its lists of flags and units must hold exactly what
    /// the root holds, and every flag, recruitment point, gold block and gold pickup must be
    /// reachable on the walkable grid from the birth anchor.
    /// </summary>
    public static void CheckRoot(MissionLayout layout, SceneObject root, MissionProblems report)
    {
        var mission = root.GetComponent<MissionController>();
        if (mission == null)
        {
            report.Add("", $"the root has no {nameof(MissionController)}");
            return;
        }
        var flags = Below<Flag>(root);
        var units = Below<GroundUnit>(root);
        var blocks = Below<MineBlock>(root);
        var gold = blocks.FindAll(static b => b.HasGold);
        if (gold.Count != mission._GoldBlocks)
            report.Add(nameof(MissionController._GoldBlocks), $"counts {mission._GoldBlocks} gold-bearing blocks, but the root holds {gold.Count}");

        CheckList(root, report, nameof(MissionController._Flags), mission._Flags, flags, "a flag");
        CheckList(root, report, nameof(MissionController._UnitsBlue), mission._UnitsBlue, units.FindAll(static u => u.Faction == Faction.Blue), "a blue unit");
        CheckList(root, report, nameof(MissionController._UnitsRed), mission._UnitsRed, units.FindAll(static u => u.Faction == Faction.Red), "a red unit");
        CheckList(root, report, nameof(MissionController._UnitsNeutral), mission._UnitsNeutral, units.FindAll(static u => u.Faction == Faction.Neutral), "a neutral unit");

        var reach = new Reach(root, layout);
        if (!reach.BirthIsFree)
        {
            report.Add("birth", "the commander lands on an obstacle, so nothing can be reached");
            return;
        }
        foreach (var f in flags)
            if (!reach.Reaches(f, 0)) report.Add(EntryOf(root, f.Transform), "the flag cannot be reached from the birth anchor");
        foreach (var u in units)
            if (u.Faction == Faction.Neutral && u._ArmyUnlock is { } point && !reach.Reaches(point, 0))
                report.Add(EntryOf(root, u.Transform), "the recruitment point cannot be reached from the birth anchor");
        foreach (var b in gold)
            if (!reach.Reaches(b, CellSize)) report.Add(EntryOf(root, b.Transform), "the gold block cannot be reached from the birth anchor, not even by digging");
        foreach (var p in Below<Pickup>(root))
            if (p is SceneGold or SceneBox && !reach.Reaches(p, 0))
                report.Add(EntryOf(root, p.Transform), "the gold cannot be reached from the birth anchor");
    }

    /// <summary>
    /// Every placed item must be in <paramref name="list"/> exactly once (an entry holds the item
    /// when the item is on it or below it), and every entry must hold one of them.
    /// </summary>
    private static void CheckList<T>(SceneObject root, MissionProblems report, string field, List<Transform> list, List<T> placed, string what)
        where T : Component
    {
        foreach (var item in placed)
        {
            int listed = 0;
            foreach (var entry in list)
                if (entry != null && item.Transform.IsChildOf(entry)) listed++;
            if (listed == 0) report.Add(EntryOf(root, item.Transform), $"{what} missing from {field}");
            else if (listed > 1) report.Add(EntryOf(root, item.Transform), $"{what} listed {listed} times in {field}");
        }
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry == null) report.Add($"{field}[{i}]", "is empty");
            else if (!entry.IsChildOf(root.Transform)) report.Add($"{field}[{i}]", $"{entry.SceneObject.Name} lies outside the mission root");
            else if (!placed.Exists(item => item.Transform.IsChildOf(entry))) report.Add($"{field}[{i}]", $"{EntryOf(root, entry)} is not {what}");
        }
    }

    private static List<T> Below<T>(SceneObject root) where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    /// <summary>
    /// The file entry a part of the root came from, by the group it was placed in ("flags[1]" is
    /// the second child of "Flags"); the fence is "ground".
    /// </summary>
    private static string EntryOf(SceneObject root, Transform part)
    {
        var t = part;
        while (t.Parent is { } parent && parent != root.Transform && parent.Parent != root.Transform) t = parent;
        if (t.Parent is not { } group || group == root.Transform) return t.SceneObject.Name;
        var name = group.SceneObject.Name;
        var index = t.GetSiblingIndex();
        if (name == "Obstacles")
        {
            if (index < FenceWalls) return "ground";
            index -= FenceWalls;
        }
        return $"{char.ToLowerInvariant(name[0])}{name[1..]}[{index}]";
    }

    /// <summary>
    /// The ground as a walkable grid scanned against <see cref="ReachBlockingMask"/>, and whether
    /// a part's area can be walked to from the birth anchor. The grid is as fine as
    /// <see cref="CellSize"/>, so a gap one cell wide counts as open.
    /// </summary>
    private sealed class Reach
    {
        private readonly WalkableGrid grid;
        private readonly GridPathSearch search;
        private readonly List<Vector3> path = [];
        private readonly int birthX, birthZ;

        public Reach(SceneObject root, MissionLayout layout)
        {
            var size = layout.GroundSize;
            int width = (int)MathF.Ceiling(size.X / CellSize), depth = (int)MathF.Ceiling(size.Y / CellSize);
            var origin = root.Transform.Position - new Vector3(width * CellSize / 2, 0, depth * CellSize / 2);
            grid = new WalkableGrid(origin, CellSize, width, depth);
            grid.ScanObstacles(ReachBlockingMask, AIManager.ScanHeight);
            search = new GridPathSearch(grid);
            var birth = root.GetComponent<MissionController>()!.BirthAnchor?.Position ?? root.Transform.Position + layout.Birth;
            BirthIsFree = grid.TryGetCell(birth, out birthX, out birthZ) && grid.IsWalkable(birthX, birthZ);
        }

        public bool BirthIsFree { get; }

        /// <summary>
        /// Whether a free cell whose centre lies within the part's collider, grown by
        /// <paramref name="margin"/> on every side, is reachable; the part's position alone when it has no collider.
        /// </summary>
        public bool Reaches(Component part, float margin)
        {
            var area = part.SceneObject.GetComponent<Collider>()?.Bounds ?? new Bounds(part.Transform.Position, new Vector3(CellSize / 2));
            var grow = new Vector3(margin, 0, margin);
            var min = area.Min - grow - grid.Origin;
            var max = area.Max + grow - grid.Origin;
            int x0 = Math.Max(0, (int)MathF.Floor(min.X / CellSize)), x1 = Math.Min(grid.Width - 1, (int)MathF.Floor(max.X / CellSize));
            int z0 = Math.Max(0, (int)MathF.Floor(min.Z / CellSize)), z1 = Math.Min(grid.Depth - 1, (int)MathF.Floor(max.Z / CellSize));
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var centre = grid.NodePosition(x, z);
                if (centre.X < area.Min.X - margin || centre.X > area.Max.X + margin || centre.Z < area.Min.Z - margin || centre.Z > area.Max.Z + margin) continue;
                if (grid.IsWalkable(x, z) && search.FindPath(birthX, birthZ, x, z, path)) return true;
            }
            return false;
        }
    }
}
