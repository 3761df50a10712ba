/*
 * Exercises the drawable components without drawing: where a sprite would appear between fixed
 * steps, how trails and particles age, and how lines, bounds and sorting layers behave. Each test
 * opens an EngineFixture, adds components to new objects, steps whole frames of 0.02 s and then
 * reads the resulting state. Two small movers separate movement in fixed steps, which is smoothed
 * when drawn, from movement in the frame update, which is not.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Engine.Tests.Rendering;

public sealed class RendererTests
{
    private sealed class StepMover : Component
    {
        /// <summary>
        /// A step of 1 is smoothed; the teleport test raises it to 50 so that the move counts as a
        /// jump.
        /// </summary>
        public Vector3 perStep = new(1, 0, 0);
        protected internal override void FixedUpdate() => transform.position += perStep;
    }

    private sealed class FrameMover : Component
    {
        protected internal override void Update() => transform.position += new Vector3(0, 1, 0);
    }

    /// <summary>
    /// Must be called while a fixture is open, as the tests here do.
    /// </summary>
    private static T Make<T>(string name = "r") where T : Component, new()
    {
        var go = new GameObject(name);
        return go.AddComponent<T>();
    }

    [Fact]
    public void ObjectsMovedByFixedStepsAreDrawnBetweenSteps()
    {
        using var fx = new EngineFixture();
        var sr = Make<SpriteRenderer>();
        sr.gameObject.AddComponent<StepMover>();
        fx.Frames(3); // positions after each step: 1, 2, 3
        Assert.Equal(3f, sr.transform.position.X);
        // The argument is the fraction of the way from the previous step to the latest: 0.5
        // between 2 and 3 gives 2.5, and 0 gives the previous position, 2.
        Assert.Equal(2.5f, sr.DrawMatrix(0.5f).Translation.X, 4);
        Assert.Equal(2f, sr.DrawMatrix(0f).Translation.X, 4);
        // With smoothing off the fraction is ignored and the latest position is used.
        sr.interpolate = false;
        Assert.Equal(3f, sr.DrawMatrix(0.5f).Translation.X, 4);
    }

    [Fact]
    public void ObjectsMovedDuringTheFrameOrTeleportedAreDrawnWhereTheyAre()
    {
        using var fx = new EngineFixture();
        var framed = Make<SpriteRenderer>("framed");
        framed.gameObject.AddComponent<FrameMover>();
        var jumper = Make<SpriteRenderer>("jumper");
        jumper.gameObject.AddComponent<StepMover>().perStep = new Vector3(50, 0, 0);
        fx.Frames(3);
        // Update moved this one, so drawing it between steps would show it behind its true place.
        Assert.Equal(framed.transform.position, framed.DrawMatrix(0.5f).Translation);
        // At 50 units a step, blending would draw it at 125, a place it never was, instead of 150.
        Assert.Equal(jumper.transform.position, jumper.DrawMatrix(0.5f).Translation);
    }

    [Fact]
    public void InterpolatedRotationTakesTheShortWayRound()
    {
        using var fx = new EngineFixture();
        var sr = Make<SpriteRenderer>();
        sr.transform.localAngle = 170;
        fx.Frames(1);
        sr.transform.localAngle = -170; // 20 degrees on through 180
        fx.Frames(1);
        var m = sr.DrawMatrix(0.5f);
        // The matrix keeps the cosine in M11 and the sine in M12, so their arctangent is the drawn
        // angle.
        float drawn = MathHelper.ToDegrees(MathF.Atan2(m.M12, m.M11));
        // Halfway from 170 to -170 the short way is 180; a plain average would give 0. The sign is
        // dropped because 180 and -180 are the same direction.
        Assert.Equal(180f, MathF.Abs(drawn), 2);
    }

    [Fact]
    public void TrailKeepsPointsForItsTimeAndClears()
    {
        using var fx = new EngineFixture();
        var trail = Make<TrailRenderer>();
        trail.time = 0.1f;
        trail.minVertexDistance = 0.5f;
        // Four frames take 0.08 s, so the first point is still within the 0.1 s limit when the
        // count is read.
        for (int i = 0; i < 4; i++) { trail.transform.position = new Vector3(i * 0.2f, 0, 0); fx.Frames(1); }
        Assert.Equal(2, trail.positionCount); // 0 and 0.6: the steps of 0.2 in between are too short
        fx.Frames(10); // 0.2 s standing still: everything is older than 0.1 s
        Assert.Equal(0, trail.positionCount);
        trail.transform.position = new Vector3(5, 0, 0);
        fx.Frames(1);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
        // The move to 9 is far beyond the minimum distance, so only the switch can be what keeps
        // the count at zero.
        trail.emitting = false;
        trail.transform.position = new Vector3(9, 0, 0);
        fx.Frames(1);
        Assert.Equal(0, trail.positionCount);
        trail.emitting = true;
        fx.Frames(1);
        trail.time = 0; // erases
        fx.Frames(1);
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void ParticlesFollowRateBurstsLifetimeAndEmission()
    {
        using var fx = new EngineFixture();
        var p = Make<ParticleEffect>();
        p.rateOverTime = 50; // one per 0.02 s frame
        p.startLifetimeMin = p.startLifetimeMax = 0.1f;
        // Due at 0.05 s, which falls inside the third frame (0.04 to 0.06 s).
        p.bursts = new[] { new ParticleBurst(0.05f, 10) };
        p.duration = 1f;
        p.loop = false;
        fx.Frames(3); // 0.06 s: 3 from the rate, 10 from the burst
        Assert.Equal(13, p.particleCount);
        p.emissionEnabled = false;
        // 0.2 s outlives the 0.1 s lifetime. The effect's own clock stands at 0.26 s of its 1 s
        // duration, so it still counts as playing though it is empty.
        fx.Frames(10);
        Assert.Equal(0, p.particleCount);
        Assert.True(p.isPlaying);
        // Emit adds particles even while automatic emission is off.
        p.Emit(4);
        Assert.Equal(4, p.particleCount);
        p.Stop(clear: true);
        Assert.False(p.isPlaying);
        Assert.Equal(0, p.particleCount);
        p.maxParticles = 5;
        // The cap also holds for direct calls: of 20 asked for, 5 are made.
        p.Emit(20);
        Assert.Equal(5, p.particleCount);
    }

    [Fact]
    public void LinePositionsGrowAndAreChecked()
    {
        using var fx = new EngineFixture();
        var line = Make<LineRenderer>();
        line.positionCount = 25;
        line.SetPosition(24, new Vector3(1, 2, 0));
        Assert.Equal(new Vector3(1, 2, 0), line.GetPosition(24));
        line.positionCount = 2;
        Assert.Equal(2, line.positionCount);
        // With two positions the valid indices are 0 and 1; setting past the end throws rather
        // than growing the line.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.Zero));
    }

    [Fact]
    public void SpriteBoundsFollowPivotScaleAndDrawMode()
    {
        using var fx = new EngineFixture();
        var sr = Make<SpriteRenderer>();
        // At 100 sprite units to the metre this is 2×1.
        sr.sprite = new Sprite("s", new Vector2(200, 100));
        sr.transform.position = new Vector3(1, 1, 0);
        sr.transform.localScale = new Vector3(2, 1, 1);
        // The doubled x scale makes it 4×1, centred on (1, 1), so the lower corner is (1 - 2, 1 -
        // 0.5).
        Assert.Equal(new RectangleF(-1, 0.5f, 4, 1), sr.bounds);
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = new Vector2(3, 3);
        // Sliced drawing takes its own size in place of the sprite's, and scale still applies: 3×3
        // becomes 6×3 around the same centre.
        Assert.Equal(new RectangleF(-2, -0.5f, 6, 3), sr.bounds);
    }

    [Fact]
    public void UnknownSortingLayerDrawsAsDefaultAndIsLoggedOnce()
    {
        using var fx = new EngineFixture();
        Assert.True(SortingLayers.IndexOf("Background") < SortingLayers.IndexOf("Default"));
        Assert.True(SortingLayers.IndexOf("Foreground") < SortingLayers.IndexOf("UI"));
        // The random name cannot have been looked up earlier in this process, so its one log line
        // is still due.
        Assert.Equal(SortingLayers.IndexOf("Default"), SortingLayers.IndexOf("Nowhere-" + Guid.NewGuid()));
        Assert.Single(fx.Errors);
    }
}
