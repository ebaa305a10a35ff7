using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>Beats a bird's two wings up and down about their roots while it flies.</summary>
public sealed class WingFlap : Component
{
    public Transform? _LeftWing;
    public Transform? _RightWing;

    /// <summary>Wing beats per second.</summary>
    public float _Rate = 3f;

    /// <summary>Largest lift of a wing above level, degrees; the down stroke goes half as far.</summary>
    public float _Angle = 35f;

    private float phase;

    protected override void OnEnable() => phase = RandomPhase();

    protected override void Update()
    {
        phase += Time.DeltaTime * _Rate * MathF.Tau;
        if (phase > MathF.Tau) phase -= MathF.Tau;
        var s = MathF.Sin(phase);
        var lift = s > 0 ? s * _Angle : s * _Angle * 0.5f;
        if (_LeftWing != null) _LeftWing.LocalRotation = Rotations.Euler(new Vector3(0, 0, lift));
        if (_RightWing != null) _RightWing.LocalRotation = Rotations.Euler(new Vector3(0, 0, -lift));
    }

    // Birds of one flock do not beat in step.
    private static float RandomPhase() => Modules.Utilities.RandomUtils.Range(0f, MathF.Tau);
}
