using Microsoft.Xna.Framework.Input;

namespace Tallyfoss.Engine;

/// <summary>
/// The keyboard as the window's key events tell it, turned into one set of keys per frame. A key
/// pressed and released between two frames is down for exactly one frame, so a tap shorter than a
/// frame still counts once; a key let go and pressed again between two frames is reported up for
/// a frame, then down, so the second press counts too.
/// </summary>
public sealed class KeyEvents
{
    private readonly HashSet<Keys> _held = new();
    private readonly HashSet<Keys> _pressed = new();
    private readonly HashSet<Keys> _released = new();
    private readonly HashSet<Keys> _reported = new();
    private readonly HashSet<Keys> _deferred = new();

    /// <summary>A key went down (repeats of a held key change nothing).</summary>
    public void Down(Keys key)
    {
        if (_held.Add(key)) _pressed.Add(key);
    }

    /// <summary>A key went up.</summary>
    public void Up(Keys key)
    {
        if (_held.Remove(key)) _released.Add(key);
    }

    /// <summary>Every held key goes up (the window lost the keyboard: its releases may never come).</summary>
    public void ReleaseAll()
    {
        _released.UnionWith(_held);
        _held.Clear();
    }

    /// <summary>Fills <paramref name="keys"/> with this frame's keys and starts the next frame.</summary>
    public void NextFrame(HashSet<Keys> keys)
    {
        keys.Clear();
        keys.UnionWith(_held);
        keys.UnionWith(_pressed);
        keys.UnionWith(_deferred);
        _deferred.Clear();
        foreach (var k in _released)
        {
            // down last frame, up and down again since: show the release now, the new press next frame
            if (_reported.Contains(k) && _pressed.Contains(k) && keys.Remove(k)) _deferred.Add(k);
        }
        _pressed.Clear();
        _released.Clear();
        _reported.Clear();
        _reported.UnionWith(keys);
    }
}
