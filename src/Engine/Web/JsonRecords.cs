using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tallyfoss.Engine;

/// <summary>
/// Plain records to and from JSON: public fields matched to keys letter for letter (case counts);
/// a missing key leaves the field at its default, an unknown key is ignored. A number too large for
/// its field (1e39 for a float) is refused rather than read as infinity.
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
        Converters = { new FiniteSingle(), new FiniteDouble() },
    };

    private sealed class FiniteSingle : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            double d = ReadNumber(ref reader);
            float f = (float)d;
            return float.IsFinite(f) ? f : throw new JsonException($"{d.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a number a float can hold");
        }

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    private sealed class FiniteDouble : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadNumber(ref reader);

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    // a number, or a number in a string (the records read numbers from strings too); never infinite or NaN
    private static double ReadNumber(ref Utf8JsonReader reader)
    {
        double d;
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (!reader.TryGetDouble(out d)) throw new JsonException("a number out of range");
        }
        else if (reader.TokenType == JsonTokenType.String && double.TryParse(reader.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double s)) d = s;
        else throw new JsonException("expected a number");
        return double.IsFinite(d) ? d : throw new JsonException("expected a finite number");
    }

    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, s_options);

    /// <summary>
    /// A copy of the options records are read with, for a generated context of a caller's own record types
    /// (<c>new MyRecordsJson(JsonRecords.NewOptions())</c>): the same rules, without reflection at run time.
    /// </summary>
    public static JsonSerializerOptions NewOptions() => new(s_options) { TypeInfoResolver = null };

    /// <summary><see cref="FromJson{T}"/> through generated code (<paramref name="type"/> from a context over <see cref="NewOptions"/>).</summary>
    public static T? FromJson<T>(string json, JsonTypeInfo<T> type) => JsonSerializer.Deserialize(json, type);

    /// <summary>Like <see cref="FromJson{T}"/> but never throws: false and a message on bad input.</summary>
    public static bool TryFromJson<T>(string json, out T? value, out string? error) => TryFromJson(json, null, out value, out error);

    /// <summary><see cref="TryFromJson{T}(string, out T, out string)"/> through generated code.</summary>
    public static bool TryFromJson<T>(string json, JsonTypeInfo<T>? type, out T? value, out string? error)
    {
        try
        {
            value = type != null ? JsonSerializer.Deserialize(json, type) : JsonSerializer.Deserialize<T>(json, s_options);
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
