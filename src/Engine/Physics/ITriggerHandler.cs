namespace Engine;

/// <summary>
/// A component that hears of trigger overlaps on its own object (see <see cref="Collider"/>):
/// implement the calls it needs; the others do nothing. They run on the physics step, right
/// after the bodies have moved.
/// </summary>
public interface ITriggerHandler
{
    /// <summary>The first physics step on which <paramref name="other"/> overlaps this object's collider.</summary>
    void OnTriggerEnter(Collider other) { }

    /// <summary>Each later physics step while the overlap lasts.</summary>
    void OnTriggerStay(Collider other) { }

    /// <summary>The first physics step without the overlap, whether the two parted or one was disabled or destroyed.</summary>
    void OnTriggerExit(Collider other) { }
}
