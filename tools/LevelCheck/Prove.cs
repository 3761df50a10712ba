using System.Text.Json;
using System.Text.Json.Nodes;
using Tallyfoss.Game;

namespace Tallyfoss.LevelCheck;

/// <summary>
/// `levelcheck --prove FILE`: searches a level file that is not one of the game's (a level made in the editor) for a win,
/// played as the first level of the world whose look it names, and prints one line, <c>PROVE {json}</c>: winnable with
/// plain balls, fewest balls, best stars, random throws tried and won, search time, and the winning script. The editor
/// runs it as a child process so that its frames go on while the search runs.
/// </summary>
public static class Prove
{
    public const string ResultMark = "PROVE ";

    public static int Run(string file, int samples, int beam, TextWriter output)
    {
        var result = new JsonObject { ["file"] = file };
        int code = 1;
        try
        {
            var level = LevelFile.Read(file, LevelKinds.Load());
            EditorSession.TestPlayFile = Path.GetFullPath(file);
            EditorSession.TestPlayWorld = Math.Max(0, level.Look);
            var search = new LevelSearch { World = EditorSession.TestPlayWorld, Level = 0, RandomSamples = samples, BeamWidth = beam, SaveScripts = false };
            var r = search.Run();
            result["winnable"] = r.Winnable;
            result["fewestBalls"] = r.FewestBalls;
            result["ballCount"] = r.BallCount;
            result["bestStars"] = r.BestStars;
            result["randomSamples"] = r.RandomSamples;
            result["randomWins"] = r.RandomWins;
            result["seconds"] = Math.Round(r.Seconds, 2);
            result["trials"] = r.Trials;
            if (r.Error != null) result["error"] = r.Error;
            if (r.Winnable) result["script"] = search.WinScript;
            code = r.Winnable ? 0 : 1;
        }
        catch (FormatException e) { result["error"] = e.Message; }
        finally
        {
            EditorSession.TestPlayFile = null;
            LevelRun.CleanScratch();
        }
        output.WriteLine(ResultMark + result.ToJsonString());
        return code;
    }
}
