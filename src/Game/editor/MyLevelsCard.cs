using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The "My levels" card of the world page: the levels the player made (<see cref="UserLevels"/>), each with the best stars
/// its plays won and whether the checker proved it; pressing a row opens its level in the editor, its Play button plays
/// it in the real game and comes back here. They give no coins and open no worlds. The card's children are its title
/// ("Title", a <see cref="Text"/>) and rows "Row0" … (each a button with a child "Label" and a button "Play").
/// </summary>
public class MyLevelsCard : Behaviour
{
    /// <summary>The files shown, row by row.</summary>
    public List<string> files = new();

    protected override void Start()
    {
        GameTexts.LanguageChanged += Fill;
        Fill();
    }

    protected override void OnDestroy() => GameTexts.LanguageChanged -= Fill;

    private static string Say(string key, string value) => GameTexts.Get(key).Replace("{0}", value, StringComparison.Ordinal);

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
            title.text = entries.Count == 0 ? GameTexts.Get("MyLevels.Title") : Say("MyLevels.TitleCount", entries.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int i = 0; ; i++)
        {
            var row = transform.Find("Row" + i);
            if (row == null) break;
            bool shown = i < entries.Count || i == 0;
            row.gameObject.SetActive(shown);
            if (!shown) continue;
            var label = row.Find("Label")?.gameObject.GetComponent<Text>();
            var button = row.gameObject.GetComponent<Button>();
            var play = row.Find("Play");
            if (i >= entries.Count)
            {
                if (label != null) label.text = GameTexts.Get("MyLevels.None");
                if (button != null) button.interactable = false;
                play?.gameObject.SetActive(false);
                continue;
            }
            var e = entries[i];
            if (label != null)
                label.text = e.Fault != null ? Say(e.InProgress ? "MyLevels.NotPlayable" : "MyLevels.Unreadable", e.Name)
                    : e.Name + "   " + Say("MyLevels.Stars", e.Stars.ToString(System.Globalization.CultureInfo.InvariantCulture)) + (e.Proven ? "   " + GameTexts.Get("MyLevels.Proven") : "");
            if (button != null) button.interactable = true;
            if (play != null)
            {
                // a level the loader refuses has nothing to play; the editor still opens it to say why
                play.gameObject.SetActive(e.Fault == null);
                if (play.gameObject.GetComponent<Button>() is { } playButton)
                {
                    int index = i;
                    playButton.onClick.RemoveAllListeners();
                    playButton.onClick.AddListener(() => Play(index));
                }
            }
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

    /// <summary>Plays the level of a row in the real game, in its look's world; the session comes back to this page.</summary>
    public void Play(int row)
    {
        if (row < 0 || row >= files.Count) return;
        SoundEffectManager.PlayEffect(SoundEffectManager.Click);
        var mine = UserLevels.OfThisRun();
        string path = mine.PathOf(files[row]);
        LevelFile level;
        try { level = LevelFile.Read(path, LevelKinds.Load()); }
        catch (FormatException e)
        {
            // the file changed since the card was filled
            Log.Warning($"my levels: playing {path}: {e}");
            Fill();
            return;
        }
        EditorSession.Reset();
        EditorSession.PlayFromCard(path, files[row], Math.Max(0, level.Look));
    }
}
