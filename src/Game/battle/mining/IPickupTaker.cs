using System.Numerics;

namespace Runtime;

/// <summary>What a pickup hands its gift to: the commander.</summary>
public interface IPickupTaker
{
    /// <summary>Flies <paramref name="golds"/> bars from <paramref name="from"/> onto the pile.</summary>
    void CollectGolds(Vector3 from, int golds);

    void AddHP(int hp);

    void AddShield(int shield);
}
