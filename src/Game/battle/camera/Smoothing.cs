using System.Numerics;

namespace Runtime;

/// <summary>Critically damped approach of a value to a moving goal, the camera's way of easing after its target.</summary>
public static class Smoothing
{
    /// <summary>
    /// One step of <paramref name="deltaTime"/> from <paramref name="current"/> towards
    /// <paramref name="target"/>, arriving in about <paramref name="smoothTime"/> seconds without
    /// overshooting; <paramref name="velocity"/> carries the motion from step to step.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        if (!(deltaTime > 0)) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var next = target + (change + temp) * decay;

        // Past the goal the approach would swing back: stop on it instead.
        if (Vector3.Dot(target - current, next - target) > 0)
        {
            velocity = Vector3.Zero;
            return target;
        }
        return next;
    }
}
