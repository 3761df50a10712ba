using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Game.Tests.screens;
using Tallyfoss.Game.Tests.session;

namespace Tallyfoss.Game.Tests.slingshot;

/// <summary>
/// What the player has to aim by: the flight preview, long enough to tell where a throw goes, and the
/// last throw's path, left on the screen so a miss shows how to correct the next throw.
/// </summary>
public class AimingHelpTests
{
    /// <summary>
    /// The first level in its real scene, pulled as its winning throw is: the preview the player sees reaches at
    /// least half of the way from the ball to the bottle.
    /// </summary>
    [Fact]
    public void ThePreviewCoversAtLeastHalfTheWayToTheBottle()
    {
        using var f = new MenuFixture(realGameplay: true);
        Global.CurrentLeveltoPlay = 0;
        f.Load("GamePlay_W0_0");
        var gm = GameManager.Instance!;
        for (int i = 0; i < 600 && !(gm.gameState == GameState.Playing && gm.slingShot!.enabled && gm.slingShot.birdToThrow); i++) f.Frames(1);
        var sling = gm.slingShot!;
        var look = sling.GetComponent<SlingshotLook>()!;
        var bottle = GameObject.FindGameObjectsWithTag("pig").Single();

        var input = new InputFrame();
        void Frame()
        {
            Input.BeginFrame(input);
            f.Frames(1);
        }
        Vector2 Screen(Vector2 world)
        {
            var s = Camera.main!.WorldToScreenPoint(new Vector3(world, 0));
            return new Vector2(s.X, s.Y);
        }
        var start = new Vector2(-5.6f, -1f);
        input.MousePosition = Screen(start);
        input.LeftButton = true;
        Frame();
        input.MousePosition = Screen(start + new Vector2(-1.3f, -0.45f));
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(SlingshotState.UserPulling, sling.slingShootState);

        var ball = sling.birdToThrow!.transform.position;
        float toBottle = bottle.transform.position.X - ball.X;
        float reach = look.VisibleDots.Max(d => d.X) - ball.X;
        Assert.True(reach >= 0.5f * toBottle, $"the preview reaches {reach:0.0} units of the {toBottle:0.0} to the bottle");
        input.LeftButton = false;
        Frame();
    }

    /// <summary>
    /// After a throw has ended its path stays as faint dots from the slingshot to where the ball first touched
    /// something; it stays through the next pull and flight, and the next throw's path takes its place only
    /// once that throw has ended.
    /// </summary>
    [Fact]
    public void TheLastThrowsPathStaysUntilTheNextThrowHasEnded()
    {
        using var f = new GameFixture();
        f.Load();
        var look = SlingshotLookTests.Look(f);
        var sling = f.Sling;
        bool Ready() => f.Session.gameState == GameState.Playing && sling.enabled && sling.slingShootState == SlingshotState.Idle && sling.birdToThrow;

        f.Throw(new Vector2(-1.5f, -0.6f));
        var first = sling.birdToThrow!.GetComponent<Bird>()!;
        var flight = new List<Vector2>();
        bool hit = false;
        Assert.Empty(look.LastPath);
        for (int i = 0; i < 600 && !Ready(); i++)
        {
            if (first && !hit) flight.Add(new Vector2(first.transform.position.X, first.transform.position.Y));
            hit = first && first.HasHit; // the frame of the hit still counts: the path ends there
            Assert.Empty(look.LastPath); // nothing before the first throw has ended
            f.Frames(1);
        }
        Assert.True(Ready(), "no next ball");
        var path = look.LastPath.ToList();
        Assert.True(path.Count >= 5, $"only {path.Count} dots of the last path");
        // along the flight the ball took, in order, up to where it first touched something
        foreach (var dot in path)
            Assert.True(flight.Min(p => Vector2.Distance(p, dot)) < 0.3f, $"a dot at {dot} off the ball's flight");
        for (int i = 1; i < path.Count; i++) Assert.True(path[i].X > path[i - 1].X, "the dots do not follow the flight forward");
        Assert.True(path[^1].X > flight[^1].X - 0.5f, "the path stops short of where the ball hit");
        var dotLook = sling.GetComponentsInChildren<SpriteRenderer>(true).First(r => r.gameObject.name.StartsWith("LastPathDot", StringComparison.Ordinal));
        Assert.InRange(dotLook.color.A, 40, 130); // faint beside the preview's near-opaque dots

        bool checkedDuringPull = false;
        f.Throw(new Vector2(-1.2f, 0.4f), beforeRelease: () =>
        {
            Assert.Equal(path, look.LastPath);
            checkedDuringPull = true;
        });
        Assert.True(checkedDuringPull);
        f.Frames(20);
        Assert.Equal(path, look.LastPath); // still the first throw's while the second flies
        f.Until(Ready, what: "the next ball after the second throw");
        var second = look.LastPath.ToList();
        Assert.NotEmpty(second);
        Assert.NotEqual(path, second);
    }
}
