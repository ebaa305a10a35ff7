using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// Bars that spring out of this object's position and fly to an endpoint in the battle field;
/// each arrival raises the collected event once.
/// </summary>
public class Collect3DAnim : Component
{
    public Vector3 _EndpointPosition;
    public Transform? _EndpointTransform;
    public int _EjectionBulkNum = 5;

    private Action? onItemCollected;

    public float TotalTime => 0f;
    public bool IsPlaying => false;

    /// <summary>Replaces every listener of the arrival event.</summary>
    public Collect3DAnim OnItemAdded(Action onAdded)
    {
        onItemCollected = onAdded;
        return this;
    }

    public void PlayAt(Vector3 position, int num)
    {
        _EndpointPosition = position;
        _EndpointTransform = null;
        _EjectionBulkNum = num;
        Play();
    }

    public void PlayAt(Transform trans, int num)
    {
        _EndpointTransform = trans;
        _EjectionBulkNum = num;
        Play();
    }

    public void Play()
    {
        for (var i = 0; i < _EjectionBulkNum; i++) onItemCollected?.Invoke();
    }

    public void Clear() { }
}
