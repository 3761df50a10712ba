using System.Runtime.CompilerServices;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Adds the promotion slots (what each shows, or why not) to the state dump.</summary>
public static class PromoStateDump
{
#pragma warning disable CA2255 // registered when the game assembly loads, before the launcher boots
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => GameLauncher.AddDumpContributor(() => StateDump.Sections["promotions"] = GifAdsManager.DumpSlots);
}
