/*
 * Checks InputScript, a text of timed steps, by parsing short scripts and asking for their input
 * at chosen times, with no host running. Parse turns the text into steps or throws a
 * FormatException; Frame(t) then plays what is due and returns the keys, pad and pointer for that
 * moment, so the tests call it with rising times. HeldAt(t) tells which wait blocks a time without
 * playing anything. Steps that press objects or place the pointer in the world need a scene, so
 * those tests open an EngineFixture first.
 */
namespace Tallyfoss.Engine.Tests.Hosting;

public class InputScriptTests
{
    /// <summary>
    /// Refusal goes beyond NaN and infinity: 1e308 and 2e6 are finite numbers, yet too large for a
    /// time and a position. The name '37' is refused as a key although a plain enum parse would
    /// accept a number.
    /// </summary>
    [Theory]
    [InlineData("1 wait ../go", "not a wait name")]
    [InlineData("1 wait", "'wait' takes 1 argument")]
    [InlineData("Infinity move 1 2", "not a time")]
    [InlineData("1e308 move 1 2", "not a time")]
    [InlineData("NaN move 1 2", "not a time")]
    [InlineData("-1 move 1 2", "not a time")]
    [InlineData("1 move 1e39 2", "'1e39' is not a finite number")]
    [InlineData("1 down 0 -Infinity", "'-Infinity' is not a finite number")]
    [InlineData("1 touch2 0 0 NaN 1", "'NaN' is not a finite number")]
    [InlineData("1 up 2e6 0", "'2e6' is not a finite number")]
    [InlineData("1 press \"Main Camera", "a quote is not closed")]
    [InlineData("1 press a//b", "not an object path")]
    [InlineData("1 press a\\b", "not an object path")]
    [InlineData("1 keydown Lefty", "'Lefty' is not a key name")]
    [InlineData("1 keyup 37", "'37' is not a key name")]
    [InlineData("1 stick 1.5 0", "'1.5' is not a stick position")]
    [InlineData("1 stick 0 NaN", "'NaN' is not a stick position")]
    [InlineData("1 pad Z", "'Z' is not a gamepad button")]
    [InlineData("1 paddown", "takes 1 argument")]
    public void Times_and_positions_that_are_not_finite_or_paths_that_are_not_paths_name_their_line(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("# first line\n" + line + "\n", "s.txt"));
        Assert.StartsWith("s.txt: line 2: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_wait_holds_the_steps_due_with_it_until_let_go_and_a_host_that_lets_nothing_wait_plays_them_alike()
    {
        const string text = """
            0 key A
            1 key B
            1 wait looked
            1 key C
            2 key D
            """;
        var held = InputScript.Parse(text);
        bool letGo = false;
        // The script calls this back with the wait's name. It captures letGo, so flipping the
        // variable later opens the wait without parsing again.
        held.Released = name => name == "looked" && letGo;
        Assert.Null(held.HeldAt(0));
        Assert.Equal([Microsoft.Xna.Framework.Input.Keys.A], held.Frame(0).KeysDown);
        // key B comes before the wait but is due with it: it waits too, so the frame runs whole or not at all
        Assert.Equal("looked", held.HeldAt(1));
        // Time moving on does not open the wait: at 1.5 it still blocks, though no step is due
        // between 1 and 2.
        Assert.Equal("looked", held.HeldAt(1.5));
        letGo = true;
        // Asking HeldAt plays nothing, so B and C are still to come when the loop below calls
        // Frame(1.0).
        Assert.Null(held.HeldAt(1));

        var free = InputScript.Parse(text); // no Released: nothing waits (the headless host)
        Assert.Null(free.HeldAt(1));
        // Brings this script level with the held one, which played its frame 0 above; otherwise
        // key A would still be due in the first comparison.
        free.Frame(0);
        // Frame 1.0 gives B and C, frame 2.0 gives D. Both sides are sorted because only the set
        // of keys matters, not its order.
        foreach (double t in new[] { 1.0, 2.0 })
            Assert.Equal(free.Frame(t).KeysDown.OrderBy(k => k), held.Frame(t).KeysDown.OrderBy(k => k));
        Assert.True(held.Finished && free.Finished);
    }

    [Fact]
    public void Quotes_and_escaped_slashes_reach_objects_whose_names_hold_spaces_or_slashes()
    {
        using var f = new EngineFixture();
        var camera = new GameObject("Main Camera");
        var canvas = new GameObject("Canvas");
        var card = new GameObject("worlds/w0_card");
        card.transform.SetParent(canvas.transform);
        var quoted = new GameObject("say \"hi\"");
        quoted.transform.SetParent(canvas.transform);
        var pressed = new List<GameObject>();
        // The handler is static and so shared with other tests: it is kept here and put back in
        // the finally block, even when the script throws.
        var old = InputScript.PressHandler;
        InputScript.PressHandler = go => { pressed.Add(go); return true; };
        try
        {
            // In a raw string the backslashes reach the parser as written. A bare slash steps from
            // parent to child, while \/ is a slash inside a name; the last line finds the card by
            // its name alone, without its parent.
            var script = InputScript.Parse("""
                0 press "Main Camera"
                0 press Canvas/worlds\/w0_card
                0 press "Canvas/worlds\/w0_card"
                0 press "Canvas/say \"hi\""
                0 press worlds\/w0_card
                """);
            script.Frame(0);
        }
        finally { InputScript.PressHandler = old; }
        Assert.Equal([camera, card, card, quoted, card], pressed);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Held_keys_pad_buttons_and_the_stick_last_until_let_go_and_taps_last_one_frame()
    {
        var script = InputScript.Parse("""
            0 keydown Left
            0 stick -0.5 0.25
            0 paddown A
            0.1 key Left
            0.1 pad B
            0.2 keyup Left
            0.2 stick 0 0
            0.2 padup A
            """);
        var seen = new List<(bool left, bool a, bool b, Microsoft.Xna.Framework.Vector2 stick)>();
        // No step falls on 0.05 or 0.15, so those frames show what is held over from earlier ones
        // and that the taps of 0.1 have ended.
        foreach (double t in new[] { 0, 0.05, 0.1, 0.15, 0.2 })
        {
            var f = script.Frame(t);
            seen.Add((f.KeysDown.Contains(Microsoft.Xna.Framework.Input.Keys.Left), f.Pad.Buttons.Contains(PadButton.A), f.Pad.Buttons.Contains(PadButton.B), f.Pad.Stick));
        }
        var stick = new Microsoft.Xna.Framework.Vector2(-0.5f, 0.25f);
        // a tap of a held key does not end the hold; a tapped button is gone the next frame
        Assert.Equal([(true, true, false, stick), (true, true, false, stick), (true, true, true, stick), (true, true, false, stick), (false, false, false, default)], seen);
    }

    [Fact]
    public void A_held_pointer_keeps_its_world_point_as_the_camera_moves_and_one_let_go_keeps_its_screen_point()
    {
        using var f = new EngineFixture();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().orthographicSize = 5;
        var script = InputScript.Parse("""
            0 down 1 1
            0.2 up 1 1
            0.6 move 2 0
            """);
        var seen = new List<Microsoft.Xna.Framework.Vector2>();
        foreach (double t in new[] { 0, 0.1, 0.2, 0.3, 0.4, 0.6, 0.7 })
        {
            // the camera follows something to the right, as it follows a thrown ball
            cam.transform.position = new Microsoft.Xna.Framework.Vector3((float)t * 10, 0, -10);
            // The camera has to be moved before this call, as the world point is turned into a
            // screen point with the pose of that moment.
            seen.Add(script.Frame(t).MousePosition);
        }
        var screen = cam.GetComponent<Camera>()!;
        // Moves the camera itself to work out an expected point, so it may only run after the loop
        // has collected its positions.
        Microsoft.Xna.Framework.Vector2 At(float camX, float x, float y)
        {
            cam.transform.position = new Microsoft.Xna.Framework.Vector3(camX, 0, -10);
            var p = screen.WorldToScreenPoint(new Microsoft.Xna.Framework.Vector3(x, y, 0));
            return new Microsoft.Xna.Framework.Vector2(p.X, p.Y);
        }
        // The pointer is let go at 0.2, when the camera stands at x = 0.2 * 10 = 2; that screen
        // point must last through 0.3 and 0.4.
        var letGo = At(2, 1, 1);
        // held: on the world point through each camera pose; let go: still on the screen until a step places it again
        Assert.Equal([At(0, 1, 1), At(1, 1, 1), letGo, letGo, letGo, At(6, 2, 0), At(6, 2, 0)], seen);
        // Guards the check above: if the camera's move did not shift the screen point, a pointer
        // that ignored the camera would pass too.
        Assert.NotEqual(At(0, 1, 1), At(1, 1, 1));
    }
}
