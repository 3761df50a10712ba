using Microsoft.Xna.Framework;

namespace Tallyfoss.Bench;

/// <summary>The benchmark scenes as plain lists of boxes and balls, built both raw and through the components.</summary>
public static class PhysicsScenes
{
    public readonly record struct Piece(Vector2 Position, Vector2 Size, bool Circle, bool Dynamic, Vector2 Velocity);

    /// <summary>A typical level: ground, two platforms, three towers of blocks with bottles, a ball in flight (41 bodies).</summary>
    public static List<Piece> Level()
    {
        var list = new List<Piece> { new(new Vector2(0, -0.5f), new Vector2(60, 1), false, false, default) };
        list.Add(new(new Vector2(4, 1.5f), new Vector2(3, 0.3f), false, false, default));
        list.Add(new(new Vector2(9, 2.5f), new Vector2(3, 0.3f), false, false, default));
        float[] baseY = { 0, 1.65f, 2.65f };
        float[] xs = { 0, 4, 9 };
        for (int t = 0; t < 3; t++)
        {
            for (int i = 0; i < 11; i++)
                list.Add(new(new Vector2(xs[t] + (i % 2 == 0 ? -0.4f : 0.4f), baseY[t] + 0.25f + i / 2 * 0.5f), new Vector2(0.5f, 0.5f), false, true, default));
            list.Add(new(new Vector2(xs[t], baseY[t] + 3.3f), new Vector2(0.3f, 0.6f), false, true, default));
        }
        list.Add(new(new Vector2(-10, 2), new Vector2(0.5f), true, true, new Vector2(14, 4)));
        list.Add(new(new Vector2(-12, 0.25f), new Vector2(0.5f), true, true, default));
        return list;
    }

    /// <summary>A pyramid of 200 boxes on the ground, hit by a ball.</summary>
    public static List<Piece> Stack()
    {
        var list = new List<Piece> { new(new Vector2(0, -0.5f), new Vector2(80, 1), false, false, default) };
        int rows = 20, count = 0;
        for (int row = 0; row < rows && count < 200; row++)
            for (int i = 0; i < rows - row && count < 200; i++, count++)
                list.Add(new(new Vector2((i - (rows - row) / 2f) * 0.52f, 0.25f + row * 0.5f), new Vector2(0.5f), false, true, default));
        list.Add(new(new Vector2(-15, 3), new Vector2(0.5f), true, true, new Vector2(20, 2)));
        return list;
    }
}
