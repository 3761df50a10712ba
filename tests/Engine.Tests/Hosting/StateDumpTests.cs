/*
 * Registers a section of awkward numbers with StateDump, writes the dump and reads it back with a
 * strict JSON parser. JSON has no literal for infinity or NaN, so these must arrive as strings
 * while finite values stay numbers.
 */
using System.Text.Json;
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine.Tests.Hosting;

public class StateDumpTests
{
    [Fact]
    public void Values_that_are_not_finite_are_written_as_text_instead_of_failing_the_dump()
    {
        using var f = new EngineFixture();
        using var dir = new Storage.TempDirectory();
        // Vectors are expected as arrays of their components. Doubling float.MaxValue overflows to
        // infinity, and the boxed short covers a small integer type.
        StateDump.Sections["bad numbers"] = () => new object[]
        {
            new Vector2(float.PositiveInfinity, 1), new Vector3(0, float.NaN, 2), double.NegativeInfinity, float.MaxValue * 2, (short)3,
        };
        try
        {
            string path = dir.File("dump.json");
            StateDump.Write(path);
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var bad = doc.RootElement.GetProperty("bad numbers");
            Assert.Equal("Infinity", bad[0][0].GetString());
            Assert.Equal(1, bad[0][1].GetDouble());
            Assert.Equal("NaN", bad[1][1].GetString());
            Assert.Equal("-Infinity", bad[2].GetString());
            Assert.Equal("Infinity", bad[3].GetString());
            Assert.Equal(3, bad[4].GetDouble());
        }
        finally { StateDump.Sections.Remove("bad numbers"); }
    }
}
