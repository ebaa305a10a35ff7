using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>The animation state names the battle plays.</summary>
public static class AnimStates
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Dig = "Dig";
    public const string Fire = "Fire";
    public const string Fire2 = "Fire2";
    public const string Die = "Die";
    public const string Fly = "Fly";
    public const string Open = "Open";
    public const string Win = "Win";

    /// <summary>The event at the dig's hit frame; the commander's animation trigger forwards it to the dig.</summary>
    public const string DigHitEvent = PlayerAnimTrigger.DigHitEvent;

    /// <summary>Seconds into "Dig" when the shovel strikes.</summary>
    public const float DigHitTime = 0.5f;
}

/// <summary>
/// The states of soldier figures (<see cref="Figure"/>): "Idle", "Walk", "Fire", "Fire2", "Die",
/// and for the commander also "Dig" (with its hit event), "Fly" (hanging from the parachute) and
/// "Win". One controller can drive several figures: each clip animates the joints under every
/// prefix given ("" for a figure right under the animator, "A/" for one under child "A").
/// </summary>
public static class FigureClips
{
    private static readonly Vector3 Zero = Vector3.Zero;

    /// <summary>
    /// A controller for the figures under <paramref name="prefixes"/>. <paramref name="hideOnDie"/>
    /// names objects (paths from the animator) hidden while dead: weapons that do not fall with a body.
    /// </summary>
    private static AnimatorController? single;

    /// <summary>One rifleman's states (a soldier, a follower), made once and shared.</summary>
    public static AnimatorController Single => single ??= Controller([""], commander: false);

    public static AnimatorController Controller(string[] prefixes, bool commander, params string[] hideOnDie)
    {
        var c = new AnimatorController()
            .State(AnimStates.Idle, Idle(prefixes))
            .State(AnimStates.Walk, Walk(prefixes))
            .State(AnimStates.Fire, Fire(AnimStates.Fire, prefixes, 0.4f))
            .State(AnimStates.Fire2, Fire(AnimStates.Fire2, prefixes, 0.25f))
            .State(AnimStates.Die, Die(prefixes, hideOnDie));
        if (commander)
            c.State(AnimStates.Dig, Dig(prefixes))
             .State(AnimStates.Fly, Fly(prefixes))
             .State(AnimStates.Win, Win(prefixes));
        return c.Default(AnimStates.Idle);
    }

    private static AnimationClip Idle(string[] ps)
    {
        var clip = Upright(new AnimationClip(AnimStates.Idle, 1.6f, loop: true), ps);
        foreach (var p in ps)
            clip.Rotation(p + "Pose/Body", Ease.InOutSine, (0, Zero), (0.8f, new Vector3(4, 0, 0)), (1.6f, Zero))
                .Rotation(p + "Pose/Body/ArmL", Ease.InOutSine, (0, new Vector3(0, 0, -6)), (0.8f, new Vector3(0, 0, -2)), (1.6f, new Vector3(0, 0, -6)))
                .Rotation(p + "Pose/Body/ArmR", Ease.InOutSine, (0, new Vector3(0, 0, 6)), (0.8f, new Vector3(0, 0, 2)), (1.6f, new Vector3(0, 0, 6)));
        return clip;
    }

    private static AnimationClip Walk(string[] ps)
    {
        var clip = Upright(new AnimationClip(AnimStates.Walk, 0.6f, loop: true), ps, keepHeight: true);
        Vector3 fwd = new(-35, 0, 0), back = new(35, 0, 0);
        foreach (var p in ps)
            clip.Rotation(p + "Pose/LegL", (0, fwd), (0.3f, back), (0.6f, fwd))
                .Rotation(p + "Pose/LegR", (0, back), (0.3f, fwd), (0.6f, back))
                .Rotation(p + "Pose/Body/ArmL", (0, back), (0.3f, fwd), (0.6f, back))
                .Rotation(p + "Pose/Body/ArmR", (0, fwd * 0.6f), (0.3f, back * 0.6f), (0.6f, fwd * 0.6f))
                .Rotation(p + "Pose/Body", (0, new Vector3(8, 0, 0)), (0.6f, new Vector3(8, 0, 0)))
                .Position(p + "Pose", Ease.InOutSine, (0, Zero), (0.15f, new Vector3(0, 0.08f, 0)), (0.3f, Zero), (0.45f, new Vector3(0, 0.08f, 0)), (0.6f, Zero));
        return clip;
    }

    private static AnimationClip Fire(string name, string[] ps, float length)
    {
        var clip = Upright(new AnimationClip(name, length), ps);
        Vector3 aimR = new(-88, 0, 0), aimL = new(-80, 25, 0);
        foreach (var p in ps)
            clip.Rotation(p + "Pose/Body/ArmR", (0, aimR), (length, aimR))
                .Rotation(p + "Pose/Body/ArmL", (0, aimL), (length, aimL))
                .Rotation(p + "Pose/Body", Ease.OutQuad, (0, Zero), (0.05f, new Vector3(-8, 0, 0)), (length, Zero));
        return clip;
    }

    /// <summary>
    /// Holds the figure standing through the clip: "Die" lays "Pose" down, and a revived commander
    /// must stand up again (its rifle fires from the raised arm, not from inside its own body).
    /// <paramref name="keepHeight"/> leaves the height to a clip that moves "Pose" up and down itself.
    /// </summary>
    private static AnimationClip Upright(AnimationClip clip, string[] ps, bool keepHeight = false)
    {
        foreach (var p in ps)
        {
            clip.Rotation(p + "Pose", (0, Zero), (clip.Length, Zero));
            if (!keepHeight) clip.Position(p + "Pose", (0, Zero), (clip.Length, Zero));
        }
        return clip;
    }

    private static AnimationClip Die(string[] ps, string[] hide)
    {
        var clip = new AnimationClip(AnimStates.Die, 0.8f);
        foreach (var p in ps)
            clip.Rotation(p + "Pose", Ease.InQuad, (0, Zero), (0.5f, new Vector3(-90, 0, 0)))
                .Position(p + "Pose", (0, Zero), (0.5f, new Vector3(0, 0.26f, 0)))
                .Rotation(p + "Pose/Body/ArmL", (0, Zero), (0.5f, new Vector3(0, 0, -70)))
                .Rotation(p + "Pose/Body/ArmR", (0, Zero), (0.5f, new Vector3(0, 0, 70)));
        foreach (var h in hide) clip.Active(h, (0, false));
        return clip;
    }

    private static AnimationClip Dig(string[] ps)
    {
        var clip = Upright(new AnimationClip(AnimStates.Dig, 0.7f, loop: true), ps);
        var t = AnimStates.DigHitTime;
        Vector3 rest = new(-40, 0, 0), raised = new(-165, 0, 0), struck = new(-15, 0, 0);
        foreach (var p in ps)
            clip.Rotation(p + "Pose/Body/ArmR", Ease.InOutQuad, (0, rest), (0.3f, raised), (t, struck), (0.7f, rest))
                .Rotation(p + "Pose/Body/ArmL", Ease.InOutQuad, (0, rest), (0.3f, raised), (t, struck), (0.7f, rest))
                .Rotation(p + "Pose/Body", Ease.InOutQuad, (0, new Vector3(5, 0, 0)), (0.3f, new Vector3(-8, 0, 0)), (t, new Vector3(22, 0, 0)), (0.7f, new Vector3(5, 0, 0)));
        return clip.Event(t, AnimStates.DigHitEvent);
    }

    private static AnimationClip Fly(string[] ps)
    {
        var clip = Upright(new AnimationClip(AnimStates.Fly, 1.2f, loop: true), ps);
        foreach (var p in ps)
            clip.Rotation(p + "Pose/Body/ArmL", (0, new Vector3(0, 0, -155)), (1.2f, new Vector3(0, 0, -155)))
                .Rotation(p + "Pose/Body/ArmR", (0, new Vector3(0, 0, 155)), (1.2f, new Vector3(0, 0, 155)))
                .Rotation(p + "Pose/LegL", Ease.InOutSine, (0, new Vector3(12, 0, 0)), (0.6f, new Vector3(-12, 0, 0)), (1.2f, new Vector3(12, 0, 0)))
                .Rotation(p + "Pose/LegR", Ease.InOutSine, (0, new Vector3(-12, 0, 0)), (0.6f, new Vector3(12, 0, 0)), (1.2f, new Vector3(-12, 0, 0)));
        return clip;
    }

    private static AnimationClip Win(string[] ps)
    {
        var clip = Upright(new AnimationClip(AnimStates.Win, 0.8f, loop: true), ps, keepHeight: true);
        Vector3 upL = new(0, 0, -160), upR = new(0, 0, 160), waveL = new(0, 0, -130), waveR = new(0, 0, 130);
        foreach (var p in ps)
            clip.Position(p + "Pose", Ease.OutQuad, (0, Zero), (0.25f, new Vector3(0, 0.6f, 0)), (0.5f, Zero), (0.8f, Zero))
                .Rotation(p + "Pose/Body/ArmL", (0, upL), (0.4f, waveL), (0.8f, upL))
                .Rotation(p + "Pose/Body/ArmR", (0, upR), (0.4f, waveR), (0.8f, upR));
        return clip;
    }
}

/// <summary>
/// The states of vehicles: "Idle" (the engine's shudder), "Fire" and "Fire2" (the gun kicks
/// back), "Die" (the hull sags and tilts). Paths are from the animator.
/// </summary>
public static class VehicleClips
{
    public static AnimatorController Controller(string hull, string recoil, float kick)
    {
        Vector3 home = Vector3.Zero, kicked = new(0, 0, -kick);
        return new AnimatorController()
            .State(AnimStates.Idle, new AnimationClip(AnimStates.Idle, 0.3f, loop: true)
                .Position(hull, (0, home), (0.15f, new Vector3(0, 0.025f, 0)), (0.3f, home)))
            .State(AnimStates.Fire, Kick(AnimStates.Fire, recoil, kicked, 0.45f))
            .State(AnimStates.Fire2, Kick(AnimStates.Fire2, recoil, kicked * 0.5f, 0.2f))
            .State(AnimStates.Die, new AnimationClip(AnimStates.Die, 1f)
                .Position(hull, Ease.OutQuad, (0, home), (0.6f, new Vector3(0, -0.18f, 0)))
                .Rotation(hull, Ease.OutBack, (0, home), (0.6f, new Vector3(8, 0, 14))))
            .Default(AnimStates.Idle);
    }

    private static AnimationClip Kick(string name, string recoil, Vector3 kicked, float length) =>
        new AnimationClip(name, length).Position(recoil, Ease.OutQuad, (0, Vector3.Zero), (0.05f, kicked), (length, Vector3.Zero));
}
