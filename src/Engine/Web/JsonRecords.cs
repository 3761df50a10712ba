using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tallyfoss.Engine;

/// <summary>
/// Plain records to and from JSON: public fields matched to keys letter for letter (case counts);
/// a missing key leaves the field at its default, an unknown key is ignored.
/// </summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = false,
    };

    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, s_options);

    /// <summary>Like <see cref="FromJson{T}"/> but never throws: false and a message on bad input.</summary>
    public static bool TryFromJson<T>(string json, out T? value, out string? error)
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(json, s_options);
            error = value == null ? "empty document" : null;
            return value != null;
        }
        catch (JsonException e)
        {
            value = default;
            error = e.Message;
            return false;
        }
        catch (NotSupportedException e)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    public static string ToJson<T>(T value, bool indented = false)
        => JsonSerializer.Serialize(value, indented ? new JsonSerializerOptions(s_options) { WriteIndented = true } : s_options);
}
