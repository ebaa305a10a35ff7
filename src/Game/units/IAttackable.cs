namespace Runtime;

/// <summary>Anything projectiles and units can hit. Factions: 0 neutral, 1 blue, 2 red.</summary>
public interface IAttackable
{
    /// <summary>Takes <paramref name="delta"/> points of damage.</summary>
    void OnAttacked(int delta);

    int GetFaction();

    void DefineFaction(int f);

    /// <summary>True while remaining health is above 0.</summary>
    bool IsAttackable();

    /// <summary>Applies the commander's charge.</summary>
    void BoostActor();
}
