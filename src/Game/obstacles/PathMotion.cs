using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// What the movers share: a local position steps straight towards its target by at most speed × frame time,
/// never past it, and has arrived once it is within <see cref="ArrivalDistance"/>. Members that switch
/// themselves off do so when their own object is deactivated, so reactivating it leaves them still.
/// </summary>
public static class PathMotion
{
    public const float ArrivalDistance = 0.1f;

    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len == 0f) return to;
        return from + d / len * maxStep;
    }

    /// <summary>Steps <paramref name="t"/>'s local position towards <paramref name="target"/>; true on arrival.</summary>
    public static bool Step(Transform t, Vector3 target, float speed)
    {
        t.localPosition = MoveTowards(t.localPosition, target, speed * Time.deltaTime);
        return Arrived(t, target);
    }

    public static bool Arrived(Transform t, Vector3 target) => Vector3.Distance(t.localPosition, target) <= ArrivalDistance;

    /// <summary>Call from OnDisable: the component switches itself off when its object (not a parent) was deactivated.</summary>
    public static void SwitchOffIfDeactivated(Behaviour b)
    {
        if (!b.gameObject.activeSelf) b.enabled = false;
    }

    /// <summary>Turns a transform by an angle per second (counter-clockwise positive) for this frame.</summary>
    public static void Turn(Transform t, float degreesPerSecond) => t.localAngle += degreesPerSecond * Time.deltaTime;
}
