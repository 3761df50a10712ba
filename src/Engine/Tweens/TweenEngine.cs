/*
 * Keeps the running tweens and steps each one in Tick. Tweens reach it through Add, which parks
 * those created during a tick in a second list until the pass is over. Finished or killed tweens
 * only turn inactive; the next Tick drops them, so the queries skip inactive entries and look in
 * both lists.
 */
namespace Tallyfoss.Engine;

/// <summary>Runs every tween once per frame, after the timed calls and sequences.</summary>
public sealed class TweenEngine : IFrameService
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private bool _ticking;

    /// <summary>
    /// Looked up in the current runtime's services, not held in a static field, so each runtime
    /// gets its own engine, made on first use.
    /// </summary>
    public static TweenEngine Instance
    {
        get
        {
            var rt = Runtime.Current;
            foreach (var s in rt.Services) if (s is TweenEngine t) return t;
            var engine = new TweenEngine();
            rt.Services.Add(engine);
            return engine;
        }
    }

    public int ActiveCount => _tweens.Count(t => t.IsActive) + _added.Count(t => t.IsActive);

    internal Tween Add(Tween t)
    {
        if (_ticking) _added.Add(t); else _tweens.Add(t);
        return t;
    }

    public void Tick(float dt, float unscaledDt)
    {
        _ticking = true;
        try
        {
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                // An exception from a setter or callback ends that tween alone; the rest still
                // step.
                try { t.Step(dt, unscaledDt); }
                catch (Exception e) { t.Kill(); Log.Exception(e, "tween"); }
            }
        }
        finally { _ticking = false; }
        _tweens.RemoveAll(static t => !t.IsActive);
        if (_added.Count > 0) { _tweens.AddRange(_added); _added.Clear(); }
    }

    /// <summary>Stops every tween of a target (optionally finishing them first).</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        // Works on a copy because Complete runs callbacks, which may add tweens to these lists.
        foreach (var t in _tweens.Concat(_added).ToArray())
        {
            if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            if (complete) t.Complete(); else t.Kill();
            n++;
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens) if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        foreach (var t in _added) if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }
}
