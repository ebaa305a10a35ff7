using Modules.Patterns;

namespace Runtime;

// One pool kind per item kind, so that a scene can hold each as a component.
public sealed class OPRockParticle : ObjectPool<RockParticle> { }
public sealed class OPGoldParticle : ObjectPool<GoldParticle> { }
public sealed class OPGoldBar : ObjectPool<GoldBar> { }
public sealed class OPRifleBullet : ObjectPool<RifleBullet> { }
public sealed class OPTankBullet : ObjectPool<TankBullet> { }
public sealed class OPMissileBullet : ObjectPool<MissileBullet> { }
public sealed class OPBomberBullet : ObjectPool<BomberBullet> { }
public sealed class CrowPool : ObjectPool<Crow> { }
public sealed class EaglePool : ObjectPool<Eagle> { }
public sealed class SeaGullPool : ObjectPool<SeaGull> { }
public sealed class VulturePool : ObjectPool<Vulture> { }
