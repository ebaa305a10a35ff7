/*
 * Checks the aim mark and the health bar of troops made from the game's own templates, with a
 * commander supplied by CommanderRig. Troop creates and places a unit, Host moves time on, and the
 * tests read what is switched on. The last test also projects bar and mark through a camera to
 * compare them on screen. The rig has to exist before troops are made, since it supplies the
 * player they aim at.
 */
using System.Numerics;
using Engine;
using Game.Tests.Battle.Commander;
using Runtime;

namespace Game.Tests.Units.Troops;

/// <summary>Troops from the shipped templates around a commander at the origin.</summary>
[Collection(GlobalState.Name)]
public sealed class TroopWidgetsTests : HostedTest
{
    private readonly CommanderRig rig;

    public TroopWidgetsTests()
    {
        rig = new CommanderRig(Host);
        GameTemplates.RegisterAll();
    }

    /// <summary>
    /// Takes the rig down first, while the host it was built on still exists.
    /// </summary>
    public override void Dispose()
    {
        rig.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Unlike a unit assembled by hand, the instance already exists when it is placed and given its
    /// side, so the faction goes through SetFaction.
    /// </summary>
    private static GroundUnit Troop(string kind, int faction, Vector3 at, float yaw)
    {
        var unit = Templates.Instantiate(GameTemplates.Get(kind)).GetComponent<GroundUnit>()!;
        unit.Transform.SetPositionAndRotation(at, Rotations.Euler(0, yaw, 0));
        unit.SetFaction(faction);
        return unit;
    }

    /// <summary>
    /// Reads the mark's own switch, whatever the state of its parents.
    /// </summary>
    private static bool MarkShown(GroundUnit unit) => unit._AimMark!.ActiveSelf;

    /// <summary>
    /// The busy soldier at x = -6 looks along -x, with the blue unit 4 ahead and the commander
    /// directly behind, so it fires without aiming at the commander.
    /// </summary>
    [Fact]
    public void ARedTroopShowsItsMarkOnlyWhileTheCommanderIsItsTarget()
    {
        // One faces the commander from the north; the other faces away from it, at a blue unit.
        var aiming = Troop(GamePrefabs.Soldier, Faction.Red, new Vector3(0, 0, 6), 180);
        var busy = Troop(GamePrefabs.Soldier, Faction.Red, new Vector3(-6, 0, 0), -90);
        CommanderRig.Unit(new Vector3(-10, 0, 0), Faction.Blue);
        Assert.False(MarkShown(aiming));
        Host.Step();

        Assert.True(aiming.IsAimingAtCommander);
        Assert.True(MarkShown(aiming));
        Assert.Equal(UnitStance.Fire, busy.Stance); // it has a target, just not the commander
        Assert.False(busy.IsAimingAtCommander);
        Assert.False(MarkShown(busy));

        // Losing a target takes effect in the next frame, whereas finding one waits for a search;
        // hence one step here and a longer run after the return.
        rig.Player.Transform.Position = new Vector3(40, 0, 0);
        Host.Step();
        Assert.False(MarkShown(aiming));

        rig.Player.Transform.Position = Vector3.Zero;
        Host.RunSeconds(GroundUnit.SearchInterval + 0.05f); // seen again at its next search
        Assert.True(MarkShown(aiming));
        aiming.OnAttacked(10_000);
        Host.Step();
        Assert.False(MarkShown(aiming)); // the fallen aim at nobody
    }

    /// <summary>
    /// The troop stands about 42 units from the commander, so damage is the only reason for its bar
    /// to appear.
    /// </summary>
    [Theory]
    [InlineData(GamePrefabs.Soldier, Faction.Red)]
    [InlineData(GamePrefabs.Tank, Faction.Red)]
    [InlineData(GamePrefabs.Humvee, Faction.Blue)]
    public void ATroopsHealthBarShowsOnceItIsHurt(string kind, int faction)
    {
        var unit = Troop(kind, faction, new Vector3(30, 0, 30), 180);
        Host.Step();
        var bar = unit._UIAnchor!.Reference;
        Assert.NotNull(bar);
        Assert.False(bar.ActiveInHierarchy);

        unit.OnAttacked(1);
        Host.Step();
        Assert.True(bar.ActiveInHierarchy);
        // An active object alone would not prove that the bar is drawn; its canvas must also be in
        // the engine's list.
        Assert.Contains(bar.GetComponent<Canvas>()!, Canvas.AllCanvases.ToArray());
    }

    [Theory]
    [InlineData(GamePrefabs.Soldier)]
    [InlineData(GamePrefabs.SoldierSquad)]
    [InlineData(GamePrefabs.Tank)]
    [InlineData(GamePrefabs.Humvee)]
    [InlineData(GamePrefabs.Patriot)]
    public void EveryGroundTroopComesWithAHiddenMarkOverItsStatusBar(string kind)
    {
        var unit = Troop(kind, Faction.Red, new Vector3(30, 0, 30), 0);
        var mark = unit._AimMark;
        Assert.NotNull(mark);
        Assert.False(mark.ActiveSelf);
        Assert.NotNull(mark.GetComponent<WorldTag>());
    }

    /// <summary>
    /// Facing the commander shows the mark and one point of damage shows the bar, so both are up
    /// together. The second, fixed angle checks that the spacing does not depend on the battle
    /// camera's field of view.
    /// </summary>
    [Theory]
    [InlineData(BattleSession.CameraFieldOfView)]
    [InlineData(90f)]
    public void TheMarkStandsClearAboveAHurtTroopsBarAndLabel(float fieldOfView)
    {
        var view = new SceneObject("BattleCamera") { Tag = Camera.MainCameraTag };
        view.Transform.SetPositionAndRotation(BattleSession.CameraOffset, Rotations.Euler(60, 0, 0));
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        var unit = Troop(GamePrefabs.Soldier, Faction.Red, new Vector3(0, 0, 6), 180);
        Host.Step();
        unit.OnAttacked(1);
        Host.Step();
        Assert.True(MarkShown(unit));

        var label = OnScreen(camera, unit._UIAnchor!.Reference!.Transform.Find("Label")!);
        var disc = OnScreen(camera, unit._AimMark!.Transform.Find("Ring")!);
        // Screen y grows upwards, so the mark's lowest edge must lie above the label's highest.
        Assert.True(disc.YMin > label.YMax, $"mark {disc} over label {label}");
        Assert.True(disc.XMin < label.Center.X && label.Center.X < disc.XMax, "the mark is not over the bar");
    }

    /// <summary>
    /// Projects the four corners and takes the box around them, because a tilted rectangle need not
    /// stay upright on screen. The part must have a RectTransform, or the cast throws.
    /// </summary>
    private static Rect OnScreen(Camera camera, Transform part)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)part).GetWorldCorners(corners);
        // Starting at the opposite extremes lets the first corner replace both values.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var s = camera.WorldToScreenPoint(c);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return Rect.FromMinMax(min, max);
    }
}
