using Modules.Patterns;

namespace Runtime;

// The projectile kinds the battle pools hand out. They carry no flight yet: moving, hitting and
// resetting their flight state between uses come with the battle's projectiles.

/// <summary>A rifle round, fired by infantry, squads, armoured cars and the commander.</summary>
public sealed class RifleBullet : PooledItem { }

/// <summary>A tank shell.</summary>
public sealed class TankBullet : PooledItem { }

/// <summary>A missile of the missile launcher.</summary>
public sealed class MissileBullet : PooledItem { }

/// <summary>A bomb dropped by the bomber.</summary>
public sealed class BomberBullet : PooledItem { }
