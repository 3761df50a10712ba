/*
 * Builds two scenes in code and registers their builders by name in Source. Each builder fills the
 * Scene it is given through SceneBuilder, sharing Camera for the view and SpriteAt for sprites.
 * The ball art is optional: Demo leaves the ball out without it, and Busy uses the white square
 * instead. DrawOverlay is separate from both, adds no scene objects and paints in screen pixels
 * through the painter it receives.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.WindowDemo;

/// <summary>
/// Scenes built in code for trying the window host: "Demo" (a square to drag, a square to
/// click, a sprite from the art folder, a line, a trail, particles, world text and an interface
/// overlay) and "Busy" (hundreds of sprites, line strips, particles and texts, for frame-time figures).
/// </summary>
public static class DemoScene
{
    /// <summary>A plain white square of one world unit: tinted by the renderer's colour.</summary>
    public static readonly Sprite Square = new("demo/square", new Vector2(100, 100));

    public static CodeSceneSource Source() => new CodeSceneSource().Add("Demo", BuildDemo).Add("Busy", BuildBusy);

    private static GameObject Camera(Scene scene)
    {
        var cam = SceneBuilder.Object(scene, "Main Camera");
        // The click and drag components do nothing while Camera.main is null, and this tag is how
        // the main camera is found.
        cam.tag = "MainCamera";
        var c = SceneBuilder.Add<Camera>(cam);
        // Half the height of the view: 10 units are visible from top to bottom, which at 16:9
        // makes about 17.8 across.
        c.orthographicSize = 5f;
        c.backgroundColor = new Color(140, 200, 240);
        return cam;
    }

    private static SpriteRenderer SpriteAt(Scene scene, string name, Sprite sprite, Vector2 pos, Color color, int order = 0)
    {
        var go = SceneBuilder.Object(scene, name);
        go.transform.localPosition = new Vector3(pos, 0);
        var sr = SceneBuilder.Add<SpriteRenderer>(go);
        sr.sprite = sprite;
        sr.color = color;
        sr.sortingOrder = order;
        return sr;
    }

    public static void BuildDemo(Scene scene)
    {
        Camera(scene);
        var ground = SpriteAt(scene, "Ground", Square, new Vector2(0, -4.5f), new Color(90, 150, 70), -1);
        // As wide as the view at 16:9; centred on y = -4.5 and one unit high, it fills the lowest
        // strip, from -5 to -4.
        ground.gameObject.transform.localScale = new Vector3(17.8f, 1f, 1f);
        ground.sortingLayerName = "Background";

        SceneBuilder.Add<DemoDrag>(SpriteAt(scene, "Drag", Square, new Vector2(-3, 0), new Color(30, 60, 220), 5).gameObject);
        // The same red as the component's default offColor, so the colour doesn't jump at the
        // first update.
        var click = SpriteAt(scene, "Click", Square, new Vector2(3, 2), new Color(220, 30, 30), 5);
        SceneBuilder.Add<DemoClickSquare>(click.gameObject);
        var src = SceneBuilder.Add<AudioSource>(click.gameObject);
        // The clip should sound on a click, not when the scene starts.
        src.playOnAwake = false;
        src.clip = Assets.Clip("demo/click");

        // Comparing with true also covers a missing store, where the lookup gives null.
        if (Assets.Store?.HasSprite("balls/ball_normal") == true)
            SpriteAt(scene, "Ball", Assets.Store.GetSprite("balls/ball_normal"), new Vector2(0, 2.5f), Color.White, 3).transform.localScale = new Vector3(2, 2, 1);

        var lineGo = SceneBuilder.Object(scene, "Line");
        var line = SceneBuilder.Add<LineRenderer>(lineGo);
        line.positions = new[] { new Vector3(-6, -2, 0), new Vector3(-4, -1, 0), new Vector3(-2, -1.5f, 0), new Vector3(0, -3, 0) };
        line.startWidth = 0.15f;
        line.endWidth = 0.05f;
        line.startColor = Color.Yellow;
        line.endColor = Color.Orange;

        var orbiter = SpriteAt(scene, "Orbiter", Square, new Vector2(5.5f, -1.5f), new Color(250, 220, 40), 2);
        orbiter.transform.localScale = new Vector3(0.4f, 0.4f, 1);
        var spin = SceneBuilder.Add<DemoSpin>(orbiter.gameObject);
        spin.orbitRadius = 1.2f;
        spin.orbitSpeed = 2f;
        // A trail shows only behind something that moves, and the orbiter does so without any
        // input.
        var trail = SceneBuilder.Add<TrailRenderer>(orbiter.gameObject);
        trail.time = 0.6f;
        trail.startWidth = 0.3f;
        trail.startColor = new Color(255, 255, 255, 200);

        var fx = SceneBuilder.Object(scene, "Sparks");
        fx.transform.localPosition = new Vector3(-6, 2.5f, 0);
        var p = SceneBuilder.Add<ParticleEffect>(fx);
        p.rateOverTime = 40;
        p.startSpeedMin = 1; p.startSpeedMax = 3;
        p.startSizeMin = 0.1f; p.startSizeMax = 0.25f;
        p.startColorMin = new Color(255, 160, 40); p.startColorMax = new Color(255, 240, 120);
        p.gravityModifier = 0.3f;
        p.spread = 60;
        p.blendMode = ParticleBlend.Additive;

        var label = SceneBuilder.Object(scene, "Label");
        label.transform.localPosition = new Vector3(0, 4.2f, 0);
        var text = SceneBuilder.Add<WorldText>(label);
        text.text = "Tallyfoss — drag the blue square";
        text.characterSize = 0.45f;
        text.color = new Color(20, 30, 60);
    }

    public static void BuildBusy(Scene scene)
    {
        Camera(scene);
        // The fixed seed gives the same scene on every run, so frame times can be compared. All
        // random values come from this one sequence: an extra draw anywhere shifts everything
        // after it.
        var rnd = new Random(7);
        var ball = Assets.Store?.HasSprite("balls/ball_normal") == true ? Assets.Store.GetSprite("balls/ball_normal") : Square;
        for (int i = 0; i < 500; i++)
        {
            // Even numbers take the ball and odd ones the square, 250 each. Positions run from -8
            // to 8 and from -4.5 to 4.5, inside the camera's view, and the sorting order is 0 to
            // 3.
            var sr = SpriteAt(scene, "S" + i, i % 2 == 0 ? ball : Square, new Vector2((float)rnd.NextDouble() * 16 - 8, (float)rnd.NextDouble() * 9 - 4.5f),
                new Color(rnd.Next(256), rnd.Next(256), rnd.Next(256)), rnd.Next(4));
            sr.transform.localScale = new Vector3(0.3f, 0.3f, 1);
            var s = SceneBuilder.Add<DemoSpin>(sr.gameObject);
            s.degreesPerSecond = rnd.Next(-180, 180);
            s.orbitRadius = (float)rnd.NextDouble() * 0.5f;
        }
        for (int i = 0; i < 50; i++)
        {
            var go = SceneBuilder.Object(scene, "L" + i);
            var l = SceneBuilder.Add<LineRenderer>(go);
            var pts = new Vector3[25];
            float y = (float)rnd.NextDouble() * 8 - 4;
            // The 25 points run from x = -8 to 6.4 in steps of 0.6. Adding i shifts the wave, so
            // the lines differ in shape as well as in height.
            for (int k = 0; k < pts.Length; k++) pts[k] = new Vector3(-8 + k * 0.6f, y + MathF.Sin(k * 0.5f + i) * 0.5f, 0);
            l.positions = pts;
            l.startWidth = 0.05f;
            l.endWidth = 0.02f;
            l.startColor = Color.White;
            l.endColor = new Color(255, 255, 255, 60);
        }
        for (int i = 0; i < 4; i++)
        {
            var fx = SceneBuilder.Object(scene, "P" + i);
            fx.transform.localPosition = new Vector3(-6 + i * 4, -3, 0);
            var p = SceneBuilder.Add<ParticleEffect>(fx);
            // At 60 a second, each living 1 to 1.5 seconds, an effect settles at about 60 to 90
            // particles, so the four hold some 240 to 360.
            p.rateOverTime = 60;
            p.startLifetimeMin = 1; p.startLifetimeMax = 1.5f;
            p.gravityModifier = 0.2f;
        }
        for (int i = 0; i < 20; i++)
        {
            var go = SceneBuilder.Object(scene, "T" + i);
            // Four columns and five rows: the remainder picks the column and the whole-number
            // division the row. For i = 7 that is column 3, row 1, at (5, 2.4).
            go.transform.localPosition = new Vector3(-7 + (i % 4) * 4, 4 - (i / 4) * 1.6f, 0);
            var t = SceneBuilder.Add<WorldText>(go);
            // Runs from "Score 0" to "Score 23446", so the texts differ in content and length.
            t.text = "Score " + (i * 1234);
            t.characterSize = 0.4f;
            t.sortingOrder = 10;
        }
    }

    /// <summary>An interface overlay for the demo: a panel with a radial timer and text, drawn through the painter.</summary>
    public static void DrawOverlay(IPainter p)
    {
        // Sizes below are given for a screen 720 pixels high and scaled from there: at 1080, k is
        // 1.5 and the panel becomes 390 by 105 pixels.
        float k = p.ScreenHeight / 720f;
        p.DrawSpriteRect(null, new RectangleF(20 * k, 20 * k, 260 * k, 70 * k), new Color(0, 0, 0, 140));
        // Climbs from 0 to 1 every three seconds, then starts again; at 4.5 seconds it is 0.5.
        // Unscaled time keeps it running when the game's time scale is 0.
        float amount = Time.unscaledTime % 3f / 3f;
        p.DrawSpriteRect(null, new RectangleF(30 * k, 30 * k, 50 * k, 50 * k), new Color(255, 200, 0), SpriteDrawOptions.Fill(FillMethod.Radial360, amount, 2));
        // 55 is the middle of both the panel (20 + 35) and the timer (30 + 25), so the text lines
        // up with them.
        p.DrawText("Frame " + Time.frameCount, new Vector2(95 * k, 55 * k), 26 * k, Color.White, bold: true, valign: TextVAlign.Middle);
    }
}
