/*
 * Each constant is a key shared by two sides: GameTemplates registers a template under the folder
 * prefix plus the name, and MissionRootBuilder looks the same name up when it places a mission's
 * objects. Changing a value therefore also breaks mission files that spell out the old one.
 * TroopOf leads from a unit's name to its troop id, and MissionFormat yields a root's name.
 */
namespace Runtime;

/// <summary>
/// The names of the battle's object templates, under <c>ResourcePool.GAME_TEMPLATE_DIR</c>
/// ("Prefabs/Game/"). Mission files name their objects by these.
/// </summary>
public static class GamePrefabs
{
    public const string Player = "Player";

    /// <summary>
    /// A unit name added here also needs a case in TroopOf, which otherwise returns 0 for it.
    /// </summary>
    public const string Soldier = "Soldier";
    public const string SoldierSquad = "SoldierSquad";
    public const string Tank = "Tank";
    public const string Humvee = "Humvee";
    public const string Patriot = "Patriot";
    public const string Bomber = "Bomber";
    public const string Nuclear = "Nuclear";

    public const string GoldBlock = "GoldBlock";
    public const string RockBlock = "RockBlock";
    /// <summary>
    /// As a pickup entry's kind, the template must hold a Pickup type the builder's switch knows,
    /// or building throws.
    /// </summary>
    public const string SceneGold = "SceneGold";
    public const string SceneBox = "SceneBox";
    public const string HPBox = "HPBox";
    public const string ShieldBox = "ShieldBox";

    /// <summary>
    /// The builder supplies this name itself for each flags entry, so the file gives no kind there.
    /// </summary>
    public const string Flag = "Flag";
    public const string CameraZoomingArea = "CameraZoomingArea";

    public const string Ground = "Ground";
    /// <summary>
    /// Four copies fence the ground: a 20 by 30 field gets walls 20.5 and 30.5 long.
    /// </summary>
    public const string Wall = "Wall";
    public const string Rock = "Rock";
    public const string Tree = "Tree";
    public const string Water = "Water";

    public const string RifleBullet = "RifleBullet";
    public const string TankBullet = "TankBullet";
    public const string MissileBullet = "MissileBullet";
    public const string BomberBullet = "BomberBullet";
    public const string NuclearBullet = "NuclearBullet";
    public const string GoldBar = "GoldBar";
    public const string GoldParticle = "GoldParticle";
    public const string RockParticle = "RockParticle";
    /// <summary>
    /// Its build receives GameTemplates.Get, so it can fetch other templates by name.
    /// </summary>
    public const string OPController = "OPController";

    public const string BoidFollower = "BoidFollower";
    public const string Crow = "Crow";
    public const string Eagle = "Eagle";
    public const string SeaGull = "SeaGull";
    public const string Vulture = "Vulture";
    public const string ModelEffectController = "ModelEffectController";

    /// <summary>The troops table's row of a unit template; 0 for a name that is no troop kind.</summary>
    public static int TroopOf(string kind) => kind switch
    {
        Soldier => Data.RuntimeData.TroopIds.Infantry,
        SoldierSquad => Data.RuntimeData.TroopIds.Squad,
        Tank => Data.RuntimeData.TroopIds.Tank,
        Humvee => Data.RuntimeData.TroopIds.ArmouredCar,
        Patriot => Data.RuntimeData.TroopIds.MissileLauncher,
        Bomber => Data.RuntimeData.TroopIds.Bomber,
        Nuclear => Data.RuntimeData.TroopIds.NuclearSilo,
        _ => 0,
    };

    /// <summary>The mission roots: chapter and mission filled in.</summary>
    public const string MissionFormat = "Missions/Mission_{0}_{1}";
}
