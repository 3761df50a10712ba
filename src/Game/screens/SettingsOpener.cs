using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Put beside a button whose click opens the settings screen (the pause panel's gear).</summary>
public class SettingsOpener : Behaviour
{
    public void Open() => SettingsScreen.Open();
}
