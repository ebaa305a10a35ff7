using System.Numerics;
using BenchmarkDotNet.Attributes;
using Data.Manager;
using Data.RuntimeData;
using Engine;
using Modules.Patterns;
using Runtime;

/// <summary>
/// One headless frame of a firefight: 30 blue soldiers facing 30 red tanks, every unit searching
/// its view and firing on its interval. The shots fly through units (their mask sees only the
/// ground) so the fight goes on for ever and the pools settle. The allocation column is managed
/// bytes per frame after warm-up (the goal is 0); the setup also checks it over 1000 frames.
/// </summary>
[MemoryDiagnoser]
public class TroopsFrameBench
{
    private const int PerSide = 30;
    private HeadlessHost host = null!;

    private static readonly Template Rifle = Templates.Register("Prefabs/Game/Bench/RifleBullet", root => Dress(root.AddComponent<RifleBullet>(), root));
    private static readonly Template Shell = Templates.Register("Prefabs/Game/Bench/TankBullet", root => Dress(root.AddComponent<TankBullet>(), root));

    private static void Dress(Bullet bullet, SceneObject root)
    {
        root.Layer = GameLayers.Projectiles;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f);
        box.IsTrigger = true;
        bullet._Collider = box;
        bullet._CollisionMask = GameLayers.GroundMask;
        bullet._Speed = 30;
        bullet._MaxAlivePeriod = 2;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 1);
        GameLayers.Register();
        Singleton<MissionDataManager>.Instance.StartMission(new MissionData { BlueNum = PerSide, RedNum = PerSide });

        var obj = new SceneObject("OPController");
        var pools = obj.AddComponent<OPController>();
        pools._OPRifleBullet = obj.AddComponent<OPRifleBullet>();
        pools._OPRifleBullet._Template = Rifle;
        pools._OPTankBullet = obj.AddComponent<OPTankBullet>();
        pools._OPTankBullet._Template = Shell;

        for (int i = 0; i < PerSide; i++)
        {
            float x = (i - PerSide / 2) * 1.5f;
            Unit<Soldier>(new Vector3(x, 0, 0), Faction.Blue, 0, troop: 1);
            Unit<Tank>(new Vector3(x, 0, 8), Faction.Red, 180, troop: 3);
        }

        // Long enough for every pool and query buffer to reach its size.
        var perFrame = FrameAllocation.BytesPerFrame(host, warmUpFrames: 1000);
        Console.WriteLine($"// Troops frame: {perFrame:0.##} managed bytes per frame after warm-up, {pools._OPRifleBullet.objectDict.Count} rifle bullets made");
    }

    private static void Unit<T>(Vector3 at, int faction, float yaw, int troop) where T : GroundUnit, new()
    {
        var obj = new SceneObject(typeof(T).Name) { Layer = GameLayers.Units };
        obj.SetActive(false);
        obj.Transform.Position = at;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        obj.AddComponent<BoxCollider>().Size = Vector3.One;
        var unit = obj.AddComponent<T>();
        var muzzle = new SceneObject("Muzzle", obj.Transform).Transform;
        muzzle.LocalPosition = new Vector3(0, 0.5f, 0.8f);
        unit._ArmsAnchor = [muzzle, muzzle, muzzle];
        unit._RotTransform = obj.Transform;
        unit._AttackableLayer = GameLayers.AttackableMask;
        unit._ObstacleLayer = GameLayers.SightBlockingMask;
        unit._ActorData = new ActorData { UnitType = troop, Level = 1 };
        unit._Faction = faction;
        obj.SetActive(true);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
