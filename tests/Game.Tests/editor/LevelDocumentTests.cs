using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Xna.Framework;

namespace Tallyfoss.Game.Tests.editor;

/// <summary>The editor's operations on a level, as the scene drives them: each sequence saves the JSON expected, undoes back to where it began, and redoes to the same.</summary>
public class LevelDocumentTests
{
    private static readonly LevelKinds Kinds = LevelKinds.Load();

    /// <summary>Action sequences (one action a line), on an empty level, and the objects saved after them (one a line).</summary>
    public static TheoryData<string, string, string> Sequences() => new()
    {
        // a box dropped in the air comes down onto the ground (top at -3), 1 cm above it
        { "a box rests on the ground", "place box 3 2", """{"kind":"box","position":[3,-2.69]}""" },
        // a bottle dropped over the box lands on its top, not sunk into it; the grid takes 3.04 to 3
        { "a bottle rests on a box", "place box 3 2\nplace bottle 3.04 4",
          """{"kind":"box","position":[3,-2.69]}""" + "\n" + """{"kind":"bottle","position":[3,-1.92]}""" },
        // a platform floats where it is put, as islands do; the bottles come down onto it
        { "a platform with two bottles", "place platform 5 0.04\nplace bottle 4.5 2\nplace bottle 5.5 2",
          """{"kind":"platform","position":[5,0]}""" + "\n" + """{"kind":"bottle","position":[4.5,0.67]}""" + "\n" + """{"kind":"bottle","position":[5.5,0.67]}""" },
        { "turns go in 15° steps, or free", "place plank 0 0\nrotate 0 22\nplace plank 4 0\nrotate 1 22 free\nplace plank 8 0\nrotate 2 370",
          """{"kind":"plank","position":[0,-2.865],"angle":15}""" + "\n" + """{"kind":"plank","position":[4,-2.865],"angle":22}""" + "\n" + """{"kind":"plank","position":[8,-2.865],"angle":15}""" },
        { "moved, nudged and resized", "place beam 0 0\nmove 0 1.23 0\nnudge 0 1 -1\nresize 0 2.04 0.5",
          """{"kind":"beam","position":[1.3,-2.84],"size":[2,0.5]}""" },
        { "a bottle has no size to change", "place bottle 0 0\nresize 0 2 2", """{"kind":"bottle","position":[0,-2.53]}""" },
        { "duplicated beside and deleted", "place box 0 0\nplace box 2 0\nduplicate 0 1\ndelete 1",
          """{"kind":"box","position":[0,-2.69]}""" + "\n" + """{"kind":"box","position":[0.8,-2.69]}""" + "\n" + """{"kind":"box","position":[2.8,-2.69]}""" },
        // a mover's far end starts beside it and goes with it when it moves
        { "a mover and its far end", "rest off\nplace mover 0 1\nmove 0 1 0\npoint 0 to 4 2",
          """{"kind":"mover","position":[1,1],"to":[4,2]}""" },
        { "a switch picks its mover; a copy has no name", "rest off\nplace switchMover 0 1\nplace switch 3 1\nlink 1 mover 0\nfield 0 speed 3\nfield 1 colour 2\nplace bottle 3 2\nduplicate 0",
          """{"kind":"switchMover","position":[0,1],"to":[2,1],"name":"switchMover1","speed":3}""" + "\n" + """{"kind":"switch","position":[3,1],"mover":"switchMover1"}""" + "\n"
          + """{"kind":"bottle","position":[3,2]}""" + "\n" + """{"kind":"switchMover","position":[2.2,1],"to":[4.2,1],"speed":3}""" },
        { "deleting a switch's mover clears the switch's reference", "rest off\nplace switchMover 0 1\nplace switch 3 1\nlink 1 mover 0\ndelete 0",
          """{"kind":"switch","position":[3,1]}""" },
        { "a cage gathers its keys", "rest off\nplace cage 0 1\nplace key 2 1\nplace key 3 1\nlink 0 keys 1\nlink 0 keys 2\nlink 0 keys 2\ndelete 1",
          """{"kind":"cage","position":[0,1],"keys":["key2"]}""" + "\n" + """{"kind":"key","position":[3,1],"name":"key2"}""" },
        { "materials and bodies", "place plank 0 0\nfield 0 material \"stone\"\nfield 0 body \"static\"\nfield 0 material",
          """{"kind":"plank","position":[0,-2.865],"body":"static"}""" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void EachSequenceSavesItsLevelAndUndoesBackToTheStart(string what, string actions, string expected)
    {
        var doc = new LevelDocument(new PieceShapes(Kinds));
        var start = doc.ToJson();
        var after = new List<string> { start };
        foreach (var line in actions.Split('\n'))
        {
            Run(doc, line);
            after.Add(doc.ToJson());
        }
        var saved = JsonNode.Parse(doc.ToJson())!;
        Assert.True(string.Join("\n", saved["objects"]!.AsArray().Select(o => o!.ToJsonString())) == expected, what + ":\n" + doc.ToJson());
        // the saved file is a level the game loads (once it has a bottle)
        if (doc.Objects.Any(o => LevelDocument.KindOf(o) == "bottle")) LevelFile.Parse(doc.ToJson(), what, Kinds);
        var end = doc.ToJson();
        // every step back gives the level as it was before that action, down to the empty start
        for (int i = after.Count - 2; i >= 0; i--)
        {
            if (after[i] == after[i + 1]) continue;
            Assert.True(doc.Undo(), what + ": undo");
            Assert.Equal(after[i], doc.ToJson());
        }
        Assert.Equal(start, doc.ToJson());
        Assert.False(doc.Undo());
        while (doc.Redo()) { }
        Assert.Equal(end, doc.ToJson());
    }

    [Fact]
    public void TheLevelsOwnValuesAreStepsTooAndANewChangeDropsTheRedo()
    {
        var doc = new LevelDocument(new PieceShapes(Kinds));
        doc.SetName("  Two bottles ");
        doc.SetBallCount(40);
        doc.SetLook(3);
        Assert.Equal(("Two bottles", 20, 3), (doc.Name, doc.BallCount, doc.Look));
        doc.Undo();
        doc.Undo();
        Assert.Equal((3, 0), (doc.BallCount, doc.Look));
        doc.SetBallCount(4);
        Assert.False(doc.CanRedo);
        doc.Place("bottle", Vector2.Zero);
        var again = new LevelDocument(new PieceShapes(Kinds));
        again.Load(doc.ToJson(), "mine.json");
        Assert.Equal(doc.ToJson(), again.ToJson());
        Assert.False(again.CanUndo);
    }

    private static void Run(LevelDocument doc, string line)
    {
        var w = line.Split(' ');
        float F(int i) => float.Parse(w[i], CultureInfo.InvariantCulture);
        int I(int i) => int.Parse(w[i], CultureInfo.InvariantCulture);
        int[] Rest(int from) => w[from..].Select(int.Parse).ToArray();
        switch (w[0])
        {
            case "place": doc.Place(w[1], new Vector2(F(2), F(3))); break;
            case "move": doc.Move(new[] { I(1) }, new Vector2(F(2), F(3))); break;
            case "nudge": doc.Nudge(new[] { I(1) }, I(2), I(3)); break;
            case "rotate": doc.Rotate(I(1), F(2), w.Length > 3); break;
            case "resize": doc.Resize(I(1), new Vector2(F(2), F(3))); break;
            case "duplicate": doc.Duplicate(Rest(1)); break;
            case "delete": doc.Delete(Rest(1)); break;
            case "point": doc.MovePoint(I(1), w[2], new Vector2(F(3), F(4))); break;
            case "link": doc.Link(I(1), w[2], I(3)); break;
            case "field": doc.SetField(I(1), w[2], w.Length > 3 ? JsonNode.Parse(w[3]) : null); break;
            case "snap": doc.Snap = w[1] == "on"; break;
            case "rest": doc.Rest = w[1] == "on"; break;
            default: throw new ArgumentException(line);
        }
    }
}
