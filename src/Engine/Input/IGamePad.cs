namespace Tallyfoss.Engine;

/// <summary>A gamepad as a host polls it once a frame. The window reads the real one; tests give their own states.</summary>
public interface IGamePad
{
    /// <summary>Fills <paramref name="into"/> with the pad's state now (left empty when no pad is connected).</summary>
    void Read(GamePadFrame into);
}
