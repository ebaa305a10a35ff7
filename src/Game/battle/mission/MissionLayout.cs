using System.Numerics;

namespace Runtime;

/// <summary>
/// One mission's field as its data file lays it out (see Resources/Missions/README.md). Kinds are
/// object template names of <see cref="GamePrefabs"/>; rotations are degrees about the vertical
/// axis; sizes scale the unit-sized templates.
/// </summary>
public sealed record MissionLayout(
    string Name,
    Vector2 GroundSize,
    Vector3 Birth,
    IReadOnlyList<ObstacleEntry> Obstacles,
    IReadOnlyList<BlockEntry> Blocks,
    IReadOnlyList<PickupEntry> Pickups,
    IReadOnlyList<FlagEntry> Flags,
    IReadOnlyList<UnitEntry> Units,
    IReadOnlyList<ZoomAreaEntry> ZoomAreas)
{
    public int GoldBlockCount
    {
        get
        {
            int n = 0;
            foreach (var block in Blocks) if (block.HasGold) n++;
            return n;
        }
    }
}

public sealed record ObstacleEntry(string Kind, Vector3 Position, Vector3 Size, float Rotation);

/// <summary>A mine block; <see cref="Layers"/> null keeps every layer its template has.</summary>
public sealed record BlockEntry(string Kind, Vector3 Position, float Rotation, int Health, int? Layers, bool HasGold);

/// <summary>Loose gold or a chest (<see cref="Amount"/> bars), or a health or shield box (<see cref="Amount"/> points).</summary>
public sealed record PickupEntry(string Kind, Vector3 Position, int Amount);

public sealed record FlagEntry(Vector3 Position, float Rotation, int Price);

/// <summary>
/// A unit; a neutral one carries the price, level and side of its recruitment, a bomber the seven
/// points of its bombing run (relative to the run's root over the target, +z towards it).
/// </summary>
public sealed record UnitEntry(string Kind, int Faction, int Level, Vector3 Position, float Rotation, RecruitEntry? Recruit,
    IReadOnlyList<Vector3>? Path = null);

public sealed record RecruitEntry(int Price, int Level, int Faction);

public sealed record ZoomAreaEntry(Vector3 Position, Vector3 Size);
