using System.Numerics;
using Engine;
using Data.Manager;
using Modules.AI;
using Modules.Patterns;
using System.Runtime.InteropServices;

namespace Runtime;

/// <summary>What a driven battle came to.</summary>
public sealed record MissionDriverReport(string Mission, bool Won, bool Lost, float BattleSeconds, int GoldLeft, int HealthLeft)
{
    public override string ToString() =>
        $"{Mission}: {(Won ? "won" : Lost ? "lost" : "unfinished")} in {BattleSeconds:F1} s, gold left {GoldLeft}, health left {HealthLeft}";
}

/// <summary>How the scripted driver plays.</summary>
public enum DriverPolicy
{
    /// <summary>A seasoned player: plans its way round walls, keeps out of the sight of units that outreach the commander and flanks them.</summary>
    Expert,

    /// <summary>A first-time player on the keys: eight directions, straight at the nearest thing it wants, no regard for red units' sight.</summary>
    Novice,
}

/// <summary>
/// Plays the running battle through the movement axes only, as a player with a stick would.
/// The <see cref="DriverPolicy.Expert"/> walks to the gold blocks and pushes into them until they break, recruits the armies it can pay,
/// takes on red units in reach, and stands in the flags until they are paid. Red units that
/// outreach the commander (tanks, armoured cars, missile launchers, long-sighted riflemen) are
/// kept out of: the ground in their view cone and reach counts as blocked, and they are fought
/// only from a spot beside or behind them that they cannot see; recruited armies may deal with
/// them meanwhile. It reads the field to decide, but acts only by pushing the stick. The
/// <see cref="DriverPolicy.Novice"/> plays as its own part of this class tells.
/// </summary>
public sealed partial class MissionDriver
{
    /// <summary>More than one gold block yields: a bag this near full stops digging.</summary>
    private const int BlockYieldAllowance = 8;

    /// <summary>How close to a spot the commander must come before the next one is aimed at.</summary>
    private const float WaypointReach = 0.45f;

    /// <summary>Seconds between two re-plans of where to go.</summary>
    private const float PlanInterval = 0.25f;

    /// <summary>Pushing the stick this long without getting <see cref="StuckDistance"/> away counts as stuck (sliding to and fro along a rock too).</summary>
    private const float StuckSeconds = 3f;
    private const float StuckDistance = 1.5f;
    private const float NudgeSeconds = 0.4f;

    /// <summary>From a block's centre: where the commander comes to before it pushes into the block.</summary>
    private const float StandOff = 1.7f;

    /// <summary>A stick this light turns the commander nearly on the spot.</summary>
    private const float TurnStrength = 0.08f;

    /// <summary>Red units this near the commander, or the flag it goes to, are fought first.</summary>
    private const float EngageDistance = 11f;
    private const float EngageHysteresis = 2f;

    /// <summary>Where the commander stops to shoot: inside its own sight, outside a rifleman's.</summary>
    private const float FiringDistance = 9.3f;

    /// <summary>Where the commander stands to shoot a unit that outreaches it, from outside its view.</summary>
    private const float FlankDistance = 8.3f;

    /// <summary>Kept from an outreaching unit's view: this much farther than its reach, this much wider than its cone.</summary>
    private const float DangerMargin = 1f;
    private const float DangerAngleMargin = 8f;

    private readonly ScriptedInput input;

    // Its own, so that the driver's choices leave the battle's random draws as they are.
    private readonly SeededRandom random = new(1);
    private readonly List<MineBlock> blocks = [];
    private readonly List<MineBlock> allBlocks = [];
    private readonly List<Flag> flags = [];
    private readonly List<ArmyUnlock> armies = [];
    private readonly List<GroundUnit> units = [];
    private readonly List<GroundUnit> dangers = [];
    private bool[] scanned = [];
    private bool rescanned;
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

    private readonly DriverPolicy policy;

    public MissionDriver(ScriptedInput input, DriverPolicy policy = DriverPolicy.Expert, float cellSize = 0.5f)
    {
        this.input = input;
        this.policy = policy;
        this.cellSize = cellSize;
    }

    public DriverPolicy Policy => policy;



    /// <summary>What the driver is doing now, for logs and tests.</summary>
    public string Doing => goal.Kind.ToString();

    /// <summary>Where it is going, for logs and tests.</summary>
    public string Status(Player player) => policy == DriverPolicy.Novice ? NoviceStatus(player) :
        $"{goal.Kind} {Fmt(goal.Spot)} from {Fmt(player.Transform.Position)} state {player.State}, facing {Vector3.Dot(Vector3.Normalize(Flat(goal.Spot - player.Transform.Position)), Vector3.Normalize(Flat(player.RotTransform.Forward))):F2}, waypoint {waypoint}/{path.Count}, grid {Walkable()}{Aiming(player)}";

    private string Aiming(Player player) => goal.Target is GroundUnit foe
        ? $", target {Fmt(foe.Transform.Position)} clear shot {ClearShot(player.Transform.Position, foe)}, seen {Seen(player.Transform.Position)}, reach {FiringDistance - closeIn:F1}"
        : "";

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

    private enum GoalKind { None, Dig, Recruit, PayFlag, Engage, TakeBox, Wait, Escape }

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
        if (policy == DriverPolicy.Novice)
        {
            NoviceTick(deltaTime);
            return;
        }
        var player = UIManager.Instance.Player;
        if (player == null || !player.SceneObject.ActiveInHierarchy || !player.IsDroppable())
        {
            Stick(Vector2.Zero);
            return;
        }
        frameSeconds = deltaTime;
        clock += deltaTime;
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
        // Troops come and go (recruited armies land mid-battle): look them up every plan.
        units.Clear();
        SceneObject.FindObjectsOfType(units);
        RescanIfChanged();
        MarkDangers();
        var here = player.Transform.Position;
        var gold = Singleton<MissionDataManager>.Instance.CurrentMission?.GoldsNum ?? 0;

        // Under a red strike on its way: out from under it first, by the way EscapeFrom found.
        if (EscapeFrom(here) is { } away)
        {
            goal = new Goal(GoalKind.Escape, away, null);
            return;
        }
        var next = ChooseGoal(player, here, gold);
        // While outreaching units stand (and may turn), the safe ground changes: plan every time.
        if (dangers.Count > 0 || strikes.Count > 0 || next.Kind != goal.Kind || next.Target != goal.Target || Vector3.DistanceSquared(next.Spot, goal.Spot) > 0.01f || OffPath(here))
        {
            goal = next;
            PlanPath(here, goal.Spot);
        }
    }

    private Goal ChooseGoal(Player player, Vector3 here, int gold)
    {
        // Red units close by shoot the commander while it digs; deal with them first.
        // Once engaged, a little farther: at the edge of the distance it would turn back and forth.
        var enemy = NearestRed(here, goal.Kind == GoalKind.Engage ? EngageDistance + EngageHysteresis : EngageDistance, outreaching: false);
        if (enemy != null && !SetAside(enemy) && Fightable(enemy, here)) return new Goal(GoalKind.Engage, enemy.Transform.Position, enemy);

        // Hurt, or passing by one: a health or shield box next, as long as no red unit covers the way.
        if (WantedBox(player, here) is { } box) return new Goal(GoalKind.TakeBox, box.Transform.Position, box);

        // Bars past what the commander carries are lost: with a full bag, pay in before digging on,
        // and risk the way to an army rather than let the gold lie idle.
        var full = gold + BlockYieldAllowance > GoldCapacity;
        foreach (var army in armies)
        {
            var missing = army.UnlockLimit - army.DroppedCount;
            if (missing > 0 && missing <= gold && !SetAside(army) && !Seen(army.Transform.Position) && (full || SafeWay(here, army.Transform.Position)))
                return new Goal(GoalKind.Recruit, army.Transform.Position, army);
        }

        Flag? flag = null;
        var flagDistance = float.PositiveInfinity;
        foreach (var f in flags)
        {
            if (SetAside(f)) continue;
            var d = Vector3.DistanceSquared(f.Transform.Position, here);
            if (d < flagDistance) (flag, flagDistance) = (f, d);
        }
        // On the way to a flag the gold pays, keep to it: halfway to it another flag may be as
        // near, and one it cannot pay would turn the commander back to dig, and so on for good.
        if (goal is { Kind: GoalKind.PayFlag, Target: Flag going } && flags.Contains(going) && !SetAside(going) && going.UnlockLimit - going.DroppedCount <= gold)
            flag = going;
        var block = NearestBlock(here);
        if (flag != null && (block == null || full || flag.UnlockLimit - flag.DroppedCount <= gold))
        {
            // Clear the flag's guards before standing in it.
            var guard = NearestRed(flag.Transform.Position, EngageDistance, outreaching: false);
            if (guard != null && Fightable(guard, here)) return new Goal(GoalKind.Engage, guard.Transform.Position, guard);
            if (!Seen(flag.Transform.Position)) return new Goal(GoalKind.PayFlag, flag.Transform.Position, flag);
            // An outreaching guard is fought from out of its sight, when there is such a spot.
            if (NearestDanger(flag.Transform.Position) is { } danger && FlankSpot(danger, here) is { } flank)
                return new Goal(GoalKind.Engage, flank, danger);
        }
        if (block != null)
        {
            if (StandSpot(block.Transform.Position, here) is { } spot) return new Goal(GoalKind.Dig, spot, block);
            // Walled in by rock: dig through the rock beside it first.
            if (BlockBeside(block) is { } rock && StandSpot(rock.Transform.Position, here) is { } rockSpot)
                return new Goal(GoalKind.Dig, rockSpot, rock);
        }
        // Nothing left within safe reach: take on the nearest outreaching unit from where it cannot see.
        if (NearestDanger(here) is { } nearest && FlankSpot(nearest, here) is { } side)
            return new Goal(GoalKind.Engage, side, nearest);
        return new Goal(GoalKind.Wait, here, null);
    }

    /// <summary>Below this share of its health the commander goes for a health or shield box, however far, once no red unit is close.</summary>
    private const float HurtShare = 0.6f;

    /// <summary>A box this near is taken on the way whenever it helps.</summary>
    private const float BoxNearby = 8f;

    // The nearest box worth the walk, on a path no red unit reaches: any box when
    // hurt, a near one otherwise; a health box only while it would not mostly go to waste.
    private UpgradeBox? WantedBox(Player player, Vector3 here)
    {
        var data = player._ActorData;
        var hurt = data.RemainingHealth < data.Health * HurtShare;
        UpgradeBox? best = null;
        var bestDistance = hurt ? float.PositiveInfinity : BoxNearby * BoxNearby;
        foreach (var box in boxes)
        {
            if (box is HPBox hp && data.Health - data.RemainingHealth < hp._HP / 2) continue;
            var d = Vector3.DistanceSquared(box.Transform.Position, here);
            if (d >= bestDistance || SetAside(box) || !FindPath(here, box.Transform.Position, probe) || Covered(probe)) continue;
            (best, bestDistance) = (box, d);
        }
        return best;
    }

    // Whether a red unit alive reaches any point of the way with its sight.
    private bool Covered(List<Vector3> way)
    {
        foreach (var u in units)
        {
            if (u.GetFaction() != Faction.Red || !u.IsAttackable()) continue;
            var reach = u._ActorData.ViewDistance + DangerMargin;
            foreach (var point in way)
                if (Flat(point - u.Transform.Position).LengthSquared() < reach * reach) return true;
        }
        return false;
    }

    /// <summary>Stuck this often on the way to one thing, the commander leaves it for <see cref="SetAsideSeconds"/> and sees to the rest.</summary>
    private const int StuckTimesToSetAside = 3;
    private const float SetAsideSeconds = 30f;

    // A target the commander got stuck on again and again: its way may be closed for now (a gap
    // narrower than the commander, ground a red unit looks over), but other goals may open it.
    private void SetAsideIfStuckAgain(object? target)
    {
        if (target == null) return;
        var i = 0;
        while (i < stuckOn.Count && stuckOn[i].Target != target) i++;
        if (i == stuckOn.Count) stuckOn.Add((target, 0, 0));
        var times = stuckOn[i].Times;
        stuckOn[i] = ++times < StuckTimesToSetAside ? (target, times, 0) : (target, 0, clock + SetAsideSeconds);
    }

    private bool SetAside(object target)
    {
        foreach (var (t, _, until) in stuckOn)
            if (t == target && until > clock) return true;
        return false;
    }

    // What the commander got stuck on, how often since it was last set aside, and until when it is.
    private readonly List<(object Target, int Times, float Until)> stuckOn = [];

    // Game seconds this driver has played.
    private float clock;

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
        // Blocks, flags and recruitment points are placed with the field and only ever shown or
        // hidden after: take them once, inactive ones too, and read their state each plan.
        if (!fieldTaken)
        {
            fieldTaken = true;
            SceneObject.FindObjectsOfType(fieldBlocks, includeInactive: true);
            SceneObject.FindObjectsOfType(fieldFlags, includeInactive: true);
            SceneObject.FindObjectsOfType(fieldArmies, includeInactive: true);
            SceneObject.FindObjectsOfType(fieldBoxes, includeInactive: true);
        }
        allBlocks.Clear();
        blocks.Clear();
        foreach (var b in fieldBlocks)
        {
            if (!Standing(b)) continue;
            allBlocks.Add(b);
            if (b.HasGold) blocks.Add(b);
        }
        flags.Clear();
        foreach (var f in fieldFlags)
            if (Standing(f) && !f.IsOver) flags.Add(f);
        armies.Clear();
        foreach (var a in fieldArmies)
            if (Standing(a) && !a.IsUnlocked) armies.Add(a);
        boxes.Clear();
        foreach (var b in fieldBoxes)
            if (Standing(b) && !b.isUnlocked) boxes.Add(b);
    }

    /// <summary>The most gold bars the commander carries; those dug past it are lost.</summary>
    private static float GoldCapacity => Singleton<PlayerDataManager>.Instance.GetSkillsData(SkillIds.GoldCapacity).Effect1;

    private static bool Standing(Component c) => !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;

    private bool fieldTaken;
    private readonly List<MineBlock> fieldBlocks = [];
    private readonly List<Flag> fieldFlags = [];
    private readonly List<ArmyUnlock> fieldArmies = [];
    private readonly List<UpgradeBox> fieldBoxes = [];
    private readonly List<UpgradeBox> boxes = [];

    private MineBlock? NearestBlock(Vector3 here)
    {
        MineBlock? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var b in blocks)
        {
            if (SetAside(b)) continue;
            var d = Vector3.DistanceSquared(b.Transform.Position, here);
            if (d < bestDistance) (best, bestDistance) = (b, d);
        }
        return best;
    }

    // The nearest red unit alive within reach; outreaching ones only, none of them, or any (null).
    private GroundUnit? NearestRed(Vector3 here, float within, bool? outreaching)
    {
        GroundUnit? best = null;
        var bestDistance = within * within;
        foreach (var u in units)
        {
            if (u.GetFaction() != Faction.Red || !u.IsAttackable() || Airborne(u)) continue;
            if (outreaching is { } o && Outreaches(u) != o) continue;
            var d = Vector3.DistanceSquared(u.Transform.Position, here);
            if (d < bestDistance) (best, bestDistance) = (u, d);
        }
        return best;
    }

    private GroundUnit? NearestDanger(Vector3 here) => NearestRed(here, float.PositiveInfinity, outreaching: true);

    // Sees farther than the commander can stand off and shoot. Strike units are not kept out of
    // by their view: their countdown leaves time to walk out from under the strike once it is aimed.
    private static bool Outreaches(GroundUnit unit) => unit is not StrikeUnit && unit._ActorData.ViewDistance >= FiringDistance;

    /// <summary>
    /// Around the point a red bomber's run drops its bombs (each falls within 2 m of it and
    /// blasts a box some 2.5 m about), and the point a red warhead is aimed at (its blast box
    /// reaches over 12 m at its corners): the ground kept clear while the strike is on its way.
    /// </summary>
    private const float BombReach = 7.5f;
    private const float WarheadReach = 14f;

    /// <summary>Ground a red strike on its way will blast.</summary>
    private readonly record struct Strike(Vector3 At, float Reach);

    private readonly List<Strike> strikes = [];
    private readonly List<Strike> drawnStrikes = [];

    // The bombs fall at the run's point 3, from take-off until the bomber has left the drop; a
    // warhead's aim is marked until it bursts (a silo shot down mid-launch still fires it).
    private static Strike? Incoming(StrikeUnit unit) => unit switch
    {
        Bomber { _BomberState: BomberState.Marching or BomberState.Fire, _BombingPath: { Count: Bomber.PathPointCount } run } =>
            new Strike(Flat(run.GetPoint(3)), BombReach),
        Nuclear { _AimVFX: { } marker } when marker.SceneObject.ActiveSelf => new Strike(Flat(marker.Transform.Position), WarheadReach),
        _ => null,
    };

    private static bool InStrike(Strike strike, Vector3 point) => Flat(point - strike.At).LengthSquared() < strike.Reach * strike.Reach;

    // A bomber in the air is out of the commander's reach.
    private static bool Airborne(GroundUnit unit) => unit is Bomber { _BomberState: not BomberState.Idle };

    private static Vector3 Aim(GroundUnit unit) => Flat((unit._RotTransform ?? unit.Transform).Forward);

    // Whether the point lies in an outreaching unit's view cone and reach, with a margin.
    private static bool InDanger(GroundUnit unit, Vector3 point)
    {
        var to = Flat(point - unit.Transform.Position);
        var reach = unit._ActorData.ViewDistance + DangerMargin;
        if (to.LengthSquared() > reach * reach) return false;
        if (to.LengthSquared() < 1f) return true;
        var aim = Aim(unit);
        if (aim.LengthSquared() < 1e-6f) return true;
        var cos = Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(aim));
        return cos >= MathF.Cos((unit._ViewAngle * 0.5f + DangerAngleMargin) * MathF.PI / 180f);
    }

    private bool Seen(Vector3 point) => InView(point) || UnderStrike(point);

    // Blocks the ground the outreaching red units see, over the last scan of what stands there;
    // redrawn only when a view moved, turned, came or went, or the scan changed.
    private void MarkDangers()
    {
        dangers.Clear();
        strikes.Clear();
        foreach (var u in units)
        {
            if (u.GetFaction() != Faction.Red) continue;
            if (u.IsAttackable() && Outreaches(u)) dangers.Add(u);
            if (u is StrikeUnit striker && Incoming(striker) is { } strike) strikes.Add(strike);
        }
        if (grid == null || (!rescanned && SameViews() && CollectionsMarshal.AsSpan(strikes).SequenceEqual(CollectionsMarshal.AsSpan(drawnStrikes)))) return;
        rescanned = false;
        views.Clear();
        foreach (var d in dangers) views.Add(new View(d, d.Transform.Position, Aim(d)));
        drawnStrikes.Clear();
        drawnStrikes.AddRange(strikes);
        for (var z = 0; z < grid.Depth; z++)
        for (var x = 0; x < grid.Width; x++)
            grid.SetWalkable(x, z, scanned[z * grid.Width + x]);
        foreach (var d in dangers) CloseView(grid, d);
        foreach (var s in strikes) MarkStrike(grid, s, open: false);
    }

    // Closes the cells a strike will blast, or opens them again as far as the scan and the
    // outreaching units' views leave them free.
    private void MarkStrike(WalkableGrid grid, Strike strike, bool open)
    {
        var (x0, z0) = CellBelow(grid, strike.At - new Vector3(strike.Reach, 0, strike.Reach));
        var (x1, z1) = CellBelow(grid, strike.At + new Vector3(strike.Reach, 0, strike.Reach));
        for (var z = Math.Max(z0, 0); z <= Math.Min(z1 + 1, grid.Depth - 1); z++)
        for (var x = Math.Max(x0, 0); x <= Math.Min(x1 + 1, grid.Width - 1); x++)
        {
            var node = grid.NodePosition(x, z);
            if (InStrike(strike, node)) grid.SetWalkable(x, z, open && scanned[z * grid.Width + x] && !InView(node));
        }
    }

    private bool InView(Vector3 point)
    {
        foreach (var d in dangers)
            if (InDanger(d, point)) return true;
        return false;
    }

    // Standing under a strike, the grid is closed round the commander: the nearest spot just
    // outside the strike's reach that a path within it leads to (round the walls, not through
    // them), that path planned; none when the commander stands clear of every strike.
    private Vector3? EscapeFrom(Vector3 here)
    {
        if (grid == null || search == null || !UnderStrike(here)) return null;
        foreach (var s in strikes) MarkStrike(grid, s, open: true);
        Vector3? best = null;
        path.Clear();
        waypoint = 0;
        if (grid.TryGetNearestWalkable(here, out var sx, out var sz))
            foreach (var s in strikes)
            for (var step = 0; step < FlankSteps; step++)
            {
                var angle = step * MathF.Tau / FlankSteps;
                var spot = s.At + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (s.Reach + 2 * cellSize);
                if (Seen(spot) || !grid.TryGetCell(spot, out var gx, out var gz) || !grid.IsWalkable(gx, gz)) continue;
                if (!search.FindPath(sx, sz, gx, gz, probe) || (best != null && probe.Count >= path.Count)) continue;
                best = spot;
                path.Clear();
                path.AddRange(probe);
            }
        foreach (var s in strikes) MarkStrike(grid, s, open: false);
        return best;
    }

    private bool UnderStrike(Vector3 point)
    {
        foreach (var s in strikes)
            if (InStrike(s, point)) return true;
        return false;
    }

    // Blocks the cells within the unit's reach that lie in its view.
    private static void CloseView(WalkableGrid grid, GroundUnit unit)
    {
        var at = unit.Transform.Position;
        var reach = unit._ActorData.ViewDistance + DangerMargin;
        var (x0, z0) = CellBelow(grid, at - new Vector3(reach, 0, reach));
        var (x1, z1) = CellBelow(grid, at + new Vector3(reach, 0, reach));
        for (var z = Math.Max(z0, 0); z <= Math.Min(z1 + 1, grid.Depth - 1); z++)
        for (var x = Math.Max(x0, 0); x <= Math.Min(x1 + 1, grid.Width - 1); x++)
            if (InDanger(unit, grid.NodePosition(x, z))) grid.SetWalkable(x, z, false);
    }

    private static (int X, int Z) CellBelow(WalkableGrid grid, Vector3 point) =>
        ((int)MathF.Floor((point.X - grid.Origin.X) / grid.CellSize), (int)MathF.Floor((point.Z - grid.Origin.Z) / grid.CellSize));

    private bool SameViews()
    {
        if (views.Count != dangers.Count) return false;
        for (var i = 0; i < dangers.Count; i++)
            if (views[i] != new View(dangers[i], dangers[i].Transform.Position, Aim(dangers[i]))) return false;
        return true;
    }

    /// <summary>Where an outreaching unit stood and looked when its view was last drawn on the grid.</summary>
    private readonly record struct View(GroundUnit Unit, Vector3 At, Vector3 Aim);

    private readonly List<View> views = [];

    // The nearest spot the commander can walk to within its reach of the unit, outside every
    // outreaching unit's view, with a clear shot; none when there is no such spot.
    private Vector3? FlankSpot(GroundUnit unit, Vector3 here)
    {
        flankSpots.Clear();
        var at = unit.Transform.Position;
        for (var step = 0; step < FlankSteps; step++)
        {
            var angle = step * MathF.Tau / FlankSteps;
            var spot = at + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * FlankDistance;
            if (IsFree(spot) && ClearShot(spot, unit)) flankSpots.Add(spot);
        }
        flankFrom = here;
        flankSpots.Sort(nearestFlankFirst ??= (a, b) => Vector3.DistanceSquared(a, flankFrom).CompareTo(Vector3.DistanceSquared(b, flankFrom)));
        // A few nearest are enough: beyond them lies the far side of the same unit.
        for (var i = 0; i < flankSpots.Count && i < FlankTries; i++)
        {
            if (FindPath(here, flankSpots[i], probe)) return flankSpots[i];
        }
        return null;
    }

    private const int FlankSteps = 24;
    private const int FlankTries = 6;
    private readonly List<Vector3> flankSpots = [];

    // The order of the flank spots, made once: it reads where the commander stands from the field.
    private Comparison<Vector3>? nearestFlankFirst;
    private Vector3 flankFrom;

    // Whether the commander can get there out of every outreaching unit's view: along a path over
    // the free ground, or, with none found, straight (the grid is coarser than the gaps it walks through).
    private bool SafeWay(Vector3 from, Vector3 to)
    {
        if (FindPath(from, to, probe)) return true;
        var steps = (int)MathF.Ceiling(Flat(to - from).Length());
        for (var i = 1; i < steps; i++)
            if (Seen(Vector3.Lerp(from, to, (float)i / steps))) return false;
        return true;
    }

    private readonly List<Vector3> probe = [];

    // A unit the commander can shoot from here, or walk up to; one behind walls it cannot get round is left alone.
    private bool Fightable(GroundUnit unit, Vector3 here)
    {
        if (ClearShot(here, unit)) return true;
        return FindPath(here, unit.Transform.Position, probe) && Flat(probe[^1] - unit.Transform.Position).Length() < FiringDistance && ClearShot(probe[^1], unit);
    }

    // Whether a shot from there would reach the unit: no wall, block or other unit on the way
    // (a rifle bullet bursts on the first thing it meets).
    private static bool ClearShot(Vector3 from, GroundUnit unit)
    {
        var up = new Vector3(0, Player.ProbeHeight, 0);
        if (!Engine.Physics.Linecast(from + up, unit.Transform.Position + up, out var hit,
                GameLayers.SightBlockingMask | (1 << GameLayers.Units), QueryTriggerInteraction.Ignore))
            return true;
        return hit.Collider?.GetComponentInParent<GroundUnit>() == unit;
    }

    private void RescanIfChanged()
    {
        var standing = allBlocks.Count;
        if (grid != null && standing == scannedBlocks) return;
        scannedBlocks = standing;
        grid ??= FieldGrid();
        // Whatever the commander bumps into: walls, blocks and troops (the dead keep their bodies).
        grid.ScanObstacles(GameLayers.WalkBlockingMask & ~GameLayers.GroundMask, AIManager.ScanHeight);
        if (scanned.Length != grid.NodeCount) scanned = new bool[grid.NodeCount];
        rescanned = true;
        for (var z = 0; z < grid.Depth; z++)
        for (var x = 0; x < grid.Width; x++)
            scanned[z * grid.Width + x] = grid.IsWalkable(x, z);
        if (search == null)
        {
            search = new GridPathSearch(grid);
            path.EnsureCapacity(grid.NodeCount); // the longest path visits every cell: planning never grows it
        }
    }

    private WalkableGrid FieldGrid() =>
        WalkableGrid.OverGround(GameLayers.GroundMask, cellSize)
        ?? WalkableGrid.Covering(new Vector3(-30, 0, -30), new Vector3(30, 0, 30), cellSize);

    private void PlanPath(Vector3 from, Vector3 to)
    {
        waypoint = 0;
        FindPath(from, to, path);
    }

    // Weighing a goal searches into the probe, never into the path being walked: a goal kept
    // from the last plan is not planned again and would walk whatever the weighing left there.
    private bool FindPath(Vector3 from, Vector3 to, List<Vector3> into)
    {
        into.Clear();
        if (grid == null || search == null) return false;
        if (!grid.TryGetNearestWalkable(from, out var sx, out var sz) || !grid.TryGetNearestWalkable(to, out var gx, out var gz)) return false;
        return search.FindPath(sx, sz, gx, gz, into);
    }

    // Planned from somewhere else (in the air while landing, or pushed aside): plan again.
    private bool OffPath(Vector3 here) =>
        waypoint < path.Count && Flat(path[waypoint] - here).Length() > 3 * cellSize + 2 * WaypointReach;

    private void Steer(Player player)
    {
        var here = player.Transform.Position;
        if (goal.Kind == GoalKind.Engage && goal.Target is GroundUnit foe && Flat(foe.Transform.Position - here) is var to && to.Length() < FiringReach(foe)
            && ClearShot(here, foe) && !Seen(here))
        {
            // In range and out of every outreaching unit's view: face the enemy and stand; the
            // commander fires at what it sees.
            WatchHits(foe);
            if (Facing(player, to)) Stick(Vector2.Zero);
            else Push(player, to, TurnStrength);
            return;
        }
        if (goal.Kind == GoalKind.Dig && goal.Target is MineBlock block && Flat(block.Transform.Position - here).Length() < StandOff + WaypointReach)
        {
            // At the block: push into it until it breaks, as a player would, whatever the path says.
            Push(player, Flat(block.Transform.Position - here));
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
                Push(player, Flat(((MineBlock)goal.Target!).Transform.Position - here));
                break;
            case GoalKind.Engage:
                // At the spot and still not shooting home: close in on the unit itself.
                Push(player, Flat(((GroundUnit)goal.Target!).Transform.Position - here));
                break;
            case GoalKind.Recruit:
            case GoalKind.PayFlag:
            case GoalKind.TakeBox:
                var inside = Flat(goal.Spot - here);
                if (inside.Length() > 0.6f) Push(player, inside);
                else Stick(Vector2.Zero);
                break;
            default:
                Stick(Vector2.Zero);
                break;
        }
    }

    // How near the commander stands to shoot the unit: nearer while its shots do not tell. Only
    // the time spent within reach counts, so a long walk round to a flank does not close it in.
    private float FiringReach(GroundUnit foe)
    {
        if (foe != shotAt) (shotAt, shotHealth, shotFor, closeIn) = (foe, foe._ActorData.RemainingHealth, 0, 0);
        return FiringDistance - closeIn;
    }

    // Standing to shoot the unit: the time without a hit counts (not the way there, on which the
    // commander does not face it), and steps the commander closer.
    private void WatchHits(GroundUnit foe)
    {
        if (foe._ActorData.RemainingHealth < shotHealth) (shotHealth, shotFor) = (foe._ActorData.RemainingHealth, 0);
        else if ((shotFor += frameSeconds) > NoHitSeconds) (shotFor, closeIn) = (0, Math.Min(closeIn + CloseInStep, MaxCloseIn));
    }

    /// <summary>Standing to shoot this long without the target losing health: step closer by <see cref="CloseInStep"/>.</summary>
    private const float NoHitSeconds = 3f;
    private const float CloseInStep = 1.5f;
    private const float MaxCloseIn = 6f;
    private GroundUnit? shotAt;
    private int shotHealth;
    private float shotFor;
    private float closeIn;
    private float frameSeconds;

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
        // Held up by a block it digs is not stuck.
        if (!pushing || player.State == PlayerState.Dig || Vector3.Distance(here, stuckFrom) > StuckDistance)
        {
            stuckFrom = here;
            stuckFor = 0;
            return;
        }
        stuckFor += deltaTime;
        if (stuckFor < StuckSeconds) return;
        stuckFor = 0;
        SetAsideIfStuckAgain(goal.Target);
        var angle = (float)(random.NextDouble() * MathF.Tau);
        nudgeDirection = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
        nudge = NudgeSeconds;
        goal = default;
    }

    private void Push(Player player, Vector3 worldDirection, float strength = 1f) => Stick(StickFor(worldDirection, strength));

    // The stick that walks the commander along the direction on the ground, as the camera looks.
    private static Vector2 StickFor(Vector3 worldDirection, float strength = 1f)
    {
        if (worldDirection.LengthSquared() < 1e-6f) return Vector2.Zero;
        var d = Vector3.Normalize(worldDirection) * strength;
        var (forward, right) = CameraGround();
        return new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, forward));
    }

    // The direction on the ground a stick walks the commander, as the camera looks.
    private static Vector3 WorldFor(Vector2 stick)
    {
        var (forward, right) = CameraGround();
        return stick.X * right + stick.Y * forward;
    }

    private static (Vector3 Forward, Vector3 Right) CameraGround()
    {
        var look = Camera.Main?.Transform.Forward ?? Vector3.UnitZ;
        var forward = Flat(look);
        forward = forward.LengthSquared() > 0 ? Vector3.Normalize(forward) : Vector3.UnitZ;
        return (forward, Vector3.Cross(Vector3.UnitY, forward));
    }

    private void Stick(Vector2 axes)
    {
        pushing = axes != Vector2.Zero;
        input.SetAxis(Input.Horizontal, axes.X);
        input.SetAxis(Input.Vertical, axes.Y);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
