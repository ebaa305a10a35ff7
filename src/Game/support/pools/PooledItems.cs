using Modules.Patterns;

namespace Runtime;

/// <summary>
/// A dig effect shown where the commander's pick strikes a block: its puff of particles plays
/// each time the pool hands the item out. <see cref="Play"/> counts those strikes.
/// </summary>
public abstract class DigParticle : PooledItem
{
    /// <summary>How many times the effect was started on this item.</summary>
    public int PlayCount { get; private set; }

    public void Play() => PlayCount++;
}

/// <summary>Dig effect of a block without gold.</summary>
public sealed class RockParticle : DigParticle { }

/// <summary>Dig effect of a gold-bearing block.</summary>
public sealed class GoldParticle : DigParticle { }

/// <summary>One bar of the pile on the commander's back.</summary>
public sealed class GoldBar : PooledItem { }

// Decorative birds of the bird effect.
public sealed class Crow : PooledItem { }
public sealed class Eagle : PooledItem { }
public sealed class SeaGull : PooledItem { }
public sealed class Vulture : PooledItem { }
