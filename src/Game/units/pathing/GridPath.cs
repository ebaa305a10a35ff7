using System.Numerics;

namespace Modules.AI;

/// <summary>
/// The answer to a path request: the waypoints from the walkable node nearest the start to the
/// one nearest the end, or an error with its reason and no waypoints.
/// </summary>
public sealed class GridPath
{
    public const string NoGraphError = "No walkable graph is loaded.";
    public const string NoWalkableNodeError = "The graph has no walkable node.";
    public const string UnreachableError = "No path leads from the start to the end.";

    internal GridPath(Vector3 start, Vector3 end, List<Vector3> vectorPath)
    {
        Start = start;
        End = end;
        VectorPath = vectorPath;
    }

    /// <summary>Makes this the answer to a new request, its waypoints still to be filled.</summary>
    internal void Reset(Vector3 start, Vector3 end)
    {
        Start = start;
        End = end;
        Error = false;
        ErrorLog = "";
    }

    /// <summary>The points the request asked about.</summary>
    public Vector3 Start { get; private set; }
    public Vector3 End { get; private set; }

    public bool Error { get; internal set; }
    public string ErrorLog { get; internal set; } = "";

    /// <summary>Waypoint positions in walking order; the caller's list when it supplied one.</summary>
    public List<Vector3> VectorPath { get; }
}
