using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The "Save replay" button of the pause and result panels: keeps the attempt as a replay file of
/// its own and shows the file's name on the button for a few seconds.
/// </summary>
public class ReplaySaver : Behaviour
{
    public const float NoticeSeconds = 3f;

    /// <summary>The file written by the last press (tests read it).</summary>
    public string? saved { get; private set; }

    private float _restoreAt = -1;

    // nothing of a test play or a watch of the player's own level is recorded, and the last shipped attempt is
    // not this one: the button is not offered there
    protected override void OnEnable()
    {
        if (EditorSession.TestPlaying) gameObject.SetActive(false);
    }

    public void Save()
    {
        SoundEffectManager.PlayEffect(SoundEffectManager.Click);
        try
        {
            saved = ReplayRecorder.Current?.Save();
            if (saved == null) { Log.Info("replay: nothing recorded yet"); return; }
            ShowOnButton(GameLauncher.Notice("Replay.Saved", Path.GetFileName(saved)));
        }
        catch (Exception e)
        {
            Log.Warning("replay: cannot save: " + e.Message + "\n" + e.StackTrace);
            failed = true;
            ShowOnButton(GameLauncher.Notice("Replay.SaveFailed", ""));
        }
    }

    /// <summary>True after a press whose replay could not be written (tests read it).</summary>
    public bool failed { get; private set; }

    // the button's own label says how the press went, for a few seconds
    private void ShowOnButton(string text)
    {
        var label = GetComponentInChildren<Text>();
        if (label == null) return;
        if (label.GetComponent<LocalizedText>() is { } localized) localized.enabled = false;
        label.text = text;
        _restoreAt = Time.unscaledTime + NoticeSeconds;
    }

    protected override void Update()
    {
        if (_restoreAt < 0 || Time.unscaledTime < _restoreAt) return;
        _restoreAt = -1;
        var label = GetComponentInChildren<Text>();
        if (label != null && label.GetComponent<LocalizedText>() is { } l) { l.enabled = true; l.Refresh(); }
    }
}
