using System.Numerics;
using Engine;
using Runtime;

namespace Game.Tests.Battle.CameraRigs;

/// <summary>A battle camera rig as a mission lays it out: a commander, a rig pitched over it carrying the camera, and the controller on the rig.</summary>
internal sealed class CameraRig
{
    public CameraRig(bool damping = false, Vector3? rigAt = null)
    {
        Commander = new SceneObject("Commander").Transform;
        Rig = new SceneObject("CameraRig").Transform;
        Rig.Position = rigAt ?? new Vector3(0, 10, 0);
        Rig.Rotation = Rotations.Euler(60, 0, 0);
        View = new SceneObject("BattleCamera", Rig).AddComponent<Engine.Camera>();
        View.FieldOfView = 30;
        Control = Rig.SceneObject.AddComponent<CameraControl>();
        Control._TargetCamera = View;
        Control._CameraTransform = Rig;
        Control._TargetAnchor = Commander;
        Control._Damping = damping;
        Control._IsFollowing = true;
    }

    public Transform Commander { get; }
    public Transform Rig { get; }
    public Engine.Camera View { get; }
    public CameraControl Control { get; }
}
