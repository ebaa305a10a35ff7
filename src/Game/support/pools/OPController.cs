using System.Collections;
using System.Numerics;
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
