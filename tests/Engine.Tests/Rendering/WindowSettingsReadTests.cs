/*
 * Runs the same texts through WindowSettings.Parse and the generated serializer, with the
 * serializer as the reference, so no expected settings are written out by hand. For each text both
 * must give equal settings or both must refuse it. A second test goes round the other way:
 * settings the serializer writes must come back equal through Parse.
 */
using System.Text.Json;

namespace Tallyfoss.Engine.Tests.Rendering;

/// <summary>window.json is read by hand at start-up and written by the generated serializer: the two must agree on every file.</summary>
public class WindowSettingsReadTests
{
    /// <summary>
    /// The cases cover missing, miscased, unknown and repeated properties, a byte order mark, 1600
    /// written as 1600.0 or 1.6e3, wrong types and trailing content. None says whether it is
    /// accepted: the serializer decides that when the test runs.
    /// </summary>
    [Theory]
    [InlineData("{\"width\": 1600, \"height\": 900, \"fullscreen\": true}")]
    [InlineData("{\n  \"width\": 1280,\n  \"height\": 720,\n  \"fullscreen\": false\n}")]
    [InlineData("{}")]
    [InlineData("{\"height\": 500}")]
    [InlineData("{\"Width\": 1600, \"FULLSCREEN\": true}")]
    [InlineData("{\"width\": 1600, \"extra\": {\"a\": [1, 2, {\"b\": null}]}, \"more\": \"x\"}")]
    [InlineData("{\"width\": 1600, \"width\": 800}")]
    [InlineData("{\"fullscreen\": true, \"fullscreen\": false}")]
    [InlineData("null")]
    [InlineData("  null  ")]
    [InlineData("\uFEFF{\"width\": 1600}")]
    [InlineData("{\"width\": 1600.0}")]
    [InlineData("{\"width\": 1.6e3}")]
    [InlineData("{\"width\": -5}")]
    [InlineData("{\"width\": 99999999999}")]
    [InlineData("{\"width\": \"1600\"}")]
    [InlineData("{\"width\": null}")]
    [InlineData("{\"fullscreen\": 1}")]
    [InlineData("{\"fullscreen\": \"true\"}")]
    [InlineData("{\"fullscreen\": null}")]
    [InlineData("{\"width\": 1600,}")]
    [InlineData("{\"width\": 1600 /* wide */}")]
    [InlineData("{\"width\": 1600} {}")]
    [InlineData("{\"width\": 1600} x")]
    [InlineData("[]")]
    [InlineData("1280")]
    [InlineData("\"1280x720\"")]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("{\"width\": 1600")]
    public void A_file_reads_as_the_serializer_reads_it(string text)
    {
        WindowSettings? expected = null, read = null;
        Exception? expectedError = null, error = null;
        // Each reader has its own try, so a refusal by one still lets the other run. A refused
        // text leaves its result null, which is why the errors are compared as well as the values.
        try { expected = JsonSerializer.Deserialize(text, WindowSettingsJson.Default.WindowSettings); }
        catch (Exception e) { expectedError = e; }
        try { read = WindowSettings.Parse(text); }
        catch (Exception e) { error = e; }

        // a refused file is a JsonException either way (the reader's own kind of it is internal to the library)
        Assert.Equal(expectedError == null, error == null);
        if (expectedError != null) Assert.IsAssignableFrom<JsonException>(error);
        Assert.Equal(expected, read);
    }

    [Fact]
    public void What_is_saved_reads_back()
    {
        foreach (var s in new[] { new WindowSettings(), new WindowSettings(1920, 1080, true), new WindowSettings(640, 360, false) })
            Assert.Equal(s, WindowSettings.Parse(JsonSerializer.Serialize(s, WindowSettingsJson.Default.WindowSettings)));
    }
}
