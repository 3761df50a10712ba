namespace Tallyfoss.Engine.Storage;

/// <summary>
/// A key-value store of 32-bit integers and strings. A key holds one value of either kind;
/// a read of the other kind sees the default, except that an int read of a number written as
/// text (<c>"1234"</c>) sees the number.
/// </summary>
public interface ISettings
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);
}
