using System.Text.Json.Serialization;

namespace Tallyfoss.Engine;

/// <summary>window.json's reading and writing, generated at build time (no reflection at start-up).</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowSettings))]
internal sealed partial class WindowSettingsJson : JsonSerializerContext;
