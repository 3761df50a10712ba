/*
 * Checks that TryFromJson returns false with an error for numbers a field cannot hold, and still
 * reads finite ones written plainly or as strings.
 */
namespace Tallyfoss.Engine.Tests.Web;

public class JsonRecordsTests
{
    public sealed class Settings
    {
        public float gap = 1;
        public double rate = 1;
        public int count;
    }

    /// <summary>
    /// 1e39 is above the largest float, about 3.4e38, and 1e400 above the largest double, about
    /// 1.8e308; a plain conversion could turn either into infinity.
    /// </summary>
    [Theory]
    [InlineData("{\"gap\": 1e39}")]
    [InlineData("{\"gap\": \"1e39\"}")]
    [InlineData("{\"rate\": 1e400}")]
    [InlineData("{\"rate\": \"Infinity\"}")]
    [InlineData("{\"gap\": \"NaN\"}")]
    public void Numbers_a_field_cannot_hold_are_refused_rather_than_read_as_infinity(string json)
    {
        Assert.False(JsonRecords.TryFromJson<Settings>(json, out _, out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void Finite_numbers_and_numbers_in_strings_still_read()
    {
        Assert.True(JsonRecords.TryFromJson<Settings>("{\"gap\": \"2.5\", \"rate\": -3e10, \"count\": \"4\"}", out var s, out _));
        Assert.Equal((2.5f, -3e10, 4), (s!.gap, s.rate, s.count));
    }
}
