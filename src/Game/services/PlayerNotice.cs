using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Localization;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// Short messages to the player about the game itself rather than the level: progress that cannot be
/// saved, saving that works again, damaged progress that was repaired. Each shows for a few seconds
/// in a strip at the bottom of the screen, over every scene, one after another; a message already
/// waiting is not queued twice. Headless runs draw nothing but keep the list for tests and the state dump.
/// </summary>
public static class PlayerNotice
{
    public const string NoSaving = "Notice.NoSaving";
    public const string SaveFailed = "Notice.SaveFailed";
    public const string SaveWorks = "Notice.SaveWorks";
    public const string ProgressRepaired = "Notice.ProgressRepaired";
    public const string SettingsSetAside = "Notice.SettingsSetAside";

    /// <summary>Seconds (unscaled game time) a message stays.</summary>
    public const float Seconds = 4f;

    private static readonly Queue<string> s_waiting = new();
    private static string? s_current;
    private static double s_shownAt;
    private static IDisposable? s_overlay;
    private static SettingsStore? s_watched;

    /// <summary>The text keys shown this run, in order (tests, the state dump).</summary>
    public static List<string> Shown { get; } = new();

    /// <summary>The key on screen now, or null.</summary>
    public static string? Current
    {
        get
        {
            Advance();
            return s_current;
        }
    }

    /// <summary>Queues a message by its text key.</summary>
    public static void Show(string key)
    {
        if (s_current == key || s_waiting.Contains(key)) return;
        // the key, not the text: the text table may not have its language yet this early in a run
        Log.Info("notice: " + key);
        Shown.Add(key);
        s_waiting.Enqueue(key);
        Advance();
    }

    /// <summary>Forgets every message (a new run, tests).</summary>
    public static void Reset()
    {
        s_waiting.Clear();
        s_current = null;
        Shown.Clear();
    }

    /// <summary>Draws the messages in the window from now on.</summary>
    public static void InstallOverlay()
    {
        s_overlay?.Dispose();
        s_overlay = RenderHooks.AddOverlay(Draw, 300);
    }

    /// <summary>Tells the player when saving to <paramref name="store"/> stops and starts working.</summary>
    /// <summary>Tells the player when saving to <paramref name="store"/> stops and starts working, and (once) when stored values could not be read.</summary>
    public static void Watch(SettingsStore store)
    {
        if (s_watched != null)
        {
            s_watched.SaveStateChanged -= OnSaveState;
            s_watched.ValueSetAside -= OnSetAside;
        }
        s_watched = store;
        store.SaveStateChanged += OnSaveState;
        store.ValueSetAside += OnSetAside;
        if (store.SetAsideKeys.Count > 0) OnSetAside(store.SetAsideKeys[0]);
    }

    private static void OnSaveState(bool working) => Show(working ? SaveWorks : SaveFailed);

    private static void OnSetAside(string key)
    {
        if (!Shown.Contains(SettingsSetAside)) Show(SettingsSetAside);
    }

    private static void Advance()
    {
        double now = Time.unscaledTime;
        if (now < s_shownAt) s_shownAt = now; // a new runtime started its clock again
        if (s_current != null && now - s_shownAt < Seconds) return;
        s_current = null;
        if (s_waiting.Count == 0) return;
        s_current = s_waiting.Dequeue();
        s_shownAt = now;
    }

    private static void Draw(IPainter p)
    {
        var key = Current;
        if (key == null) return;
        float k = p.ScreenHeight / 720f;
        string text = GameTexts.Get(key);
        if (ArabicShaper.ContainsRtl(text)) text = ArabicShaper.Shape(text);
        float h = 56 * k;
        p.DrawSpriteRect(null, new RectangleF(0, 24 * k, p.ScreenWidth, h), new Color(20, 24, 32, 220));
        p.DrawText(text, new Vector2(p.ScreenWidth / 2f, 24 * k + h / 2), 26 * k, Color.White, bold: true, align: TextAlign.Center, valign: TextVAlign.Middle);
    }
}
