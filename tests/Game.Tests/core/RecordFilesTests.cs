using System.Text.Json;
using Tallyfoss.Engine;
using Tallyfoss.Game.LocalAds;

namespace Tallyfoss.Game.Tests.core;

/// <summary>
/// The record files read at start-up go through generated code: they must be read by the very rules
/// every record file is (the reflection reading is the reference).
/// </summary>
public class RecordFilesTests
{
    [Theory]
    [InlineData("""{ "adGap1": 4, "AdGap1": 9, "const1": "1.5", "useIAP": true, "World2ReqStars": 30, "unknown": [1] }""")]
    [InlineData("""{ /* a comment */ "bannerLevel": 3, "const1": 2.25, }""")]
    [InlineData("""{ "const1": 1e39 }""")]
    [InlineData("""{ "const1": "1e39" }""")]
    [InlineData("""{ "adGap1": 1.5 }""")]
    [InlineData("""{ "adGap1": "many" }""")]
    [InlineData("""[ 1 ]""")]
    public void RemoteParametersReadAsEveryRecordIs(string json)
        => Assert.Equal(Read<GameConfig>(json, null), Read(json, GameRecordsJson.Records.GameConfig));

    [Theory]
    [InlineData("""{ "_list": [ { "CTA_android_Url": "market://x", "GIFUrl": "http://a/b.gif" }, null ] }""")]
    [InlineData("""{ "_list": null }""")]
    [InlineData("""{ "_List": [ {} ] }""")]
    [InlineData("""{ "_list": [ { "GIFUrl": 5 } ] }""")]
    public void PromotionListsReadAsEveryRecordIs(string json)
        => Assert.Equal(Read<GIFCTAList>(json, null), Read(json, GameRecordsJson.Records.GIFCTAList));

    [Theory]
    [InlineData("""{ "networkCode": "123456789", "loadSeconds": "0.5", "parametersMaxBytes": 1000 }""")]
    [InlineData("""{ "loadSeconds": 1e39 }""")]
    public void AdvertSettingsReadAsEveryRecordIs(string json)
        => Assert.Equal(Read<AdNetworkSettings>(json, null), Read(json, GameRecordsJson.Records.AdNetworkSettings));

    /// <summary>The record as the reflection reading writes it back (its fields), or the error's kind.</summary>
    private static string Read<T>(string json, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>? type)
    {
        if (!JsonRecords.TryFromJson(json, type, out var value, out var error)) return "refused: " + (error == null ? "empty" : "error");
        return JsonRecords.ToJson(value);
    }
}
