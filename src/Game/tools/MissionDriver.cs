using System.Numerics;
using Engine;
using Data.Manager;
using Modules.AI;
using Modules.Patterns;

namespace Runtime;

/// <summary>What a driven battle came to.</summary>
public sealed record MissionDriverReport(string Mission, bool Won, bool Lost, float BattleSeconds, int GoldLeft, int HealthLeft)
{
    public override string ToString() =>
        $"{Mission}: {(Won ? "won" : Lost ? "lost" : "unfinished")} in {BattleSeconds:F1} s, gold left {GoldLeft}, health left {HealthLeft}";
}

/// <summary>
/// Plays the running battle through the movement axes only, as a player with a stick would:
/// it walks to the gold blocks and faces them until they break, recruits the armies it can pay,
/// takes on red units in reach, and stands in the flags until they are paid. It reads the field
/// to decide, but acts only by pushing the stick.
/// </summary>
public sealed class MissionDriver
{
    /// <summary>How close to a spot the commander must come before the next one is aimed at.</summary>
    private const float WaypointReach = 0.45f;

    /// <summary>Seconds between two re-plans of where to go.</summary>
    private const float PlanInterval = 0.25f;

    /// <summary>Pushing the stick this long while moving less than <see cref="StuckDistance"/> counts as stuck.</summary>
    private const float StuckSeconds = 2f;
    private const float StuckDistance = 0.3f;
    private const float NudgeSeconds = 0.4f;

    /// <summary>From a block's centre: near enough for the commander's probe to reach it.</summary>
    private const float DigReach = 1.9f;

    /// <summary>From a block's centre: where the commander stands to dig it, room enough to turn to it.</summary>
    private const float StandOff = 1.7f;

    /// <summary>A stick this light turns the commander nearly on the spot.</summary>
    private const float TurnStrength = 0.08f;

    /// <summary>Red units this near the commander, or the flag it goes to, are fought first.</summary>
    private const float EngageDistance = 11f;

    /// <summary>Where the commander stops to shoot: inside its own sight, outside a rifleman's.</summary>
    private const float FiringDistance = 9.3f;

    private readonly ScriptedInput input;

    // Its own, so that the driver's choices leave the battle's random draws as they are.
    private readonly SeededRandom random = new(1);
    private readonly List<MineBlock> blocks = [];
    private readonly List<MineBlock> allBlocks = [];
    private readonly List<Flag> flags = [];
    private readonly List<ArmyUnlock> armies = [];
    private readonly List<GroundUnit> units = [];
    private readonly List<Vector3> path = [];
    private readonly float cellSize;

    private WalkableGrid? grid;
    private GridPathSearch? search;
    private int scannedBlocks = -1;
    private float planDelta;
    private int waypoint;
    private Goal goal;
    private bool pushing;
    private Vector3 stuckFrom;
    private float stuckFor;
    private float nudge;
    private Vector3 nudgeDirection;

    public MissionDriver(ScriptedInput input, float cellSize = 0.5f)
    {
        this.input = input;
        this.cellSize = cellSize;
    }

    /// <summary>What the driver is doing now, for logs and tests.</summary>
    public string Doing => goal.Kind.ToString();

    /// <summary>Where it is going, for logs and tests.</summary>
    public string Status(Player player) =>
        $"{goal.Kind} {Fmt(goal.Spot)} from {Fmt(player.Transform.Position)} state {player.State}, facing {Vector3.Dot(Vector3.Normalize(Flat(goal.Spot - player.Transform.Position)), Vector3.Normalize(Flat(player.RotTransform.Forward))):F2}, waypoint {waypoint}/{path.Count}, grid {Walkable()}";

    private string Walkable()
    {
        if (grid == null) return "none";
        var n = 0;
        for (var z = 0; z < grid.Depth; z++)
        for (var x = 0; x < grid.Width; x++)
            if (grid.IsWalkable(x, z)) n++;
        return $"{n}/{grid.NodeCount} at {Fmt(grid.Origin)} y {grid.Origin.Y:F1}";
    }

    private static string Fmt(Vector3 v) => $"({v.X:F1}, {v.Z:F1})";

    private enum GoalKind { None, Dig, Recruit, PayFlag, Engage, Wait }

    private readonly record struct Goal(GoalKind Kind, Vector3 Spot, object? Target);

    /// <summary>
    /// Plays the battle running on <paramref name="host"/> until it is won or lost, or until
    /// <paramref name="maxSeconds"/> of game time have passed, and reports how it went.
    /// </summary>
    public MissionDriverReport Play(HeadlessHost host, float maxSeconds)
    {
        var bus = Singleton<MessageBus>.Instance;
        var owner = new object();
        MissionDriverReport? report = null;
        var start = Time.TimeSinceStart;
        bus.Subscribe<Messages.MissionEnd>(owner, (end, _) =>
        {
            if (report != null || end == null) return;
            var md = Singleton<MissionDataManager>.Instance.CurrentMission;
            report = new MissionDriverReport(md?.Mission ?? "", end.Passed, !end.Passed, Time.TimeSinceStart - start,
                md?.GoldsNum ?? 0, UIManager.Instance.Player?._ActorData.RemainingHealth ?? 0);
        });
        host.Input.Script = _ => Tick(host.FrameSeconds);
        try
        {
            host.RunUntil(() => report != null || Time.TimeSinceStart - start > maxSeconds, int.MaxValue);
        }
        finally
        {
            host.Input.Script = null;
            Stick(Vector2.Zero);
            bus.Unsubscribe<Messages.MissionEnd>(owner);
        }
        var last = Singleton<MissionDataManager>.Instance.CurrentMission;
        return report ?? new MissionDriverReport(last?.Mission ?? "", false, false, Time.TimeSinceStart - start,
            last?.GoldsNum ?? 0, UIManager.Instance.Player?._ActorData.RemainingHealth ?? 0);
    }

    /// <summary>Decides and pushes the stick for this frame; call once per frame before it runs.</summary>
    public void Tick(float deltaTime)
    {
        var player = UIManager.Instance.Player;
        if (player == null || !player.SceneObject.ActiveInHierarchy || !player.IsDroppable())
        {
            Stick(Vector2.Zero);
            return;
        }
        planDelta -= deltaTime;
        if (planDelta <= 0)
        {
            planDelta = PlanInterval;
            Plan(player);
        }
        if (nudge > 0)
        {
            nudge -= deltaTime;
            Push(player, nudgeDirection);
            return;
        }
        Steer(player);
        WatchForStuck(player, deltaTime);
    }

    private void Plan(Player player)
    {
        Observe();
        RescanIfChanged();
        var here = player.Transform.Position;
        var gold = Singleton<MissionDataManager>.Instance.CurrentMission?.GoldsNum ?? 0;

        var next = ChooseGoal(here, gold);
        if (next.Kind != goal.Kind || next.Target != goal.Target || Vector3.DistanceSquared(next.Spot, goal.Spot) > 0.01f || OffPath(here))
        {
            goal = next;
            PlanPath(here, goal.Spot);
        }
    }

    private Goal ChooseGoal(Vector3 here, int gold)
    {
        // Red units close by shoot the commander while it digs; deal with them first.
        var enemy = NearestRed(here, EngageDistance);
        if (enemy != null) return new Goal(GoalKind.Engage, enemy.Transform.Position, enemy);

        foreach (var army in armies)
        {
            var missing = army.UnlockLimit - army.DroppedCount;
            if (missing > 0 && missing <= gold) return new Goal(GoalKind.Recruit, army.Transform.Position, army);
        }

        Flag? flag = null;
        var flagDistance = float.PositiveInfinity;
        foreach (var f in flags)
        {
            var d = Vector3.DistanceSquared(f.Transform.Position, here);
            if (d < flagDistance) (flag, flagDistance) = (f, d);
        }
        var block = NearestBlock(here);
        if (flag != null && (block == null || flag.UnlockLimit - flag.DroppedCount <= gold))
        {
            // Clear the flag's guards before standing in it.
            var guard = NearestRed(flag.Transform.Position, EngageDistance);
            return guard != null
                ? new Goal(GoalKind.Engage, guard.Transform.Position, guard)
                : new Goal(GoalKind.PayFlag, flag.Transform.Position, flag);
        }
        if (block != null)
        {
            if (StandSpot(block.Transform.Position, here) is { } spot) return new Goal(GoalKind.Dig, spot, block);
            // Walled in by rock: dig through the rock beside it first.
            if (BlockBeside(block) is { } rock && StandSpot(rock.Transform.Position, here) is { } rockSpot)
                return new Goal(GoalKind.Dig, rockSpot, rock);
        }
        return new Goal(GoalKind.Wait, here, null);
    }

    // A free spot beside the block, on its open side nearest the commander, to dig it from;
    // none when every side is closed.
    private Vector3? StandSpot(Vector3 block, Vector3 here)
    {
        Vector3? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var side in Sides)
        {
            var spot = block + side * StandOff;
            if (!IsFree(spot) || !IsFree(block + side)) continue;
            var d = Vector3.DistanceSquared(spot, here);
            if (d < bestDistance) (best, bestDistance) = (spot, d);
        }
        return best;
    }

    private bool IsFree(Vector3 point) => grid != null && grid.TryGetCell(point, out var x, out var z) && grid.IsWalkable(x, z);

    // A standing block right beside this one, whichever side.
    private MineBlock? BlockBeside(MineBlock block)
    {
        foreach (var other in allBlocks)
        {
            if (other == block || !other.SceneObject.ActiveInHierarchy) continue;
            if (Flat(other.Transform.Position - block.Transform.Position).Length() < 1.2f) return other;
        }
        return null;
    }

    private static readonly Vector3[] Sides = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];

    private void Observe()
    {
        allBlocks.Clear();
        SceneObject.FindObjectsOfType(allBlocks);
        blocks.Clear();
        foreach (var b in allBlocks)
            if (b.SceneObject.ActiveInHierarchy && b.HasGold) blocks.Add(b);
        flags.Clear();
        SceneObject.FindObjectsOfType(flags);
        flags.RemoveAll(static f => f.IsOver);
        armies.Clear();
        SceneObject.FindObjectsOfType(armies);
        armies.RemoveAll(static a => !a.SceneObject.ActiveInHierarchy || a.IsUnlocked);
    }

    private MineBlock? NearestBlock(Vector3 here)
    {
        MineBlock? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var b in blocks)
        {
            var d = Vector3.DistanceSquared(b.Transform.Position, here);
            if (d < bestDistance) (best, bestDistance) = (b, d);
        }
        return best;
    }

    private GroundUnit? NearestRed(Vector3 here, float within)
    {
        units.Clear();
        SceneObject.FindObjectsOfType(units);
        GroundUnit? best = null;
        var bestDistance = within * within;
        foreach (var u in units)
        {
            if (u.GetFaction() != Faction.Red || !u.IsAttackable()) continue;
            var d = Vector3.DistanceSquared(u.Transform.Position, here);
            if (d < bestDistance) (best, bestDistance) = (u, d);
        }
        return best;
    }

    private void RescanIfChanged()
    {
        var standing = allBlocks.Count;
        if (grid != null && standing == scannedBlocks) return;
        scannedBlocks = standing;
        grid ??= FieldGrid();
        // Whatever the commander bumps into: walls, blocks and troops (the dead keep their bodies).
        grid.ScanObstacles(GameLayers.WalkBlockingMask & ~GameLayers.GroundMask, AIManager.ScanHeight);
        search ??= new GridPathSearch(grid);
    }

    private WalkableGrid FieldGrid() =>
        WalkableGrid.OverGround(GameLayers.GroundMask, cellSize)
        ?? WalkableGrid.Covering(new Vector3(-30, 0, -30), new Vector3(30, 0, 30), cellSize);

    private void PlanPath(Vector3 from, Vector3 to)
    {
        path.Clear();
        waypoint = 0;
        if (grid == null || search == null) return;
        if (!grid.TryGetNearestWalkable(from, out var sx, out var sz) || !grid.TryGetNearestWalkable(to, out var gx, out var gz)) return;
        search.FindPath(sx, sz, gx, gz, path);
    }

    // Planned from somewhere else (in the air while landing, or pushed aside): plan again.
    private bool OffPath(Vector3 here) =>
        waypoint < path.Count && Flat(path[waypoint] - here).Length() > 3 * cellSize + 2 * WaypointReach;

    private void Steer(Player player)
    {
        var here = player.Transform.Position;
        if (goal.Kind == GoalKind.Engage && Flat(goal.Spot - here).Length() < FiringDistance && InSight(here, goal.Spot))
        {
            // In range: face the enemy and stand; the commander fires at what it sees.
            var toEnemy = Flat(goal.Spot - here);
            if (Facing(player, toEnemy)) Stick(Vector2.Zero);
            else Push(player, toEnemy, TurnStrength);
            return;
        }
        while (waypoint < path.Count && Flat(path[waypoint] - here).Length() < WaypointReach) waypoint++;

        if (waypoint < path.Count)
        {
            Push(player, Flat(path[waypoint] - here));
            return;
        }
        switch (goal.Kind)
        {
            case GoalKind.Dig:
                // Walk at the block so the commander faces it, back off when too close to turn,
                // and let go once it faces the block within reach: it digs by itself.
                // From the spot beside it: creep towards the block, turning as the commander does
                // when it walks, and let go once it faces the block within reach: it digs by itself.
                var toBlock = Flat(((MineBlock)goal.Target!).Transform.Position - here);
                if (!Facing(player, toBlock)) Push(player, toBlock, TurnStrength);
                else if (toBlock.Length() < DigReach) Stick(Vector2.Zero);
                else Push(player, toBlock);
                break;
            case GoalKind.Engage:
                Push(player, Flat(goal.Spot - here));
                break;
            case GoalKind.Recruit:
            case GoalKind.PayFlag:
                var inside = Flat(goal.Spot - here);
                if (inside.Length() > 0.6f) Push(player, inside);
                else Stick(Vector2.Zero);
                break;
            default:
                Stick(Vector2.Zero);
                break;
        }
    }

    // Whether the commander would see that far spot: nothing blocking a line at its probe height.
    private static bool InSight(Vector3 from, Vector3 to)
    {
        var up = new Vector3(0, Player.ProbeHeight, 0);
        return !Engine.Physics.Linecast(from + up, to + up, out _, GameLayers.SightBlockingMask, QueryTriggerInteraction.Ignore);
    }

    private static bool Facing(Player player, Vector3 to) =>
        to.LengthSquared() > 0 && Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(Flat(player.RotTransform.Forward))) > 0.97f;

    // Pushing the stick for a while without getting anywhere: step aside at random, then plan again.
    private void WatchForStuck(Player player, float deltaTime)
    {
        var here = player.Transform.Position;
        if (!pushing || Vector3.Distance(here, stuckFrom) > StuckDistance)
        {
            stuckFrom = here;
            stuckFor = 0;
            return;
        }
        stuckFor += deltaTime;
        if (stuckFor < StuckSeconds) return;
        stuckFor = 0;
        var angle = (float)(random.NextDouble() * MathF.Tau);
        nudgeDirection = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
        nudge = NudgeSeconds;
        goal = default;
    }

    private void Push(Player player, Vector3 worldDirection, float strength = 1f)
    {
        if (worldDirection.LengthSquared() < 1e-6f)
        {
            Stick(Vector2.Zero);
            return;
        }
        var d = Vector3.Normalize(worldDirection) * strength;
        var look = Camera.Main?.Transform.Forward ?? Vector3.UnitZ;
        var forward = Flat(look);
        forward = forward.LengthSquared() > 0 ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = Vector3.Cross(Vector3.UnitY, forward);
        Stick(new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, forward)));
    }

    private void Stick(Vector2 axes)
    {
        pushing = axes != Vector2.Zero;
        input.SetAxis(Input.Horizontal, axes.X);
        input.SetAxis(Input.Vertical, axes.Y);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
