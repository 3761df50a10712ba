using System.Buffers.Binary;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// Int and bool arrays kept as one string value of the stored settings: standard Base64 of a type
/// byte followed by the elements, little-endian on every host.
/// <list type="bullet">
/// <item>int array: type 1, then each element as 4 bytes;</item>
/// <item>bool array: type 2, the element count as 4 bytes, then one bit per element, least
/// significant bit first, unused bits of the last byte 0.</item>
/// </list>
/// A corrupt or mistyped value yields one error line and an empty array; the read never repairs or
/// rewrites it.
/// </summary>
public static class StoredArrays
{
    public const byte IntArrayType = 1;
    public const byte BoolArrayType = 2;

    // A count field above this is taken as corruption rather than allocated: the game's longest
    // array has 80 entries, and a damaged count could otherwise ask for gigabytes.
    public const int MaxBoolArrayLength = 1 << 20;

    /// <summary>Where error lines go when a call passes no sink of its own; the engine points this at its log.</summary>
    public static Action<string> ErrorSink { get; set; } = Console.Error.WriteLine;

    public static string EncodeIntArray(ReadOnlySpan<int> values)
    {
        var bytes = new byte[1 + 4 * values.Length];
        bytes[0] = IntArrayType;
        for (int i = 0; i < values.Length; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1 + 4 * i), values[i]);
        }
        return Convert.ToBase64String(bytes);
    }

    public static string EncodeBoolArray(ReadOnlySpan<bool> values)
    {
        var bytes = new byte[5 + (values.Length + 7) / 8];
        bytes[0] = BoolArrayType;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1), values.Length);
        for (int i = 0; i < values.Length; i++)
        {
            if (values[i])
            {
                bytes[5 + i / 8] |= (byte)(1 << (i % 8));
            }
        }
        return Convert.ToBase64String(bytes);
    }

    /// <summary>Decodes a stored int array; <paramref name="key"/> only names it in error lines.</summary>
    public static int[] DecodeIntArray(string key, string stored, Action<string>? error = null)
    {
        if (!TryFromBase64(stored, out byte[] bytes) || bytes.Length < 1 || (bytes.Length - 1) % 4 != 0)
        {
            return Fail<int>("Corrupt preference file for " + key, error);
        }
        if (bytes[0] != IntArrayType)
        {
            return Fail<int>(key + " is not a Int32 array", error);
        }
        var values = new int[(bytes.Length - 1) / 4];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1 + 4 * i));
        }
        return values;
    }

    /// <summary>
    /// Decodes a stored bool array; <paramref name="key"/> only names it in error lines. Elements the
    /// count asks for beyond the stored bits read false.
    /// </summary>
    public static bool[] DecodeBoolArray(string key, string stored, Action<string>? error = null)
    {
        if (!TryFromBase64(stored, out byte[] bytes) || bytes.Length < 5)
        {
            return Fail<bool>("Corrupt preference file for " + key, error);
        }
        if (bytes[0] != BoolArrayType)
        {
            return Fail<bool>(key + " is not a boolean array", error);
        }
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1));
        if (count < 0 || count > MaxBoolArrayLength)
        {
            return Fail<bool>("Corrupt preference file for " + key, error);
        }
        var values = new bool[count];
        int storedBits = (bytes.Length - 5) * 8;
        for (int i = 0; i < count && i < storedBits; i++)
        {
            values[i] = (bytes[5 + i / 8] & (1 << (i % 8))) != 0;
        }
        return values;
    }

    /// <summary>The stored int array of <paramref name="key"/>, or <paramref name="defaultSize"/> copies of <paramref name="defaultValue"/> when the key is absent.</summary>
    public static int[] GetIntArray(ISettings store, string key, int defaultValue, int defaultSize, Action<string>? error = null)
    {
        if (!store.HasKey(key))
        {
            return Filled(defaultValue, defaultSize);
        }
        return DecodeIntArray(key, store.GetString(key), error);
    }

    /// <summary>The stored bool array of <paramref name="key"/>, or <paramref name="defaultSize"/> copies of <paramref name="defaultValue"/> when the key is absent.</summary>
    public static bool[] GetBoolArray(ISettings store, string key, bool defaultValue, int defaultSize, Action<string>? error = null)
    {
        if (!store.HasKey(key))
        {
            return Filled(defaultValue, defaultSize);
        }
        return DecodeBoolArray(key, store.GetString(key), error);
    }

    /// <summary>Replaces the value of <paramref name="key"/> with <paramref name="values"/>; true when stored.</summary>
    public static bool SetIntArray(ISettings store, string key, int[] values, Action<string>? error = null)
    {
        ArgumentNullException.ThrowIfNull(values);
        return Store(store, key, EncodeIntArray(values), error);
    }

    /// <summary>Replaces the value of <paramref name="key"/> with <paramref name="values"/>; true when stored.</summary>
    public static bool SetBoolArray(ISettings store, string key, bool[] values, Action<string>? error = null)
    {
        ArgumentNullException.ThrowIfNull(values);
        return Store(store, key, EncodeBoolArray(values), error);
    }

    private static bool Store(ISettings store, string key, string encoded, Action<string>? error)
    {
        try
        {
            store.SetString(key, encoded);
            return true;
        }
        catch (Exception e) when (e is not ArgumentNullException)
        {
            (error ?? ErrorSink)("Could not store " + key + ": " + e.Message);
            return false;
        }
    }

    private static bool TryFromBase64(string stored, out byte[] bytes)
    {
        try
        {
            bytes = Convert.FromBase64String(stored);
            return true;
        }
        catch (FormatException)
        {
            bytes = [];
            return false;
        }
    }

    private static T[] Fail<T>(string line, Action<string>? error)
    {
        (error ?? ErrorSink)(line);
        return [];
    }

    private static T[] Filled<T>(T value, int size)
    {
        var values = new T[Math.Max(0, size)];
        Array.Fill(values, value);
        return values;
    }
}
