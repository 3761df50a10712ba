using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The "My levels" card of the world page: the levels the player made (<see cref="UserLevels"/>), each with the best stars
/// its test plays won and whether the checker proved it; pressing one opens it in the editor. They give no coins and
/// open no worlds. The card's children are its title ("Title", a <see cref="Text"/>) and rows "Row0" … (each a button
/// with a child "Label").
/// </summary>
public class MyLevelsCard : Behaviour
{
    /// <summary>The files shown, row by row.</summary>
    public List<string> files = new();

    protected override void Start() => Fill();

    public void Fill()
    {
        List<UserLevels.Entry> entries;
        var mine = UserLevels.OfThisRun();
        try { entries = mine.List(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Warning($"my levels: listing {mine.Folder}: {e}");
            entries = new List<UserLevels.Entry>();
        }
        files = entries.Select(e => e.File).ToList();
        if (transform.Find("Title")?.gameObject.GetComponent<Text>() is { } title)
            title.text = entries.Count == 0 ? "My levels" : $"My levels ({entries.Count})";
        for (int i = 0; ; i++)
        {
            var row = transform.Find("Row" + i);
            if (row == null) break;
            bool shown = i < entries.Count || i == 0;
            row.gameObject.SetActive(shown);
            if (!shown) continue;
            var label = row.Find("Label")?.gameObject.GetComponent<Text>();
            var button = row.gameObject.GetComponent<Button>();
            if (i >= entries.Count)
            {
                if (label != null) label.text = "None yet - press Create";
                if (button != null) button.interactable = false;
                continue;
            }
            var e = entries[i];
            if (label != null)
                label.text = e.Fault != null ? e.Name + " (cannot be read)" : $"{e.Name}   {e.Stars}/3 stars" + (e.Proven ? "   proven" : "");
            if (button != null)
            {
                int index = i;
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(() => Open(index));
            }
        }
    }

    /// <summary>Opens the level of a row in the editor.</summary>
    public void Open(int row)
    {
        if (row < 0 || row >= files.Count) return;
        SoundEffectManager.PlayEffect(SoundEffectManager.Click);
        var mine = UserLevels.OfThisRun();
        EditorSession.Reset();
        EditorSession.OpenPath = mine.PathOf(files[row]);
        EditorSession.SavedAs = files[row];
        SceneManager.LoadScene(EditorSession.SceneName);
    }
}
