using Microsoft.Xna.Framework;

namespace Tallyfoss.Game;

/// <summary>
/// The launch and flight-path arithmetic shared by the throw and its preview, so both use one
/// velocity. Closed form: no physics is simulated for the preview.
/// </summary>
public static class Trajectory
{
    /// <summary>Points in the preview; index 0 is the ball.</summary>
    public const int PointCount = 25;

    /// <summary>
    /// Launch velocity for a ball at <paramref name="ball"/> pulled <paramref name="distance"/> from
    /// the band middle: (middle − ball) · <paramref name="throwSpeed"/> · distance. Its speed is
    /// throwSpeed · distance² when distance is the length of middle − ball.
    /// </summary>
    public static Vector2 LaunchVelocity(Vector3 middle, Vector3 ball, float throwSpeed, float distance)
        => new Vector2(middle.X - ball.X, middle.Y - ball.Y) * throwSpeed * distance;

    /// <summary>
    /// Fills <paramref name="poses"/> with the predicted positions: poses[i] = start + v·t + ½·g·t²,
    /// t = step · i · interval.
    /// </summary>
    public static void Preview(Vector2 start, Vector2 velocity, Vector2 gravity, float step, float interval, Vector2[] poses)
    {
        if (poses.Length == 0) return;
        poses[0] = start;
        for (int i = 1; i < poses.Length; i++)
        {
            float t = step * i * interval;
            poses[i] = poses[0] + velocity * t + 0.5f * gravity * t * t;
        }
    }
}
