namespace Runtime;

/// <summary>
/// A unit kind that a mission file can place. The root builder calls it on the unit's template
/// copy before the copy wakes, so the unit's Awake already sees its side and level (and picks
/// its faction look from them). A neutral unit's recruitment point is set up separately, on the
/// <see cref="ArmyUnlock"/> inside its template.
/// </summary>
public interface IMissionUnit
{
    /// <param name="faction">0 neutral, 1 blue, 2 red (<see cref="Faction"/>).</param>
    /// <param name="level">0 or more; the troop level the unit's stats are drawn at (its <c>ActorData.Level</c>).</param>
    void SetupForMission(int faction, int level);
}
