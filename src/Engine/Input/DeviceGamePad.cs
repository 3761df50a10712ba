using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Tallyfoss.Engine;

/// <summary>The first connected gamepad, read through MonoGame. A pad that fails to read counts as none.</summary>
public sealed class DeviceGamePad : IGamePad
{
    private bool _failed;

    private static readonly (Buttons, PadButton)[] s_buttons =
    {
        (Buttons.A, PadButton.A), (Buttons.B, PadButton.B), (Buttons.X, PadButton.X), (Buttons.Y, PadButton.Y),
        (Buttons.Start, PadButton.Start), (Buttons.Back, PadButton.Back),
        (Buttons.LeftShoulder, PadButton.LeftShoulder), (Buttons.RightShoulder, PadButton.RightShoulder),
        (Buttons.DPadUp, PadButton.DPadUp), (Buttons.DPadDown, PadButton.DPadDown),
        (Buttons.DPadLeft, PadButton.DPadLeft), (Buttons.DPadRight, PadButton.DPadRight),
    };

    public void Read(GamePadFrame into)
    {
        into.Clear();
        if (_failed) return;
        try
        {
            var s = GamePad.GetState(PlayerIndex.One);
            if (!s.IsConnected) return;
            // MonoGame's sticks are already y up, with its own dead zone applied
            into.Stick = s.ThumbSticks.Left;
            foreach (var (b, ours) in s_buttons)
                if (s.IsButtonDown(b)) into.Buttons.Add(ours);
        }
        catch (Exception e)
        {
            _failed = true;
            Log.Warning("gamepad: cannot be read, playing without it: " + e.Message);
        }
    }
}
