using System.Text.Json.Nodes;

namespace Tallyfoss.Game;

/// <summary>
/// Where the level checker's search stands, as it reports it while it proves a level (a <c>PROGRESS {json}</c> line):
/// its stage, the throw it looks for of the most it looks for, the trials played of the most it may play, and the
/// most bottles one throw has downed so far.
/// </summary>
public sealed record ProveProgress(string Stage, int Throw, int Throws, int Trials, int Budget, int BestDown, double Seconds)
{
    public const string Mark = "PROGRESS ";

    /// <summary>How far along the bar is, 0 to 1: the trials played of the most the search may play.</summary>
    public float Fraction => Stage == "done" ? 1f : Budget <= 0 ? 0f : Math.Clamp((float)Trials / Budget, 0f, 1f);

    /// <summary>The stage in words, for the editor's bar, in the game's language.</summary>
    public string Words => Stage switch
    {
        "settling" => GameTexts.Get("Editor.ProveSettling"),
        "searching" => Throws > 1 ? UserLevels.Say("Editor.ProveSearchingThrow", Whole(Throw), Whole(Throws)) : GameTexts.Get("Editor.ProveSearchingOne"),
        "sampling" => GameTexts.Get("Editor.ProveSampling"),
        "done" => GameTexts.Get("Editor.ProveFinishing"),
        _ => GameTexts.Get("Editor.ProveWorking"),
    };

    /// <summary>The bar's line under it: the trials played of the most, and the best throw so far.</summary>
    public string Counts => UserLevels.Say("Editor.ProveTrials", Whole(Trials), Whole(Budget), Whole(BestDown));

    private static string Whole(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A progress line read back; null when it is not one (a garbled line is no progress, and no failure either).</summary>
    public static ProveProgress? Parse(string line)
    {
        if (!line.StartsWith(Mark, StringComparison.Ordinal)) return null;
        try
        {
            if (JsonNode.Parse(line[Mark.Length..]) is not JsonObject o || o["stage"] is not JsonValue stage) return null;
            int Whole(string key) => o[key] is JsonValue v && v.TryGetValue(out int n) ? Math.Max(0, n) : 0;
            double seconds = o["seconds"] is JsonValue s && s.TryGetValue(out double d) && double.IsFinite(d) ? d : 0;
            return stage.TryGetValue(out string? name) && name != null
                ? new ProveProgress(name, Whole("throw"), Whole("throws"), Whole("trials"), Whole("budget"), Whole("bestDown"), seconds)
                : null;
        }
        catch (System.Text.Json.JsonException) { return null; }
    }
}
