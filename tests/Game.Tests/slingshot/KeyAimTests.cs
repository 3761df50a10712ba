/*
 * Steers the slingshot with simulated arrow keys, gamepad and mouse, and checks the pull, the
 * flight-path preview and the launch that result. Tests load a GameFixture, wait in Ready until
 * the ball can be pulled, send input, and read the pull through FromMiddle as an offset from the
 * slingshot's middle. The first test also repeats the aim as a mouse drag in a second fixture and
 * compares the two throws. Expected distances follow from KeyAim's step and speeds and from
 * SlingShot.MaxPull.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;
using Tallyfoss.Game.Tests.session;

namespace Tallyfoss.Game.Tests.slingshot;

/// <summary>Aiming and throwing with the arrow keys and the gamepad, on the slingshot's own pull.</summary>
public class KeyAimTests
{
    /// <summary>
    /// All four conditions matter: a key sent before play has begun, or while no ball rests on the
    /// slingshot, would have nothing to pull. The last one reads the ball as a bool, so a missing
    /// ball keeps the wait going.
    /// </summary>
    private static void Ready(GameFixture f)
        => f.Until(() => f.Session.gameState == GameState.Playing && f.Sling.enabled && f.Sling.slingShootState == SlingshotState.Idle && f.Sling.birdToThrow, what: "ball on the slingshot");

    private static Vector2 FromMiddle(GameFixture f)
    {
        var d = f.Sling.birdToThrow!.transform.position - f.Sling.slingShootMiddleVector;
        return new Vector2(d.X, d.Y);
    }

    private static readonly Dictionary<char, Keys> s_arrows = new() { ['L'] = Keys.Left, ['R'] = Keys.Right, ['U'] = Keys.Up, ['D'] = Keys.Down };

    /// <summary>
    /// In "LLLLDD" the first L jumps to -0.6, three more reach -0.9, and the two D's add only -0.2,
    /// because the jump belongs to the start of the pull and not to each axis.
    /// </summary>
    [Theory]
    // the first push jumps just past the cancel distance (0.6), each tap after it moves 0.1
    [InlineData("LLLLDD", -0.9f, -0.2f)]
    [InlineData("LUUU", -0.6f, 0.3f)]
    [InlineData("D", 0f, -0.6f)]
    [InlineData("LLLLLLLLLLLL", -1.5f, 0f)] // 1.7 asked, held on the pull circle
    public void TappedArrowsPullAndSpaceThrowsExactlyAsTheSameDragWould(string taps, float x, float y)
    {
        // Kept outside the using blocks because the first game is disposed before the second one
        // starts.
        Vector2 keyVelocity, keyPreviewEnd;
        using (var f = new GameFixture())
        {
            f.Load();
            Ready(f);
            foreach (char c in taps) f.Key(s_arrows[c]);
            Assert.Equal(SlingshotState.UserPulling, f.Sling.slingShootState);
            var at = FromMiddle(f);
            Assert.Equal(x, at.X, 3);
            Assert.Equal(y, at.Y, 3);
            Assert.True(f.Sling.trajectoryLineRenderer!.enabled, "no flight-path preview while aiming with keys");
            keyPreviewEnd = f.Sling.previewPoints[^1];
            f.Key(Keys.Space);
            Assert.Equal(SlingshotState.BirdFlying, f.Sling.slingShootState);
            Assert.Equal(1, Global.birdCount);
            keyVelocity = f.Sling.lastLaunch!.Value;
        }
        using (var f = new GameFixture())
        {
            f.Load();
            Vector2 previewEnd = default;
            // The preview is read just before the release, while the ball is still pulled; its
            // last point is the farthest along the path, where a difference in aim shows most.
            f.Throw(new Vector2(x, y), beforeRelease: () => previewEnd = f.Sling.previewPoints[^1]);
            var mouse = f.Sling.lastLaunch!.Value;
            Assert.True(Vector2.Distance(mouse, keyVelocity) < 1e-3f, $"keys threw at {keyVelocity}, the drag at {mouse}");
            Assert.True(Vector2.Distance(previewEnd, keyPreviewEnd) < 1e-3f, $"previews end at {keyPreviewEnd} (keys) and {previewEnd} (drag)");
        }
    }

    [Fact]
    public void AHeldArrowMovesOnAfterADelayAndStopsOnThePullCircle()
    {
        using var f = new GameFixture();
        f.Load();
        Ready(f);
        f.Held.Add(Keys.Left);
        f.Seconds(KeyAim.HoldDelay + 0.2f);
        // 0.6 at the press, then 0.2 s at the hold speed
        Assert.Equal(-(0.6f + 0.2f * KeyAim.HoldSpeed), FromMiddle(f).X, 1);
        f.Seconds(2f);
        Assert.Equal(SlingShot.MaxPull, FromMiddle(f).Length(), 3);
        f.Held.Clear();
        // A frame with no key held lets the release register before the next tap.
        f.Frames();
        // held far past the edge, one tap comes back at once
        f.Key(Keys.Right);
        // 1.5 - 0.1 = 1.4: the two seconds of pushing against the circle are not stored up, or the
        // tap would be swallowed.
        Assert.Equal(-(SlingShot.MaxPull - KeyAim.Step), FromMiddle(f).X, 3);
    }

    [Fact]
    public void BackInsideTheCancelDistanceTheReleaseReturnsTheBallAndTheBandCreakedOnce()
    {
        using var f = new GameFixture();
        f.Load();
        Ready(f);
        // Drops the sounds made while loading, so the count below covers this pull alone.
        AudioSource.History.Clear();
        f.Key(Keys.Left);
        // The pull goes from -0.6 over -0.5 to -0.4, which is inside the cancel distance.
        f.Key(Keys.Right);
        f.Key(Keys.Right);
        Assert.Equal(Vector2.Zero, FromMiddle(f)); // 0.4 from the middle: the ball sits on the band as for a short drag
        f.Key(Keys.Enter);
        Assert.Equal(SlingshotState.Idle, f.Sling.slingShootState);
        Assert.Equal(0, Global.birdCount);
        Assert.Null(f.Sling.lastLaunch);
        f.Frames(5);
        Assert.Equal(GameFixture.WaitPosition, f.Sling.birdToThrow!.transform.position);
        Assert.Single(AudioSource.History, e => e.clip == "list2_2");

        // and the next push starts a new pull
        f.Key(Keys.Up);
        Assert.Equal(0.6f, FromMiddle(f).Y, 3);
    }

    [Fact]
    public void TheStickPullsAtItsDeflectionAndTheDpadAndAAreTheArrowsAndEnter()
    {
        using var f = new GameFixture();
        f.Load();
        Ready(f);
        f.Pad.Stick = new Vector2(-0.1f, 0.05f); // inside the dead zone: nothing
        f.Frames(10);
        Assert.Equal(SlingshotState.Idle, f.Sling.slingShootState);
        f.Pad.Stick = new Vector2(-1f, 0f);
        f.Seconds(0.2f);
        f.Pad.Stick = Vector2.Zero;
        f.Frames(3);
        // the push starts the pull at 0.6; the stick then moves it in the frames after
        Assert.Equal(-(0.6f + (0.2f - Time.fixedDeltaTime) * KeyAim.StickSpeed), FromMiddle(f).X, 3);
        float pulled = FromMiddle(f).X;
        f.Pad.Buttons.Add(PadButton.DPadDown);
        f.Frames();
        f.Pad.Buttons.Clear();
        f.Frames();
        Assert.Equal(pulled, FromMiddle(f).X, 4);
        Assert.Equal(-KeyAim.Step, FromMiddle(f).Y, 4);
        f.Pad.Buttons.Add(PadButton.A);
        f.Frames();
        f.Pad.Buttons.Clear();
        Assert.Equal(SlingshotState.BirdFlying, f.Sling.slingShootState);
        var v = f.Sling.lastLaunch!.Value;
        Assert.True(v.X > 0 && v.Y > 0, $"thrown at {v}: a pull down and left throws up and right");
    }

    [Fact]
    public void KeysDoNotAimWhilePausedOrWhileTheMousePulls()
    {
        using var f = new GameFixture();
        var gm = f.Load();
        Ready(f);
        gm.pause();
        f.Key(Keys.Left);
        Assert.Equal(SlingshotState.Idle, f.Sling.slingShootState);
        gm.resume();
        f.Frames();

        f.Press(new Vector2(0, 2));
        // Dragging counts from where the mouse went down, not from the ball: (0, 2) to (-1, 2)
        // pulls the ball 1 to the left.
        f.MoveTo(new Vector2(-1, 2));
        f.Key(Keys.Up);
        f.Key(Keys.Space); // the mouse holds the pull: Space lets nothing go
        Assert.Equal(SlingshotState.UserPulling, f.Sling.slingShootState);
        Assert.Equal(-1f, FromMiddle(f).X, 3);
        Assert.Equal(0f, FromMiddle(f).Y, 3);
        f.Release();
        Assert.Equal(SlingshotState.BirdFlying, f.Sling.slingShootState);
    }
}
