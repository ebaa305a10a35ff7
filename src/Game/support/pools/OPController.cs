using System.Collections;
using System.Numerics;
using Data.DBCollection;
using Data.Manager;
using Data.RuntimeData;
using Engine;
using Modules.Patterns;

namespace Runtime;

/// <summary>
/// The battle's shared pools: dig particles, gold bars and the four projectile kinds. The pools
/// are components set in the battle scene; the controller is reached through <c>Instance</c>.
/// </summary>
public sealed class OPController : SceneSingleton<OPController>
{
    /// <summary>How long a dig particle shows before it goes back to its pool.</summary>
    public const float DigParticleSeconds = 2.0f;

    public OPRockParticle? _OPRockParticle;
    public OPGoldParticle? _OPGoldParticle;
    public OPGoldBar? _OPGoldBar;
    public OPRifleBullet? _OPRifleBullet;
    public OPTankBullet? _OPTankBullet;
    public OPMissileBullet? _OPMissileBullet;
    public OPBomberBullet? _OPBomberBullet;

    public OPRockParticle? OPRockParticle => _OPRockParticle;
    public OPGoldParticle? OPGoldParticle => _OPGoldParticle;
    public OPGoldBar? OPGoldBar => _OPGoldBar;
    public OPRifleBullet? OPRifleBullet => _OPRifleBullet;
    public OPTankBullet? OPTankBullet => _OPTankBullet;
    public OPMissileBullet? OPMissileBullet => _OPMissileBullet;
    public OPBomberBullet? OPBomberBullet => _OPBomberBullet;

    /// <summary>Shows the gold or rock dig particle at <paramref name="position"/> and takes it back 2 seconds later.</summary>
    public void PlayRockParticleAt(Vector3 position, bool isGold)
    {
        if (isGold) PlayAndTakeBack(_OPGoldParticle, position, isGold);
        else PlayAndTakeBack(_OPRockParticle, position, isGold);
    }

    /// <summary>
    /// Fills the pools with what the mission's battle can have out at once, so that none builds
    /// an item while it plays: the bullets of every troop on the field and of the commander, a
    /// full pile of bars and the dig particles of a block dug without a pause. Reserved items sleep until first used, so the battle plays as before.
    /// </summary>
    public void ReserveForBattle(MissionController mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        int rifle = 0, tank = 0, missile = 0, bombs = 0;
        AddShooters(mission.UnitsBlue, ref rifle, ref tank, ref missile, ref bombs);
        AddShooters(mission.UnitsRed, ref rifle, ref tank, ref missile, ref bombs);
        AddShooters(mission.UnitsNeutral, ref rifle, ref tank, ref missile, ref bombs);
        var commander = SceneObject.FindObjectOfType<Player>();
        var commanderShots = 1 + (int)Singleton<PlayerDataManager>.Instance.GetSkillsData(SkillIds.ExtraShots).Effect2;
        rifle += commanderShots * BulletsOut(_OPRifleBullet, (commander?._ActorData ?? new PlayerData()).AtkInterval);
        _OPRifleBullet?.Reserve(rifle);
        _OPTankBullet?.Reserve(tank);
        _OPMissileBullet?.Reserve(missile);
        _OPBomberBullet?.Reserve(bombs);
        _OPGoldBar?.Reserve(Player.MaxPileCount);
        commander?._BackPile?.ReserveChildren(Player.MaxPileCount);
        // A dig stroke comes at most every MiningInt seconds, and each particle shows for DigParticleSeconds.
        var digParticles = (int)MathF.Ceiling(DigParticleSeconds / Player.MiningInt);
        _OPRockParticle?.Reserve(digParticles);
        _OPGoldParticle?.Reserve(digParticles);
        showing.EnsureCapacity(2 * digParticles);
        ReserveFlyIns(mission, commander);
    }

    // The gold fly-ins' icons: the commander's bursts, and the payments of every flag and of
    // every recruitment point (only neutral armies have one with a price).
    private static void ReserveFlyIns(MissionController mission, Player? commander)
    {
        commander?.ReserveFlyIn(CommonDataCollection.GameChapter, CommonDataCollection.GameLv);
        var pileTop = commander?.FullPileTop ?? 0;
        foreach (var flag in mission.Flags) flag.SceneObject.GetComponentInChildren<Flag>(includeInactive: true)?.ReserveFlyIn(pileTop);
        foreach (var unit in mission.UnitsNeutral) unit.SceneObject.GetComponent<GroundUnit>()?._ArmyUnlock?.ReserveFlyIn(pileTop);
    }

    private void AddShooters(IReadOnlyList<Transform> units, ref int rifle, ref int tank, ref int missile, ref int bombs)
    {
        foreach (var placed in units)
        {
            var unit = placed.SceneObject.GetComponent<GroundUnit>();
            switch (unit)
            {
                case Bomber: bombs += Bomber.BombCount; break;
                case Tank: tank += BulletsOut(_OPTankBullet, unit._ActorData.AtkInterval); break;
                case Patriot: missile += BulletsOut(_OPMissileBullet, unit._ActorData.AtkInterval); break;
                case SoldierUnit or Humvee: rifle += BulletsOut(_OPRifleBullet, unit._ActorData.AtkInterval); break;
            }
        }
    }

    // A bullet is out for at most its longest life (one that meets nothing waits out the whole
    // of it where it stopped), and its shooter fires once every interval.
    private static int BulletsOut<T>(ObjectPool<T>? pool, float interval) where T : Bullet
    {
        if (pool == null || !(interval > 0)) return 0;
        pool.Reserve(1);
        foreach (var item in pool.objectDict.Values)
            return (int)MathF.Ceiling(item.GetComponent<T>()!._MaxAlivePeriod / interval);
        return 0;
    }

    /// <summary>Waits <paramref name="delay"/> seconds of game time, then calls <paramref name="onComplete"/>.</summary>
    public static IEnumerator LateExec(Action? onComplete, float delay)
    {
        yield return new WaitForSeconds(delay);
        onComplete?.Invoke();
    }

    // Every dig stroke shows a particle: they wait here rather than in a routine each, so digging
    // leaves no garbage. All show equally long, so the first is always the next one due.
    private readonly Queue<(SceneObject Item, bool IsGold, float Due)> showing = new();

    protected override void Update()
    {
        while (showing.TryPeek(out var next) && Time.TimeSinceStart >= next.Due)
        {
            showing.Dequeue();
            if (next.IsGold) _OPGoldParticle?.ReturnOne(next.Item);
            else _OPRockParticle?.ReturnOne(next.Item);
        }
    }

    private void PlayAndTakeBack<T>(ObjectPool<T>? pool, Vector3 position, bool isGold) where T : DigParticle
    {
        if (pool == null) throw new InvalidOperationException($"\"{Name}\" has no {typeof(T).Name} pool set.");
        var item = pool.GetOne();
        item.Transform.Position = position;
        item.GetComponent<T>()!.Play();
        showing.Enqueue((item, isGold, Time.TimeSinceStart + DigParticleSeconds));
    }
}
