namespace Tallyfoss.Engine.Tests.Hosting;

public class InputScriptTests
{
    [Theory]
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
    public void Times_and_positions_that_are_not_finite_or_paths_that_are_not_paths_name_their_line(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("# first line\n" + line + "\n", "s.txt"));
        Assert.StartsWith("s.txt: line 2: ", e.Message);
        Assert.Contains(message, e.Message);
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
        var old = InputScript.PressHandler;
        InputScript.PressHandler = go => { pressed.Add(go); return true; };
        try
        {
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
}
