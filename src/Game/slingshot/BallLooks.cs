using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// How each kind of ball looks in flight besides its sprite: the colours and width of its trail and
/// of its flame. A missing sprite is reported once per kind.
/// </summary>
public static class BallLooks
{
    public readonly record struct Look(Color TrailStart, Color TrailEnd, float TrailWidth, Color FlameA, Color FlameB);

    public static Look Of(SlingShot.BallType type) => type switch
    {
        // heavy and dark: a short grey smear with sparks
        SlingShot.BallType.stone => new(new Color(0x8a, 0x93, 0x9e, 0xe0), new Color(0x4a, 0x50, 0x58, 0x00), 0.42f, new Color(0xff, 0xf1, 0xc0), new Color(0xc8, 0xc8, 0xd0)),
        // a smoking fuse
        SlingShot.BallType.bomb => new(new Color(0x5a, 0x4a, 0x40, 0xc0), new Color(0x30, 0x28, 0x24, 0x00), 0.38f, new Color(0xff, 0xe0, 0x5a), new Color(0xff, 0x5a, 0x1e)),
        SlingShot.BallType.splitballs => new(new Color(0x6e, 0xe7, 0xff, 0xd0), new Color(0x2a, 0x8c, 0xff, 0x00), 0.3f, new Color(0xb8, 0xf6, 0xff), new Color(0x3a, 0xa8, 0xff)),
        SlingShot.BallType.magic => new(new Color(0xd8, 0xa8, 0xff, 0xd0), new Color(0x7a, 0x4d, 0xff, 0x00), 0.36f, new Color(0xf0, 0xd8, 0xff), new Color(0x9a, 0x5c, 0xff)),
        SlingShot.BallType.tragectory => new(new Color(0x9c, 0xf0, 0x7a, 0xd0), new Color(0x3c, 0xb0, 0x3c, 0x00), 0.3f, new Color(0xe6, 0xff, 0xb0), new Color(0x5a, 0xd0, 0x4a)),
        _ => new(new Color(0xff, 0xff, 0xff, 0xb0), new Color(0xff, 0xff, 0xff, 0x00), 0.32f, new Color(0xff, 0xd2, 0x7a), new Color(0xff, 0x7a, 0x2e)),
    };

    /// <summary>Gives a ball the trail and flame of its kind.</summary>
    public static void Apply(Bird ball, SlingShot.BallType type)
    {
        var look = Of(type);
        var trail = ball.lineRenderer;
        if (trail != null)
        {
            trail.startColor = look.TrailStart;
            trail.endColor = look.TrailEnd;
            trail.startWidth = look.TrailWidth;
        }
        if (ball.fire != null)
        {
            ball.fire.startColorMin = look.FlameA;
            ball.fire.startColorMax = look.FlameB;
        }
    }

    private static readonly HashSet<SlingShot.BallType> s_reported = new();

    public static void MissingSprite(SlingShot.BallType type)
    {
        lock (s_reported)
            if (s_reported.Add(type)) Log.Info("ball type " + type + " has no sprite; the ball keeps the one it has");
    }
}
