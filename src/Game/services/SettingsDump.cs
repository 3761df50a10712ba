/*
 * Hands the state dump a "settingsInForce" section through a contributor registered at module
 * load, and passes Section as a delegate, so language, volumes, display and the rest are read when
 * the section is built and not when it is registered.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Adds the settings in force to the state dump: what the player's choices did, beside what is stored.</summary>
public static class SettingsDump
{
#pragma warning disable CA2255 // the game assembly registers its own dump sections before the launcher boots
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => GameLauncher.AddDumpContributor(() => StateDump.Sections["settingsInForce"] = Section);

    private static JsonNode Section()
    {
        // The handler can be gone, or be there without a music source; either way the volume entry
        // becomes null and the rest of the section is still built.
        var music = SoundsHandler.Instance ? SoundsHandler.Instance!.MusicSource : null;
        return new JsonObject
        {
            ["language"] = GameTexts.CurrentLanguage,
            ["musicChannel"] = AudioBackend.MusicVolume,
            ["effectsChannel"] = AudioBackend.EffectsVolume,
            ["musicSourceVolume"] = music ? music!.effectiveVolume : null,
            ["interfaceScale"] = Canvas.InterfaceScale,
            ["shakeStrength"] = CameraShaker.Strength,
            ["noAds"] = AdManager.noAds,
            ["display"] = DisplayControl.Last is { } d ? $"{d.Mode} {d.Width}x{d.Height} vsync {(d.VSync ? "on" : "off")}" : null,
            ["settingsOpen"] = SettingsScreen.Current != null,
            ["replays"] = ReplayRecorder.Current?.Folder,
        };
    }
}
