using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>An object that names the scene object it belongs to and decides whether a collider's object may enter it.</summary>
public interface IPlayerOwner
{
    SceneObject OwnerObject();

    bool ShouldEnter(SceneObject target);
}

/// <summary>
/// An area on the field that notices the commander: each frame it looks for colliders on
/// <see cref="_TriggerLayer"/> inside its own box and reports the first one's object entering,
/// and reports it leaving once none is left. Subclasses hook <see cref="onEnter"/> and
/// <see cref="onLeave"/>, or read <see cref="hasEntered"/>, <see cref="hasLeft"/> and
/// <see cref="colObj"/> after the frame's updates.
/// </summary>
public class PlayerTrigger : Component, IPlayerOwner
{
    public LayerMask _TriggerLayer;

    /// <summary>The ring on the ground marking the area, if it has one (see <see cref="InsideRingScale"/>).</summary>
    public Transform? _Ring;

    /// <summary>
    /// The ring is this much wider while the commander stands in the area, and pops as it steps in:
    /// being inside shows at once, whatever the area then does.
    /// </summary>
    public const float InsideRingScale = 1.12f;
    public static readonly Vector3 RingPop = new(0.12f, 0, 0.12f);
    public const float RingPopSeconds = 0.3f;

    protected BoxCollider? evtCol;
    protected bool hasEntered;
    protected bool hasLeft;
    protected SceneObject? colObj;

    /// <summary>The commander <see cref="colObj"/> belongs to, found once when it comes in.</summary>
    protected Player? colPlayer;

    /// <summary>Called with the object that came in.</summary>
    public Action<SceneObject>? onEnter;

    /// <summary>Called with the object that went out.</summary>
    public Action<SceneObject>? onLeave;

    // Room for the commander's colliders from the start: the first one to come in does not grow it.
    private readonly List<Collider> inside = new(4);

    public bool HasEntered => hasEntered;
    public bool HasLeft => hasLeft;
    public SceneObject? ColObj => colObj;

    public virtual SceneObject OwnerObject() => SceneObject;

    public virtual bool ShouldEnter(SceneObject target) => true;

    protected override void Awake() => evtCol = GetComponent<BoxCollider>();

    protected override void Start()
    {
        if (evtCol == null) Log.Error($"{this}: an area trigger needs a box collider on its object; it notices nobody.");
    }

    // A fallen commander is no longer anybody's: it leaves the area it fell in and enters none.
    protected override void Update()
    {
        if (evtCol == null || evtCol.IsDestroyed) return;
        if (Physics.OverlapBox(AreaCenter(evtCol), AreaHalfSize(evtCol), inside, _TriggerLayer.Value) > 0)
        {
            if (hasEntered)
            {
                if (colPlayer is { IsDead: true }) Leave();
                return;
            }
            var first = inside[0].SceneObject;
            if (!ShouldEnter(first)) return;
            var player = first.GetComponentInParent<Player>();
            if (player is { IsDead: true }) return;
            hasEntered = true;
            hasLeft = false;
            colObj = first;
            colPlayer = player;
            MarkInside(true);
            onEnter?.Invoke(first);
            return;
        }
        Leave();
    }

    // An area switched off or taken away (its mission unloaded) has nobody in it any more.
    protected override void OnDisable() => Leave();

    private void Leave()
    {
        if (hasLeft || colObj == null) return;
        var leaving = colObj;
        hasEntered = false;
        hasLeft = true;
        colObj = null;
        colPlayer = null;
        MarkInside(false);
        onLeave?.Invoke(leaving);
    }

    /// <summary>The ring that shows the commander inside: <see cref="_Ring"/> unless the kind shows another.</summary>
    protected virtual Transform? Ring => _Ring;

    private void MarkInside(bool inside)
    {
        var ring = Ring;
        if (ring == null || ring.IsDestroyed) return;
        // A pop still going ends first, so the ring never keeps a popped size.
        Tween.Kill(ring, complete: true);
        var wide = inside ? InsideRingScale : 1;
        ring.LocalScale = new Vector3(wide, 1, wide);
        if (inside) ring.DOPunchScale(RingPop, RingPopSeconds, vibrato: 3);
    }

    /// <summary>
    /// Fills <paramref name="anim"/> for the <paramref name="bars"/> bars paid here one every
    /// <paramref name="interval"/> seconds, each flying from the top of a pile
    /// <paramref name="pileTop"/> high on a payer anywhere in the area.
    /// </summary>
    protected void ReservePayments(Collect3DAnim? anim, float interval, int bars, float pileTop)
    {
        if (anim == null || GetComponent<BoxCollider>() is not { } box) return;
        var endpoint = (anim._EndpointTransform ?? Transform).Position;
        var reach = Vector3.Distance(endpoint, AreaCenter(box)) + AreaHalfSize(box).Length() + pileTop;
        anim.ReserveForPayments(interval, bars, reach);
    }

    private static Vector3 AreaCenter(BoxCollider box) => box.Transform.TransformPoint(box.Center);

    // The box as the object's world scale sizes it, kept upright: areas are laid out axis-aligned.
    private static Vector3 AreaHalfSize(BoxCollider box) => box.Size * Vector3.Abs(box.Transform.LossyScale) * 0.5f;
}
