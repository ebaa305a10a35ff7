using System.Numerics;
using Engine;
using Modules.Patterns;
using Modules.ResourcePool;

namespace Runtime;

/// <summary>
/// Builds mission roots from their data files and registers them as the object templates
/// "Prefabs/Game/Missions/Mission_{C}_{M}". The file is read at each load; a bad file or a missing
/// object template throws while building, and the half-built root is thrown away with it.
/// </summary>
public static class MissionRootBuilder
{
    public const string MissionsFolder = "Missions";

    /// <summary>The walls fencing the ground in.</summary>
    public const float FenceHeight = 1.5f;
    public const float FenceThickness = 0.5f;

    private const int PunchesBesideTroops = 32;

    /// <summary>The resource and template name of a mission: "Missions/Mission_1_2".</summary>
    public static string NameOf(int chapter, int mission) => string.Format(GamePrefabs.MissionFormat, chapter, mission);

    private static string? registeredRoot;

    /// <summary>Registers the root templates once for the resource folder in use.</summary>
    public static void EnsureTemplates()
    {
        if (registeredRoot != Resources.Root) RegisterTemplates();
    }

    /// <summary>
    /// Registers a root template for every "Mission_{C}_{M}.json" under the resources' Missions
    /// folder; safe to call again (a file added since is picked up).
    /// </summary>
    public static void RegisterTemplates()
    {
        registeredRoot = Resources.Root;
        var folder = Path.Combine(Resources.Root, MissionsFolder);
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "Mission_*_*.json"))
        {
            var name = MissionsFolder + "/" + Path.GetFileNameWithoutExtension(file);
            Templates.Register(ResourcePool.GAME_TEMPLATE_DIR + name, root => Build(root, MissionFileReader.Load(name)));
        }
    }

    /// <summary>Fills the not yet woken <paramref name="root"/> with the field of <paramref name="layout"/>.</summary>
    public static void Build(SceneObject root, MissionLayout layout)
    {
        var at = new Placer(root.Name);
        var mission = root.AddComponent<MissionController>();
        mission._Mission = layout.Name;

        var ground = at.Place(GamePrefabs.Ground, "ground", root.Transform, Vector3.Zero, 0);
        ground.LocalScale = new Vector3(layout.GroundSize.X, 1, layout.GroundSize.Y);

        var obstacles = Group(root, "Obstacles");
        Fence(at, obstacles, layout.GroundSize);
        for (int i = 0; i < layout.Obstacles.Count; i++)
        {
            var o = layout.Obstacles[i];
            at.Place(o.Kind, $"obstacles[{i}]", obstacles, o.Position, o.Rotation).LocalScale = o.Size;
        }

        var blocks = Group(root, "Blocks");
        mission._BlockGroups.Add(blocks);
        for (int i = 0; i < layout.Blocks.Count; i++)
        {
            var b = layout.Blocks[i];
            var entry = $"blocks[{i}]";
            var block = at.Require<MineBlock>(at.Place(b.Kind, entry, blocks, b.Position, b.Rotation), b.Kind, entry);
            SetUpBlock(block, b, at, entry);
            if (b.HasGold) mission._GoldBlocks++;
        }

        var pickups = Group(root, "Pickups");
        for (int i = 0; i < layout.Pickups.Count; i++)
        {
            var p = layout.Pickups[i];
            var entry = $"pickups[{i}]";
            var placed = at.Place(p.Kind, entry, pickups, p.Position, 0);
            var pickup = at.Require<Pickup>(placed, p.Kind, entry);
            switch (pickup)
            {
                case SceneGold gold: gold._Golds = p.Amount; break;
                case SceneBox box: box._Golds = p.Amount; break;
                case HPBox hp: hp._HP = p.Amount; break;
                case ShieldBox shield: shield._Shield = p.Amount; break;
                default: throw at.Error(entry, $"template \"{p.Kind}\" holds a {pickup.GetType().Name}, which takes no amount");
            }
        }

        var flags = Group(root, "Flags");
        for (int i = 0; i < layout.Flags.Count; i++)
        {
            var f = layout.Flags[i];
            var entry = $"flags[{i}]";
            var placed = at.Place(GamePrefabs.Flag, entry, flags, f.Position, f.Rotation);
            at.Require<Flag>(placed, GamePrefabs.Flag, entry).UnlockLimit = f.Price;
            mission._Flags.Add(placed);
        }

        var units = Group(root, "Units");
        for (int i = 0; i < layout.Units.Count; i++)
        {
            var u = layout.Units[i];
            var entry = $"units[{i}]";
            var placed = at.Place(u.Kind, entry, units, u.Position, u.Rotation);
            SetUpUnit(placed, u, at, entry);
            (u.Faction switch
            {
                Faction.Blue => mission._UnitsBlue,
                Faction.Red => mission._UnitsRed,
                _ => mission._UnitsNeutral,
            }).Add(placed);
        }

        var zoomAreas = Group(root, "ZoomAreas");
        for (int i = 0; i < layout.ZoomAreas.Count; i++)
        {
            var z = layout.ZoomAreas[i];
            var entry = $"zoomAreas[{i}]";
            var placed = at.Place(GamePrefabs.CameraZoomingArea, entry, zoomAreas, z.Position, 0);
            at.Require<CameraZoomingArea>(placed, GamePrefabs.CameraZoomingArea, entry);
            placed.LocalScale = z.Size;
        }

        // A troop punches when hit, one punch at a time; the commander, its flock, the flags and the HUD punch besides.
        Tween.Reserve(TweenKind.Punch, layout.Units.Count + PunchesBesideTroops);

        var birth = new SceneObject("BirthAnchor", root.Transform).Transform;
        birth.LocalPosition = layout.Birth;
        mission._BirthAnchor = birth;
    }

    /// <summary>Walls along the four edges of the ground, so nobody walks off the field.</summary>
    private static void Fence(Placer at, Transform obstacles, Vector2 ground)
    {
        float halfW = ground.X / 2, halfD = ground.Y / 2;
        var alongX = new Vector3(ground.X + FenceThickness, FenceHeight, FenceThickness);
        var alongZ = new Vector3(FenceThickness, FenceHeight, ground.Y + FenceThickness);
        at.Place(GamePrefabs.Wall, "ground", obstacles, new Vector3(0, 0, -halfD), 0).LocalScale = alongX;
        at.Place(GamePrefabs.Wall, "ground", obstacles, new Vector3(0, 0, halfD), 0).LocalScale = alongX;
        at.Place(GamePrefabs.Wall, "ground", obstacles, new Vector3(-halfW, 0, 0), 0).LocalScale = alongZ;
        at.Place(GamePrefabs.Wall, "ground", obstacles, new Vector3(halfW, 0, 0), 0).LocalScale = alongZ;
    }

    /// <summary>
    /// Health, gold and the number of layers: a file asking for fewer layers than the template
    /// has keeps the lowest ones and drops the rest, so the block stands lower.
    /// </summary>
    private static void SetUpBlock(MineBlock block, BlockEntry b, Placer at, string entry)
    {
        block.SetHealth(b.Health);
        block._HasGold = b.HasGold;
        int have = block._LayerTransform.Length;
        int layers = b.Layers ?? have;
        if (layers > have) throw at.Error(entry, $"layers is {layers}, but template \"{b.Kind}\" has only {have}");
        for (int j = layers; j < have; j++) SceneObject.DestroyImmediate(block._LayerTransform[j].SceneObject);
        block._LayerTransform = block._LayerTransform[..layers];
        block._RemainingLayers = layers;
    }

    /// <summary>
    /// Level and side are set before the unit wakes (the side also picks its look and shows the
    /// recruitment point only on a neutral unit); a neutral unit's price goes on its recruitment point.
    /// </summary>
    private static void SetUpUnit(Transform placed, UnitEntry u, Placer at, string entry)
    {
        var unit = at.Require<GroundUnit>(placed, u.Kind, entry);
        unit._ActorData.Level = u.Level;
        unit.SetFaction(u.Faction);
        if (u.Path != null) SetUpBombingPath(unit, u, at, entry);
        if (u.Recruit is not { } r) return;
        var recruitment = unit._ArmyUnlock
            ?? throw at.Error(entry, $"template \"{u.Kind}\" has no recruitment point ({nameof(ArmyUnlock)}) for a neutral unit");
        recruitment.UnlockLimit = r.Price;
        recruitment.UnlockLevel = r.Level;
        recruitment._UnlockedFaction = r.Faction;
    }

    private static void SetUpBombingPath(GroundUnit unit, UnitEntry u, Placer at, string entry)
    {
        if (unit is not Bomber { _BombingPath: { } path } || path.Count != u.Path!.Count)
            throw at.Error(entry, $"template \"{u.Kind}\" has no bombing path of {u.Path!.Count} points");
        for (int i = 0; i < path.Count; i++) path._Points![i].LocalPosition = u.Path[i];
    }

    private static Transform Group(SceneObject root, string name) => new SceneObject(name, root.Transform).Transform;

    /// <summary>Places template copies under the root being built; its errors name the file and the entry.</summary>
    private readonly struct Placer(string file)
    {
        public Transform Place(string kind, string entry, Transform parent, Vector3 position, float rotation)
        {
            var template = Singleton<ResourcePool>.Instance.GetGameItem(kind)
                ?? throw Error(entry, $"there is no object template \"{ResourcePool.GAME_TEMPLATE_DIR}{kind}\"");
            var placed = Templates.Instantiate(template, parent).Transform;
            placed.LocalPosition = position;
            placed.LocalRotation = Rotations.Euler(0, rotation, 0);
            return placed;
        }

        public T Require<T>(Transform placed, string kind, string entry) where T : class =>
            placed.SceneObject.GetComponentInChildren<T>(includeInactive: true)
                ?? throw Error(entry, $"template \"{kind}\" has no {typeof(T).Name}");

        public MissionFormatException Error(string entry, string message) =>
            new($"{MissionsFolder}/{file}", entry, $"{MissionsFolder}/{file}: {entry}: {message}.");
    }
}
