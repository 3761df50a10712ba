/*
 * Checks the countdown timer of a bomb: the text it shows, its pace, and what ends or interrupts
 * it. The label tests call the two static formatters directly. The others use Build to place a
 * timer, a bomb and a label in a level, then let game time run through the fixture until the time
 * is up, a pause, or a win. Watch records the labels as they change, so that a whole countdown can
 * be compared.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.session;

public class TimerTests
{
    /// <summary>
    /// Above a minute the start label has spaces around the colon and unpadded seconds, so 65 gives
    /// "1 : 5"; exactly 60 gives "1:00".
    /// </summary>
    [Theory]
    [InlineData(90, "1 : 30")]
    [InlineData(65, "1 : 5")]
    [InlineData(61, "1 : 1")]
    [InlineData(60, "1:00")]
    [InlineData(59, "59")]
    [InlineData(5, "5")]
    public void TheLabelAtAStartOrARestart(int seconds, string label) => Assert.Equal(label, timer.StartLabel(seconds));

    /// <summary>
    /// A tick pads the seconds to two digits and uses no spaces, so 64 gives "1:04" and 1 gives
    /// "01".
    /// </summary>
    [Theory]
    [InlineData(89, "1:29")]
    [InlineData(64, "1:04")]
    [InlineData(60, "1:00")]
    [InlineData(59, "59")]
    [InlineData(1, "01")]
    [InlineData(0, "00")]
    [InlineData(600, "10:00")]
    public void TheLabelAfterATick(int seconds, string label) => Assert.Equal(label, timer.TickLabel(seconds));

    private static timer Build(GameFixture f, int seconds)
    {
        timer? t = null;
        // The callback must be set before f.Load, which runs it while building the scene; only
        // then is t assigned and the return value not null.
        f.Layout = (scene, layout) =>
        {
            var go = SceneBuilder.Object(scene, "TimerBomb", layout);
            go.transform.position = new Vector3(0, 4, 0);
            SceneBuilder.Add<SpriteRenderer>(go);
            SceneBuilder.Add<CircleCollider2D>(go).isTrigger = true;
            SceneBuilder.Add<BombScript>(go);
            t = SceneBuilder.Add<timer>(go);
            t.lvlTime = seconds;
            t.txt = SceneBuilder.Add<WorldText>(SceneBuilder.Object(scene, "Label", go.transform));
        };
        f.Load();
        return t!;
    }

    /// <summary>Runs until the condition holds, noting every label the timer shows and when.</summary>
    private static List<(string text, float at)> Watch(GameFixture f, timer t, Func<bool> until, float limit)
    {
        var seen = new List<(string, float)>();
        f.Until(() =>
        {
            // A destroyed timer converts to false, so its label is no longer read, while the until
            // condition is still checked.
            var s = t ? t.txt!.text : "";
            if (t && (seen.Count == 0 || seen[^1].Item1 != s)) seen.Add((s, Time.time));
            return until();
        }, limit, "the timer's end");
        return seen;
    }

    [Fact]
    public void NinetySecondsCountDownThenTheBombAndTheSlingshotGoAndTheLevelFails()
    {
        using var f = new GameFixture();
        var t = Build(f, 90);
        var gm = f.Session;
        var bomb = t.GetComponent<BombScript>()!;
        var label = t.txt!;
        var armSprite = f.Sling.leftOrgin2!.parent!.GetComponent<SpriteRenderer>()!;
        var seen = Watch(f, t, () => bomb.isTimerBomb, 95f);
        var texts = seen.Select(s => s.text).Where(s => s != "").ToList();
        var expected = new List<string> { "1 : 30" };
        // The start label and the ticks from 89 to 0 make 91 entries, and entry i shows 90 - i
        // seconds: entry 31 is "59". A skipped or repeated second would shift the list.
        for (int left = 89; left >= 0; left--) expected.Add(timer.TickLabel(left));
        Assert.Equal(expected, texts);
        Assert.Equal("1:29", texts[1]);
        Assert.Equal("59", texts[31]);
        float zeroAt = seen.Last(s => s.text == "00").at;
        Assert.Equal(90f, zeroAt - seen[0].at, 0.1f);

        // time is up: the timer's bomb goes off where it stands, keeping its collider
        Assert.True(CameraShaker.Instance!.shakeon);
        Assert.False(t.GetComponent<SpriteRenderer>()!.enabled);
        Assert.False(label.enabled);
        Assert.True(t.GetComponent<CircleCollider2D>()!.enabled);
        // The slingshot's arm and both bands vanish shortly after the explosion, so this check
        // needs a short wait.
        f.Seconds(0.3f);
        Assert.False(armSprite.enabled);
        Assert.False(f.Sling.slingShootLineRenderer1!.enabled);
        Assert.False(f.Sling.slingShootLineRenderer2!.enabled);

        // what is left of the slingshot throws nothing
        f.Press(new Vector2(0, 2));
        f.MoveTo(new Vector2(-1.2f, 2));
        f.Release();
        Assert.Equal(0, Global.birdCount);
        f.Until(() => gm.gameFailed!.activeSelf, 4f, "the level failed");
        Assert.Equal(2.7f, Time.time - zeroAt, 0.1f);
        Assert.Equal(GameState.Lost, gm.gameState);
        f.Frames(2);
        Assert.False(t);
    }

    [Fact]
    public void APauseStopsTheCountAndAResumeRestartsItWithTheTimeLeft()
    {
        using var f = new GameFixture();
        var t = Build(f, 70);
        var gm = f.Session;
        // Five ticks take 70 to 65. The pause then comes half a second into the next one and lasts
        // four seconds, long enough for a running count to show.
        f.Until(() => t.txt!.text == "1:05", 8f, "1:05 on the timer");
        f.Seconds(0.5f);
        gm.pause();
        f.Seconds(4f);
        Assert.Equal("1:05", t.txt!.text);
        Assert.Equal(65, t.lvlTime);
        gm.resume();
        f.Frames(1);
        // A resume goes through the start format again, hence "1 : 5"; the next tick returns to
        // the padded form.
        Assert.Equal("1 : 5", t.txt.text);
        f.Seconds(1.02f);
        Assert.Equal("1:04", t.txt.text);
    }

    [Fact]
    public void AWinStopsTheCountAndTheBombNeverGoesOff()
    {
        using var f = new GameFixture();
        var t = Build(f, 6);
        var gm = f.Session;
        f.Seconds(2.5f);
        f.DropBottles();
        f.Until(() => gm.gameOverPanel!.activeSelf, 3f, "the level won");
        // About 3.5 seconds are left when the bottles drop, so eight more would carry a running
        // count well past zero.
        f.Seconds(8f);
        Assert.True(t);
        Assert.False(t.GetComponent<BombScript>()!.isTimerBomb);
        Assert.True(t.lvlTime > 0);
        Assert.False(gm.gameFailed!.activeSelf);
        Assert.True(f.Sling.leftOrgin2!.parent!.GetComponent<SpriteRenderer>()!.enabled);
    }
}
