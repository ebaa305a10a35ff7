using System.Numerics;
using Engine;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// A unit that strikes from afar on a countdown instead of firing every few seconds: the bomber
/// and the silo. The countdown ("mm:ss" on <see cref="_Timer"/>) runs down to zero whether or not
/// an enemy is in view, and only while the unit is idle, unpaused and alive; at zero the first
/// enemy whose arc is clear starts a strike, a timed sequence that the kind builds. Waiting at
/// zero, it searches on the troops' cadence.
/// </summary>
public abstract class StrikeUnit : VehicleUnit
{
    /// <summary>How far above its point the aim marker hovers.</summary>
    public const float MarkerLift = 1f;

    /// <summary>How far below 0 the search for ground under a target reaches.</summary>
    public const float GroundProbeDepth = 1f;

    public Text? _Timer;
    public ParticleSystem? _AimVFX;
    public LayerMask _GroundLayer;

    /// <summary>The flight or launch in progress; at most one at a time.</summary>
    protected Tween sequence;

    // The whole seconds last written on the timer, so a frame does not rewrite the same text.
    private long shownSeconds = -1;

    // "mm:ss" of each whole number of seconds shown so far, shared by every strike unit: a
    // countdown writes its label every second without making a new text each time.
    private static readonly NumberTexts Labels = new(static seconds => TimeUtils.FormatDurationMS(seconds));

    public bool IsStriking => sequence.IsActive();

    public float Countdown => attackingDelta;

    protected override void Start()
    {
        // The marker stays on the field where it is put, whatever the unit does.
        KeepOnField(_AimVFX?.Transform);
        HideMarker();
        // Every second the countdown can show is written now, not in the frame that first shows it.
        Labels.PrepareUpTo((long)MathF.Ceiling(_ActorData.AtkInterval));
        ShowCountdown();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        sequence.Kill();
        foreach (var part in keptOnField)
            if (!part.IsDestroyed) SceneObject.Destroy(part);
    }

    protected override void Update()
    {
        if (IsDead || isPaused || stance != UnitStance.Idle) return;
        attackingDelta = MathF.Max(0, attackingDelta - Time.DeltaTime);
        ShowCountdown();
        if (attackingDelta > 0 || !IsSearchDue()) return;

        var (found, target) = DetectEnemies();
        if (!found || target == null) return;
        attackingDelta = _ActorData.AtkInterval;
        ShowCountdown(); // the next countdown, held while the strike goes on
        AttackTarget(target);
    }

    /// <summary>
    /// Killed mid-strike, the unit's sequence stops where it is (no more bombs, no launch), so
    /// nothing of it can set the fallen unit back to idle.
    /// </summary>
    public override void ActionDie()
    {
        base.ActionDie();
        if (!sequence.IsActive()) return;
        sequence.Kill();
        sequence = default;
        OnStrikeCut();
    }

    /// <summary>What the kind does when death cuts its strike short.</summary>
    protected abstract void OnStrikeCut();

    /// <summary>Writes the countdown on the timer, as whole minutes and seconds.</summary>
    protected void ShowCountdown()
    {
        if (_Timer == null) return;
        long seconds = (long)Math.Round(attackingDelta * 1000.0, MidpointRounding.AwayFromZero) / 1000;
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        _Timer.Value = Labels[seconds];
    }

    /// <summary>
    /// Sets the marker down on the ground under <paramref name="point"/>, searching down from
    /// <paramref name="from"/>; without ground there, at the point itself when
    /// <paramref name="orAtPoint"/>, else not at all.
    /// </summary>
    protected void MarkGroundUnder(Vector3 point, float from, bool orAtPoint)
    {
        var top = new Vector3(point.X, from, point.Z);
        // Down to just below the field's floor, so ground whose top is at 0 is met, not grazed.
        if (Physics.Linecast(top, new Vector3(point.X, -GroundProbeDepth, point.Z), out var ground, _GroundLayer, QueryTriggerInteraction.Ignore))
            ShowMarker(ground.Point);
        else if (orAtPoint)
            ShowMarker(point);
    }

    protected void ShowMarker(Vector3 point)
    {
        if (_AimVFX == null) return;
        _AimVFX.Transform.Position = point + MarkerLift * Vector3.UnitY;
        _AimVFX.SceneObject.SetActive(true);
        _AimVFX.Play();
    }

    protected void HideMarker()
    {
        if (_AimVFX == null) return;
        _AimVFX.Stop(clear: true);
        _AimVFX.SceneObject.SetActive(false);
    }

    /// <summary>Hangs a part of the unit beside it, so it stays put while the unit moves or shakes.</summary>
    protected void KeepOnField(Transform? part)
    {
        if (part == null || !part.IsChildOf(Transform)) return;
        part.SetParent(Transform.Parent, worldPositionStays: true);
        keptOnField.Add(part.SceneObject);
    }

    // Parts hung beside the unit by KeepOnField: they go when it goes.
    private readonly List<SceneObject> keptOnField = new();

    protected void Play(Effects effect) => SoundManager.Instance.PlayEffect(effect);
}
