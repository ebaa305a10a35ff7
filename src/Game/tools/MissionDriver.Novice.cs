using System.Numerics;
using Data.Manager;
using Engine;
using Modules.Patterns;

namespace Runtime;

/// <summary>
/// The novice: a first-time player on the keys. Every <see cref="NoviceDecisionSeconds"/> it
/// looks and presses one of the eight WASD directions (or none): straight at the nearest gold
/// block, pressing into it until it is dug (it wiggles when nothing cracks), then straight at the nearest recruitment point or flag
/// it can pay (or any flag, once the bag is full or the gold blocks are gone), standing inside it
/// until paid. It knows no paths and no red unit's sight: the commander slides along what blocks
/// it, and when it gets no nearer for a while, nor digs, it tries a neighbouring direction, as a
/// person wiggles.
/// </summary>
public sealed partial class MissionDriver
{
    /// <summary>Seconds between two of the novice's decisions: a person's pace on the keys.</summary>
    public const float NoviceDecisionSeconds = 0.25f;

    /// <summary>Getting no nearer by <see cref="NoviceProgress"/> over this long, with no block cracking, makes the novice wiggle.</summary>
    private const float NoviceStuckSeconds = 1.5f;
    private const float NoviceProgress = 0.3f;

    /// <summary>Pressing into the block it goes for, this long with nothing cracking makes the novice wiggle.</summary>
    private const float NoviceDigPatience = 3f;

    /// <summary>
    /// The first wiggle keeps to one side this long; each turn to the other side lasts twice the
    /// one before, so a wall is followed farther and farther both ways until its end is found.
    /// </summary>
    private const float NoviceWiggleSeconds = 1.5f;

    /// <summary>Moving at this share of its speed or more, the commander is clear of what held it up.</summary>
    private const float NoviceFreeShare = 0.8f;

    /// <summary>This near a block's centre the commander stands against it.</summary>
    private const float NoviceAtBlock = 1.9f;

    /// <summary>This near the middle of a flag or recruitment point the novice lets go and stands in it.</summary>
    private const float NoviceInside = 0.75f;

    private float sinceDecision = NoviceDecisionSeconds;
    private Component? aim;
    private float nearest;
    private float noProgressFor;
    private int wiggle;
    private int wiggleSide = 1;
    private float wiggleSpan;
    private float wiggleFor;
    private Vector3 wiggleWay;
    private Vector3 lastHere;

    // What the standing blocks have left between them, at the last decision: less when one cracks.
    private int blockHealth = int.MaxValue;

    private void NoviceTick(float deltaTime)
    {
        sinceDecision += deltaTime;
        if (sinceDecision < NoviceDecisionSeconds) return;
        var elapsed = sinceDecision;
        sinceDecision = 0;

        var player = UIManager.Instance.Player;
        // Nothing to steer yet (still dropping in) or any more: hands off the keys.
        if (player == null || !player.SceneObject.ActiveInHierarchy || !player.IsDroppable()
            || player.GetComponent<SimpleCharacterController>() is { FreezeHorizontal: true })
        {
            aim = null;
            Stick(Vector2.Zero);
            return;
        }
        Observe();
        var here = player.Transform.Position;
        var next = NoviceAim(here, Singleton<MissionDataManager>.Instance.CurrentMission?.GoldsNum ?? 0);
        if (next != aim) (aim, nearest, noProgressFor, wiggle, wiggleSpan) = (next, float.PositiveInfinity, 0, 0, 0);
        if (aim == null)
        {
            Stick(Vector2.Zero);
            return;
        }
        var to = Flat(aim.Transform.Position - here);
        if (aim is not MineBlock && to.Length() < NoviceInside)
        {
            Stick(Vector2.Zero);
            return;
        }
        var moved = Flat(here - lastHere).Length();
        lastHere = here;
        Wiggle(to, elapsed, moved >= NoviceFreeShare * player.GetComponent<SimpleCharacterController>()!.MoveSpeed * elapsed);
        Stick(EightWay(StickFor(wiggle != 0 ? wiggleWay : to)));
    }

    private string NoviceStatus(Player player) =>
        $"{aim?.GetType().Name ?? "nothing"} {(aim == null ? "" : Fmt(aim.Transform.Position))} from {Fmt(player.Transform.Position)} state {player.State}, "
        + $"no progress for {noProgressFor:F1} s, wiggle {wiggle} ({wiggleSpan:F1} s)";

    // The block it is digging until it is dug, the point or flag it stands in until paid; else
    // the nearest it can pay, else the nearest gold block, else (bag full, or no gold left to dig) a flag.
    private Component? NoviceAim(Vector3 here, int gold)
    {
        switch (aim)
        {
            case MineBlock block when blocks.Contains(block):
            case Flag flag when gold > 0 && flags.Contains(flag):
            case ArmyUnlock army when gold > 0 && armies.Contains(army):
                return aim;
        }
        Component? best = null;
        var bestDistance = float.PositiveInfinity;
        if (gold > 0)
        {
            foreach (var a in armies) Nearer(a, a.UnlockLimit - a.DroppedCount <= gold, here, ref best, ref bestDistance);
            foreach (var f in flags) Nearer(f, f.UnlockLimit - f.DroppedCount <= gold, here, ref best, ref bestDistance);
        }
        if (best != null) return best;
        if (gold < GoldCapacity && NearestBlock(here) is { } nearestBlock) return nearestBlock;
        foreach (var f in flags) Nearer(f, true, here, ref best, ref bestDistance);
        return best;

        static void Nearer(Component c, bool wanted, Vector3 here, ref Component? best, ref float bestDistance)
        {
            if (!wanted) return;
            var d = Vector3.DistanceSquared(c.Transform.Position, here);
            if (d < bestDistance) (best, bestDistance) = (c, d);
        }
    }

    // Getting no nearer for a while, with no block cracking: slide along what is in the way, one
    // side, then the other for twice as long, and so on. A wiggle ends once the commander runs
    // free (past the wall's end), and the novice heads straight for its aim again.
    private void Wiggle(Vector3 to, float elapsed, bool free)
    {
        var distance = to.Length();
        var health = 0;
        foreach (var b in allBlocks) health += b.RemainingHealth;
        var cracking = health < blockHealth;
        blockHealth = health;
        if (cracking || distance < nearest - NoviceProgress)
        {
            nearest = MathF.Min(nearest, distance);
            noProgressFor = 0;
            if (wiggle == 0) wiggleSpan = 0;
        }
        else noProgressFor += elapsed;

        if (wiggle != 0)
        {
            wiggleFor -= elapsed;
            if (free && wiggleSpan - wiggleFor > NoviceDecisionSeconds) wiggle = 0;
            else if (wiggleFor <= 0)
            {
                // Nothing found this way: the other way, farther.
                wiggleSide = -wiggleSide;
                wiggleSpan *= 2;
                StartWiggle(to);
            }
            return;
        }
        // Pressing into its block, it gives the dig a while to start before it tries another way.
        if (noProgressFor < (aim is MineBlock && distance < NoviceAtBlock ? NoviceDigPatience : NoviceStuckSeconds)) return;
        noProgressFor = 0;
        // Held up again on the same way: carry on along the side it last tried.
        if (wiggleSpan == 0) wiggleSpan = NoviceWiggleSeconds;
        StartWiggle(to);
    }

    // Half a turn of the keys to one side of the way it was going, kept to for the whole wiggle:
    // pressed into a wall at a slant, the commander slides along it.
    private void StartWiggle(Vector3 to)
    {
        (wiggle, wiggleFor) = (wiggleSide, wiggleSpan);
        var keys = EightWay(StickFor(to));
        wiggleWay = Turned(WorldFor(keys), wiggleSide * MathF.PI / 4);
    }

    private static Vector3 Turned(Vector3 v, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector3(v.X * cos - v.Z * sin, 0, v.X * sin + v.Z * cos);
    }

    /// <summary>The WASD keys nearest the stick: each axis -1, 0 or 1.</summary>
    public static Vector2 EightWay(Vector2 stick)
    {
        if (stick == Vector2.Zero) return Vector2.Zero;
        var eighth = MathF.Round(MathF.Atan2(stick.Y, stick.X) / (MathF.PI / 4));
        var (sin, cos) = MathF.SinCos(eighth * MathF.PI / 4);
        return new Vector2(MathF.Round(cos), MathF.Round(sin));
    }
}
