using System.Globalization;
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The "Daily" card on the world page: the day's date, the time until the next level, today's best stars and the
/// streak, and "preparing…" while the day's level is being proven (in a child process: the frame loop only looks at
/// the task), then "Play". Pressing it once ready opens the day's level. A new UTC day while the page is open starts
/// over with the new day's level.
/// </summary>
public class DailyCard : Behaviour
{
    public Text? dateText;
    public Text? nextText;
    public Text? streakText;
    public Text? statusText;
    public Image[] starImages = Array.Empty<Image>();
    public Sprite? starFull;
    public Sprite? starEmpty;

    public enum CardState { Preparing, Ready, Unavailable }

    public CardState State { get; private set; } = CardState.Preparing;

    private DateOnly _day;
    private Task<bool>? _proof;
    private bool _started;

    /// <summary>
    /// Proofs under way in this run, by data folder and day: the card made again on each visit to the page waits for
    /// the same one instead of starting another.
    /// </summary>
    private static readonly Dictionary<(string folder, DateOnly day, int opened), Task<bool>> s_proofs = new();

    protected override void Update()
    {
        var today = DailyLevels.Today;
        if (!_started || today != _day) Begin(today);
        if (State == CardState.Preparing && _proof is { IsCompleted: true } done)
            State = done.Status == TaskStatus.RanToCompletion && done.Result && DailyLevels.Proven(_day, DailyLevels.OpenedWorlds()) != null
                ? CardState.Ready : CardState.Unavailable;
        Show(today);
    }

    private void Begin(DateOnly today)
    {
        _started = true;
        _day = today;
        int opened = DailyLevels.OpenedWorlds();
        if (DailyLevels.Proven(today, opened) != null) { State = CardState.Ready; _proof = null; return; }
        State = CardState.Preparing;
        var key = (DailyLevels.Folder, today, opened);
        lock (s_proofs)
        {
            if (!s_proofs.TryGetValue(key, out _proof) || _proof.IsCompleted && !_proof.Result)
                s_proofs[key] = _proof = DailyLevels.Prove(today, opened);
        }
    }

    private void Show(DateOnly today)
    {
        Set(dateText, today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        var left = today.AddDays(1).ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc) - Time.utcNow;
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        Set(nextText, GameTexts.Get("Daily.NextIn").Replace("{0}", string.Create(CultureInfo.InvariantCulture, $"{(int)left.TotalHours:00}:{left.Minutes:00}:{left.Seconds:00}"), StringComparison.Ordinal));
        Set(streakText, GameTexts.Get("Daily.Streak").Replace("{0}", DailyProgress.Streak(today).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        if (statusText)
        {
            // green once it can be played, the card's brown while it cannot
            var colour = State == CardState.Ready ? new Color(0x2e, 0x7d, 0x32) : new Color(0x5a, 0x3a, 0x1e);
            if (statusText!.color != colour) statusText.color = colour;
        }
        Set(statusText, GameTexts.Get(State switch { CardState.Ready => "Daily.Play", CardState.Unavailable => "Daily.Unavailable", _ => "Daily.Preparing" }));
        int best = DailyProgress.BestStars(today);
        for (int i = 0; i < starImages.Length; i++)
            if (starImages[i] is { } img && img)
            {
                var want = i < best ? starFull : starEmpty;
                if (!ReferenceEquals(img.sprite, want)) img.sprite = want;
            }
    }

    private static void Set(Text? t, string s)
    {
        if (t && t!.text != s) t.text = s;
    }

    /// <summary>The card's button: opens the day's level once it is proven (a press before that does nothing).</summary>
    public void Play()
    {
        if (State != CardState.Ready || !DailyLevels.TrySelect(_day)) return;
        if (!SoundEffectManager.IsMuted()) SoundsHandler.Instance?.PlaySource2Clip(4, 0);
        Global.CurrentLeveltoPlay = 0;
        SceneManager.LoadScene(DailyScene.Name);
    }
}
