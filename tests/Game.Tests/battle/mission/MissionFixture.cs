using System.Numerics;
using Data.Manager;
using Engine;
using Modules.Patterns;
using Modules.ResourcePool;
using Runtime;

namespace Game.Tests.Battle.Mission;

/// <summary>
/// Small stand-ins for the battle's object templates, registered under their real names, and a
/// fresh player record, resource folder (with the shipped skills, troops and missions tables),
/// pool and mission manager around each test.
/// </summary>
internal sealed class MissionFixture : IDisposable
{
    public const int TemplateLayers = 3;

    private readonly PlayerRecordsScope scope = new();

    public MissionFixture()
    {
        scope.WithShippedTables();
        Resources.Write("CSV/missions.csv", File.ReadAllText(Path.Combine(Shipped, "CSV", "missions.csv")));
        Singleton<ResourcePool>.ResetForTests();
        Singleton<MissionDataManager>.ResetForTests();
        foreach (var kind in new[] { GamePrefabs.Ground, GamePrefabs.Wall, GamePrefabs.Rock, GamePrefabs.Tree, GamePrefabs.Water })
            Register(kind, _ => { });
        foreach (var kind in MissionFileReader.BlockKinds)
            Register(kind, root =>
            {
                var block = root.AddComponent<MineBlock>();
                block._LayerTransform = new Transform[TemplateLayers];
                for (int i = 0; i < TemplateLayers; i++) block._LayerTransform[i] = new SceneObject($"Layer{i}", root.Transform).Transform;
            });
        Register(GamePrefabs.SceneGold, root => Area<SceneGold>(root));
        Register(GamePrefabs.SceneBox, root => Area<SceneBox>(root));
        Register(GamePrefabs.HPBox, root => Area<HPBox>(root));
        Register(GamePrefabs.ShieldBox, root => Area<ShieldBox>(root));
        Register(GamePrefabs.Flag, root => Area<Flag>(root));
        Register(GamePrefabs.CameraZoomingArea, root => Area<CameraZoomingArea>(root));
        Unit<Soldier>(GamePrefabs.Soldier, 1);
        Unit<SoldierSquad>(GamePrefabs.SoldierSquad, 2);
        Unit<Tank>(GamePrefabs.Tank, 3);
        Unit<Humvee>(GamePrefabs.Humvee, 4);
        Unit<Patriot>(GamePrefabs.Patriot, 5);
    }

    public TempResources Resources => scope.Resources;

    /// <summary>Writes the mission file of (<paramref name="chapter"/>, <paramref name="mission"/>) and registers its template.</summary>
    public void WriteMission(int chapter, int mission, string json)
    {
        Resources.Write($"Missions/Mission_{chapter}_{mission}.json", json);
        MissionRootBuilder.RegisterTemplates();
    }

    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Copies the shipped mission files into the test's resources.</summary>
    public void UseShippedMissions()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(Shipped, "Missions"), "*.json"))
            Resources.Write("Missions/" + Path.GetFileName(file), File.ReadAllText(file));
        MissionRootBuilder.RegisterTemplates();
    }

    public static void Register(string kind, Action<SceneObject> build) =>
        Templates.Register(ResourcePool.GAME_TEMPLATE_DIR + kind, build);

    /// <summary>A field with one flag of <paramref name="price"/> and the given extra sections.</summary>
    public static string Field(int price = 5, string extra = "") =>
        "{ \"ground\": { \"size\": [10, 10] }, \"birth\": { \"position\": [0, 0, -4] }," +
        $" \"flags\": [ {{ \"position\": [0, 0, 4], \"price\": {price} }} ]{(extra.Length > 0 ? ", " + extra : "")} }}";

    private static T Area<T>(SceneObject obj) where T : PlayerTrigger, new()
    {
        obj.AddComponent<BoxCollider>().Size = Vector3.One;
        return obj.AddComponent<T>();
    }

    /// <summary>A unit of troop <paramref name="troopId"/> with its recruitment point on a child.</summary>
    private static void Unit<T>(string kind, int troopId) where T : GroundUnit, new() =>
        Register(kind, root =>
        {
            var unit = root.AddComponent<T>();
            unit._ActorData.UnitType = troopId;
            unit._ArmyUnlock = Area<ArmyUnlock>(new SceneObject("Recruitment", root.Transform));
        });

    public void Dispose()
    {
        Singleton<ResourcePool>.ResetForTests();
        Singleton<MissionDataManager>.ResetForTests();
        scope.Dispose();
    }
}

/// <summary>A test on a fresh headless engine with the mission fixture around it.</summary>
public abstract class MissionHostedTest : HostedTest
{
    private protected MissionFixture Fixture { get; } = new();

    public override void Dispose()
    {
        Fixture.Dispose();
        base.Dispose();
    }
}
