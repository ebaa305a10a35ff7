using System.Numerics;
using Data.RuntimeData;
using Engine;

namespace Runtime;

public enum PlayerState
{
    Idle = 0,
    Walk = 1,
    Fire = 2,
    Dig = 3,
    Die = 4,
    Win = 5,
}

/// <summary>
/// The commander the player steers: lands by parachute, digs the blocks it faces, carries the
/// gold as a pile of bars on its back, shoots red units in view and strengthens blue ones around.
/// </summary>
public class Player : Component, IAttackable, IPickupTaker
{
    public const int MaxPileCount = 50;
    public const float MiningInt = 0.3f;

    public SceneObject[] _Arms = [];
    public Transform[] _ArmsAnchor = [];
    public Transform? _BackPile;
    public Collect3DAnim? _CollectGold;
    public ParticleSystem? _HitParticle;
    public ParticleSystem? _HPParticle;
    public ParticleSystem? _ShieldParticle;
    public SceneObject? _UnitUI;
    public SceneObject? _Parachute;
    public SceneObject? _Bag;
    public SceneObject? _SpotingDot;
    public SceneObject? _ShieldEffect;
    public SceneObject? _Shadow;
    public UIAnchor? _UIAnchor;
    public int _ArmIndex = -1;
    public int _ActiveArmIndex = -1;
    public LayerMask _BlockLayerMask;
    public float _BlockDetectionLength = 1f;
    public PlayerState _PlayerState = PlayerState.Idle;
    public LayerMask _AttackableLayer;
    public LayerMask _ObstacleLayer;
    public float _ViewDistance = 10f;
    public float _ViewAngle = 60f;
    public float _BuffDistance = 15f;
    public PlayerData _ActorData = new();

    /// <summary>The part that turns to face the way the commander walks or aims.</summary>
    public Transform? _RotTransform;

    /// <summary>The animated model.</summary>
    public Animator? _Animator;

    public bool HasArmiesAround => false;
    public bool HasPileStock => _BackPile != null && _BackPile.ChildCount > 0;
    public Transform LastPileTransform => _BackPile != null && _BackPile.ChildCount > 0 ? _BackPile.GetChild(_BackPile.ChildCount - 1) : _BackPile ?? Transform;

    public bool IsDroppable() => _PlayerState != PlayerState.Die && _PlayerState != PlayerState.Win;

    public void RemoveLastPile() { }

    public void RemoveAllPiles() { }

    public bool IsWithinCommanderArea(Transform target) => Vector3.Distance(target.Position, Transform.Position) < _BuffDistance;

    public void ActionWin() => _PlayerState = PlayerState.Win;

    public void BirthMove(Vector3 birthPos, float deltaY, float deltaZ, float duration) => Transform.Position = birthPos;

    public void RefillHP() { }

    public void Charge() { }

    public void CollectGolds(Vector3 position, int num) { }

    public void AddHP(int num) { }

    public void AddShield(int num) { }

    public void OnAttacked(int delta) { }

    public int GetFaction() => Faction.Blue;

    public void DefineFaction(int f) { }

    public bool IsAttackable() => _ActorData.RemainingHealth > 0;

    public void BoostActor() { }
}
