using System.Text.Json.Serialization;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The record files read at start-up (remote parameters, promotion lists, the advert network's settings),
/// read through code generated at build time under the same rules as every record file.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameConfig))]
[JsonSerializable(typeof(GIFCTAList))]
[JsonSerializable(typeof(LocalAds.AdNetworkSettings))]
internal sealed partial class GameRecordsJson : JsonSerializerContext
{
    public static GameRecordsJson Records { get; } = new(JsonRecords.NewOptions());
}
