/*
 * Lets a box fall asleep on or near a support, changes that support and checks that the box moves.
 * Each test first asserts that the box is asleep, since an awake box would fall or be pushed
 * anyway and prove nothing. The support is then altered through its transform, collider, object or
 * body, without touching the box. After some more frames the box's position shows whether it was
 * woken, and the failure messages give the positions reached.
 */
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine.Tests.Physics;

/// <summary>
/// Bodies at rest fall asleep (a still stack stops changing the picture), and whatever takes away or moves what a
/// sleeping body rests on wakes it: it falls or rides along instead of hanging in the air.
/// </summary>
public class SleepTests
{
    /// <summary>
    /// These texts steer the test below: the beginning of a name picks the support that is built,
    /// and the whole name picks the change in the switch. A new entry needs its own case there, or
    /// the support stays and the box never falls.
    /// </summary>
    public static TheoryData<string> Supports() => new()
    {
        "static collider deactivated", "static collider disabled", "static collider destroyed", "static collider moved away",
        "static collider made a trigger", "static collider moved to a layer the box ignores",
        "kinematic body moved away", "kinematic body deactivated", "dynamic body destroyed", "body no longer simulated",
    };

    [Theory]
    [MemberData(nameof(Supports))]
    public void ABoxAsleepOnASupportFallsWhenTheSupportGoes(string how)
    {
        using var f = new EngineFixture();
        PhysicsProps.Ground(-5);
        var shelf = new GameObject("shelf");
        shelf.transform.position = new Vector3(0, -0.5f, 0);
        var col = shelf.AddComponent<BoxCollider2D>();
        col.size = new Vector2(4, 1);
        Rigidbody2D? shelfBody = null;
        if (how.StartsWith("kinematic", StringComparison.Ordinal) || how == "body no longer simulated")
        {
            shelfBody = shelf.AddComponent<Rigidbody2D>();
            shelfBody.bodyType = RigidbodyType2D.Kinematic;
        }
        else if (how.StartsWith("dynamic", StringComparison.Ordinal))
        {
            // a heavy block on the ground under the box
            shelf.transform.position = new Vector3(0, -4.5f, 0);
            shelfBody = shelf.AddComponent<Rigidbody2D>();
            shelfBody.mass = 50;
        }
        // Height of the support's upper face: 0 for the shelf, -4 for the heavy block. The box's
        // centre goes half a metre above it, so it starts in contact and settles quickly.
        float top = shelf.transform.position.Y + 0.5f;
        var box = PhysicsProps.Box(new Vector2(0, top + 0.5f));
        f.Seconds(3);
        Assert.True(box.IsSleeping(), "the box came to rest and fell asleep");
        float y0 = box.position.Y;
        switch (how)
        {
            case "static collider deactivated" or "kinematic body deactivated": shelf.SetActive(false); break;
            case "static collider disabled": col.enabled = false; break;
            case "static collider destroyed" or "dynamic body destroyed": EngineObject.Destroy(shelf); break;
            case "static collider moved away" or "kinematic body moved away": shelf.transform.position = new Vector3(10, shelf.transform.position.Y, 0); break;
            case "static collider made a trigger": col.isTrigger = true; break;
            // The layer pair is set to ignore each other before the shelf joins layer 9, so the
            // change of layer is what ends the contact.
            case "static collider moved to a layer the box ignores": Physics2D.IgnoreLayerCollision(0, 9); shelf.layer = 9; break;
            case "body no longer simulated": shelfBody!.simulated = false; break;
        }
        f.Seconds(0.5f);
        // Half a second of free fall covers about 1.2 m. In the heavy block's case the ground
        // stops the box after 1 m, which still clears the 0.5 m asked for.
        Assert.True(box.position.Y < y0 - 0.5f, $"{how}: the box stayed at {box.position.Y:0.00} (from {y0:0.00}), awake {box.IsAwake()}");
    }

    [Theory]
    [InlineData(RigidbodyType2D.Static)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void ABoxAsleepIsPushedByAWallMovedIntoIt(RigidbodyType2D wallType)
    {
        using var f = new EngineFixture();
        PhysicsProps.Ground();
        var box = PhysicsProps.Box(new Vector2(0, 0.5f));
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(-3, 1, 0);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(1, 1.8f);
        // A collider without a rigidbody is the static case, so only the kinematic wall gets one.
        if (wallType != RigidbodyType2D.Static) wall.AddComponent<Rigidbody2D>().bodyType = wallType;
        f.Seconds(3);
        Assert.True(box.IsSleeping());
        // a wall moved by code a little each frame, as the level's scripted motions move things
        for (int i = 0; i < 50; i++)
        {
            wall.transform.position = new Vector3(-3 + i * 0.05f, 1, 0);
            f.Frames(1);
        }
        // The last position is -3 + 49·0.05 = -0.55, which puts the wall's right face at -0.05. A
        // box pushed ahead of it has its centre near 0.45, while one the wall passed through would
        // still be near 0.
        Assert.True(box.position.X > 0.3f, $"{wallType}: the wall went through the box (box at {box.position.X:0.00}, wall at {wall.transform.position.X:0.00})");
    }

    [Fact]
    public void ABoxAsleepOnAKinematicPlatformRidesWhenThePlatformMoves()
    {
        using var f = new EngineFixture();
        var platform = PhysicsProps.Box(new Vector2(0, 0), type: RigidbodyType2D.Kinematic);
        platform.transform.localScale = new Vector3(4, 1, 1);
        var box = PhysicsProps.Box(new Vector2(0, 1));
        f.Seconds(3);
        Assert.True(box.IsSleeping());
        platform.velocity = new Vector2(0, -2);
        f.Seconds(0.5f);
        // At 2 m/s downwards the platform sinks 1 m in half a second, so a box riding on it ends
        // near 0, while one left asleep stays at 1.
        Assert.True(box.position.Y < 0.5f, $"the box stayed at {box.position.Y:0.00} while the platform went down to {platform.position.Y:0.00}");
    }
}
