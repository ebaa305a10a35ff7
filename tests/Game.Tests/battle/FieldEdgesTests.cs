using System.Numerics;
using Engine;
using Game.Tests.Battle.Mission;
using Runtime;

namespace Game.Tests.Battle;

/// <summary>
/// Every shipped field, built from its file with the real templates: the commander is put beside
/// each fence, wall and obstacle and in each corner of the field, and a seeded random stick pushes
/// it into them, along them and away, at random speeds and frame times. It must never stand off
/// the ground or inside an obstacle. The troops are taken off the field: only its walls are tested.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class FieldEdgesTests : MissionHostedTest
{
    private const float PushSeconds = 1.2f;
    private static readonly float[] FrameTimes = [1f / 45, 1f / 20, 0.25f];
    private static readonly LayerMask Solid = GameLayers.ObstacleMask | GameLayers.BlocksMask;

    private readonly List<Collider> hits = [];

    public FieldEdgesTests()
    {
        Fixture.UseShippedMissions();
        GameTemplates.RegisterAll();
    }

    public static TheoryData<int, int> ShippedMissions()
    {
        var data = new TheoryData<int, int>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "Missions"), "Mission_*_*.json"))
        {
            var parts = Path.GetFileNameWithoutExtension(file).Split('_');
            data.Add(int.Parse(parts[1]), int.Parse(parts[2]));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedMissions))]
    public void Pushed_along_and_into_every_edge_the_commander_stays_on_the_field_and_out_of_every_obstacle(int chapter, int mission)
    {
        BattleSession.SetMission(chapter, mission);
        BattleSession.LoadScene();
        Host.Step(2);
        var root = SceneObject.FindObjectOfType<MissionController>()!.Transform;
        root.Find("Units")!.SceneObject.SetActive(false);
        var player = UIManager.Instance.Player!;
        var mover = player.GetComponent<SimpleCharacterController>()!;
        Host.FrameSeconds = 0.1f;
        Assert.True(Host.RunUntil(() => !mover.FreezeHorizontal, 1000), "the commander never landed");

        var random = new SeededRandom(chapter * 100 + mission);
        var capsule = player.GetComponent<CapsuleCollider>()!;
        var obstacles = root.Find("Obstacles")!;
        // The first four obstacles are the fence; its inner faces bound the field.
        var south = obstacles.GetChild(0).SceneObject.GetComponent<Collider>()!.Bounds;
        var east = obstacles.GetChild(3).SceneObject.GetComponent<Collider>()!.Bounds;
        var inner = new Vector2(east.Center.X - east.Extents.X, -(south.Center.Z + south.Extents.Z));
        var y = mover.Transform.Position.Y;
        var r = CharacterCapsule.World(capsule).R;

        var samples = 0;
        for (var i = 0; i < obstacles.ChildCount + 4; i++)
        {
            Vector3 spot, toward;
            if (i < obstacles.ChildCount)
            {
                var bounds = obstacles.GetChild(i).SceneObject.GetComponent<Collider>()!.Bounds;
                if (!Beside(bounds, y, r, random, out spot, out toward)) continue;
            }
            else
            {
                // A corner of the field, pushed into diagonally.
                var corner = new Vector3(i % 2 == 0 ? 1 : -1, 0, i / 2 % 2 == 0 ? 1 : -1);
                var inset = r + 0.05f + random.NextSingle() * 0.8f;
                spot = new Vector3(corner.X * (inner.X - inset), y, corner.Z * (inner.Y - inset));
                toward = Vector3.Normalize(corner);
                if (!Free(spot, r)) continue;
            }
            samples++;
            Push(mover, capsule, spot, toward, random, $"{chapter}-{mission} sample {i}");
        }
        Assert.True(samples >= 6, $"only {samples} spots beside the walls of {chapter}-{mission} were free");
    }

    /// <summary>Puts the commander at <paramref name="spot"/> and works the stick for a while, checking it after every frame.</summary>
    private void Push(SimpleCharacterController mover, CapsuleCollider capsule, Vector3 spot, Vector3 toward, SeededRandom random, string sample)
    {
        mover.Transform.Position = spot;
        mover.MoveSpeed = 5 + 0.2f * random.Next(0, 126); // the move speed skill from level 0 to 125
        Host.FrameSeconds = FrameTimes[random.Next(FrameTimes.Length)];
        var along = new Vector3(-toward.Z, 0, toward.X);
        var camera = Camera.Main!.Transform.Forward;
        var forward = Vector3.Normalize(new Vector3(camera.X, 0, camera.Z));
        var right = Vector3.Cross(Vector3.UnitY, forward);

        var change = 0f;
        for (var t = 0f; t < PushSeconds; t += Host.FrameSeconds)
        {
            change -= Host.FrameSeconds;
            if (change <= 0)
            {
                change = 0.1f + random.NextSingle() * 0.3f;
                var side = (random.NextSingle() * 2 - 1) * along;
                var direction = random.Next(10) switch
                {
                    < 5 => toward + side,           // diagonally into it
                    < 7 => side * 2 + toward * 0.1f, // along it
                    8 => -toward,                  // away
                    9 => Vector3.Zero,             // let go
                    _ => new Vector3(random.NextSingle() * 2 - 1, 0, random.NextSingle() * 2 - 1),
                };
                Host.Input.SetAxis(Input.Horizontal, Math.Clamp(Vector3.Dot(direction, right), -1, 1));
                Host.Input.SetAxis(Input.Vertical, Math.Clamp(Vector3.Dot(direction, forward), -1, 1));
            }
            Host.Step();

            var (p1, p2, r) = CharacterCapsule.World(capsule);
            var at = mover.Transform.Position;
            var what = $"{sample} from {spot} at speed {mover.MoveSpeed}, frames of {Host.FrameSeconds:F3} s, after {t:F2} s: at {at}";
            Assert.True(Physics.OverlapCapsule(p1, p2, r, hits, Solid) == 0, $"{what}, inside {(hits.Count > 0 ? hits[0].SceneObject.Name : "")}");
            Assert.True(Physics.Raycast(p2, -Vector3.UnitY, out _, float.PositiveInfinity, GameLayers.GroundMask), $"{what}, off the ground");
        }
        Host.Input.SetAxis(Input.Horizontal, 0);
        Host.Input.SetAxis(Input.Vertical, 0);
    }

    /// <summary>A free spot on the ground just off a random face of <paramref name="bounds"/>, and the way into that face.</summary>
    private bool Beside(Bounds bounds, float y, float r, SeededRandom random, out Vector3 spot, out Vector3 toward)
    {
        for (var attempt = 0; attempt < 12; attempt++)
        {
            var axis = random.Next(2) == 0 ? Vector3.UnitX : Vector3.UnitZ;
            var sign = random.Next(2) == 0 ? 1 : -1;
            var across = Vector3.UnitX + Vector3.UnitZ - axis;
            var e = bounds.Extents;
            var offset = Vector3.Dot(e, axis) + r + 0.05f + random.NextSingle() * 0.8f;
            var slide = (random.NextSingle() * 2 - 1) * (Vector3.Dot(e, across) + r);
            spot = bounds.Center * new Vector3(1, 0, 1) + axis * (sign * offset) + across * slide + new Vector3(0, y, 0);
            toward = -axis * sign;
            if (Free(spot, r)) return true;
        }
        spot = toward = default;
        return false;
    }

    private bool Free(Vector3 spot, float r) =>
        Physics.OverlapCapsule(spot + new Vector3(0, r, 0), spot + new Vector3(0, CommanderTemplate.CapsuleHeight - r, 0), r + 0.05f, hits, Solid | GameLayers.AttackableMask) == 0
        && Physics.Raycast(spot + new Vector3(0, 2, 0), -Vector3.UnitY, out _, float.PositiveInfinity, GameLayers.GroundMask);
}
