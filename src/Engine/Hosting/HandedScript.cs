using Microsoft.Xna.Framework.Input;

namespace Tallyfoss.Engine;

/// <summary>
/// An input script handed to the running game for one scene (<see cref="Runtime.PlayOnNextScene"/>): from that scene's
/// load its game time starts at zero, the random source at the given seed, and its frames are fixed steps fed by the
/// script, so the scene plays as `--headless --script` plays it from the start. The player's own input is ignored
/// while the script plays (its steps and <see cref="Tail"/> seconds after the last, for the last throw to land); Esc
/// stops it. After that the player has the input back and the frames stay fixed steps until the scene is left.
/// </summary>
public sealed class HandedScript
{
    private bool _escapeWasDown = true; // a key held since before the scene is not a press

    internal HandedScript(InputScript script, int? seed, Action? stopped, double tail)
    {
        Script = script;
        Seed = seed;
        Stopped = stopped;
        Tail = tail;
        Ends = (script.Steps.Count > 0 ? script.Steps[^1].Time : 0) + tail;
    }

    public InputScript Script { get; }

    /// <summary>The random source's seed from the scene's load, or null to leave it as the game sets it.</summary>
    public int? Seed { get; }

    /// <summary>Told when the player stops the script with Esc.</summary>
    public Action? Stopped { get; }

    public double Tail { get; }

    /// <summary>Game time of the scene at which the script gives the input back.</summary>
    public double Ends { get; }

    /// <summary>The scene it was handed for has loaded (before that it waits for the next load).</summary>
    public bool Started { get; internal set; }

    /// <summary>Stopped with Esc, or ended with its scene.</summary>
    public bool Over { get; internal set; }

    /// <summary>The script still drives the input (its scene loaded, not stopped, its last step and tail not yet past).</summary>
    public bool Playing => Started && !Over && Time.timeAsDouble < Ends - 1e-9;

    /// <summary>
    /// The input of this frame given the player's (the devices', or an outer script's): the script's while it plays,
    /// else the player's. An Esc pressed by the player while it plays stops it (<see cref="Stopped"/> is told).
    /// </summary>
    public InputFrame Input(InputFrame player)
    {
        bool escape = player.KeysDown.Contains(Keys.Escape);
        bool pressed = escape && !_escapeWasDown;
        _escapeWasDown = escape;
        if (!Playing) return player;
        if (pressed)
        {
            // the press is the script's stop, not the scene's (nor the next scene's) Esc: it reads as not held until let go
            Engine.Input.SpendUntilReleased(Keys.Escape);
            Runtime.TryCurrent?.StopHanded(this);
            return player;
        }
        return Script.Frame(Time.timeAsDouble);
    }
}
