using System.Numerics;
using Engine;
using Runtime;

namespace Modules.AI;

/// <summary>
/// Asks the walkable graph for paths on behalf of one agent. One request at a time: a new one
/// drops the one still waiting. The answer arrives through <see cref="pathCallback"/> on the
/// main thread in a later frame; its waypoints live in one list kept by the seeker, so
/// planning again allocates no new list.
/// </summary>
public sealed class PathSeeker : Component
{
    /// <summary>Receives every answered path.</summary>
    public Action<GridPath>? pathCallback;

    private readonly List<Vector3> waypoints = new();
    private Action<GridPath>? answered;
    private AIManager? askedOf;
    private bool pending;

    /// <summary>Whether no request is waiting.</summary>
    public bool IsDone => !pending;

    public void StartPath(Vector3 start, Vector3 end)
    {
        answered ??= OnAnswered;
        CancelCurrentPath();
        askedOf = AIManager.Instance;
        pending = true;
        askedOf.RequestPath(start, end, answered, waypoints);
    }

    /// <summary>Drops the waiting request, if any; its answer never arrives.</summary>
    public void CancelCurrentPath()
    {
        if (!pending) return;
        pending = false;
        // The graph the request went to; it may be gone with its scene, and then so is the request.
        if (askedOf is { IsDestroyed: false }) askedOf.CancelPaths(answered!);
    }

    protected override void OnDisable() => CancelCurrentPath();

    private void OnAnswered(GridPath path)
    {
        pending = false;
        pathCallback?.Invoke(path);
    }
}
