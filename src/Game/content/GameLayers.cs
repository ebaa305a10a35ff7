using Engine;

namespace Runtime;

/// <summary>The physics layers of the battle field, and the masks the battle's queries use.</summary>
public static class GameLayers
{
    public const int Ground = 8;
    public const int Obstacle = 9;
    public const int Blocks = 10;
    public const int Units = 11;
    public const int Commander = 12;
    public const int Triggers = 13;
    public const int Projectiles = 14;

    public static LayerMask GroundMask => 1 << Ground;
    public static LayerMask ObstacleMask => 1 << Obstacle;
    public static LayerMask BlocksMask => 1 << Blocks;

    /// <summary>What units and the commander search for targets: troops and the commander.</summary>
    public static LayerMask AttackableMask => (1 << Units) | (1 << Commander);

    /// <summary>What areas (flags, recruitment points, pickups, zoom areas) notice: the commander.</summary>
    public static LayerMask CommanderMask => 1 << Commander;

    /// <summary>What blocks sight and shots: walls and rocks, and the blocks still standing.</summary>
    public static LayerMask SightBlockingMask => (1 << Obstacle) | (1 << Blocks);

    /// <summary>What the character controller stands on and slides along.</summary>
    public static LayerMask WalkBlockingMask => (1 << Ground) | (1 << Obstacle) | (1 << Blocks) | (1 << Units);

    /// <summary>Names the layers once per run; safe to call again.</summary>
    public static void Register()
    {
        Name(Ground, "Ground");
        Name(Obstacle, "Obstacle");
        Name(Blocks, "Blocks");
        Name(Units, "Units");
        Name(Commander, "Commander");
        Name(Triggers, "Triggers");
        Name(Projectiles, "Projectiles");
    }

    private static void Name(int layer, string name)
    {
        if (LayerMask.LayerToName(layer) != name) LayerMask.SetLayerName(layer, name);
    }
}
