/*
 * Compares two readers of the same command line: CommandLineValues.ReadPlain, which handles simple
 * forms and returns null for the rest, and Program.ReadFull, the full parser. One theory requires
 * equal results wherever the plain reader accepts a line; the other tests require null for forms
 * it must leave alone.
 */
using System.Reflection;

namespace Tallyfoss.Game.Tests.cli;

/// <summary>A command line read without the full parser must come out exactly as the full parser reads it.</summary>
public class CommandLineValuesTests
{
    /// <summary>
    /// Reading does not judge whether a value is usable: "--size 12" and "--scene ../x" are read by
    /// both here, though a real run refuses such values with code 2. The empty line must give a
    /// result too, not null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("--scene MainMenu --windowed --size 1280x720 --until 0.5 --no-ads --data-dir /tmp/d --state-dir /tmp/s --dump-state /tmp/x.json")]
    [InlineData("--headless --world 2 --level 14 --seed 123 --script a.txt --until 16.25 --now 2026-05-01T09:00:00Z")]
    [InlineData("--world +3 --seed 2147483647 --until 1e3 --language Français --fullscreen")]
    [InlineData("--until NaN --headless")]
    [InlineData("--replay r.txt --fast --trace t.log --quit-key F10 --screenshot 'a b.png'")]
    [InlineData("--daily 2026-05-01 --size 12 --scene ../x")]
    public void A_plain_command_line_reads_as_the_full_parser_reads_it(string line)
    {
        var args = Words(line);
        var plain = CommandLineValues.ReadPlain(args);
        // A null return means the full parser accepted the line, so there is a valid result to
        // compare with.
        Assert.Null(Program.ReadFull(args, out var full));
        Assert.NotNull(plain);
        // Reflection brings a newly added public field into the comparison by itself. Equals
        // treats two NaN values as equal, which == would not, so the "--until NaN" row can pass.
        foreach (var field in typeof(CommandLineValues).GetFields(BindingFlags.Public | BindingFlags.Instance))
            Assert.True(Equals(field.GetValue(full), field.GetValue(plain)), $"{field.Name}: {field.GetValue(full)} read as {field.GetValue(plain)}");
        // Sorting both sides leaves the order in which each reader noted the options out of the
        // comparison.
        Assert.Equal(full!.Given.Order(StringComparer.Ordinal), plain!.Given.Order(StringComparer.Ordinal));
    }

    // what the plain reading leaves to the full parser: its words, its errors and its forms
    [Theory]
    [InlineData("--help")]
    [InlineData("--editor")]
    [InlineData("--editor level.json --windowed")]
    [InlineData("--size=1280x720")]
    [InlineData("--seed 1 --seed 2")]
    [InlineData("--seed -5")]
    [InlineData("--seed x")]
    [InlineData("--world 1.5")]
    [InlineData("--until soon")]
    [InlineData("--windowed true")]
    [InlineData("--scene")]
    [InlineData("--scene --headless")]
    [InlineData("@options.rsp")]
    [InlineData("--prove-daily 2026-05-01 --opened 3")]
    [InlineData("--Headless")]
    [InlineData("-- --headless")]
    public void Anything_but_a_plain_command_line_goes_to_the_full_parser(string line)
        => Assert.Null(CommandLineValues.ReadPlain(Words(line)));

    /// <summary>
    /// The empty string is still an argument, so the option does have a value here, unlike the
    /// "--scene" row above.
    /// </summary>
    [Fact]
    public void An_empty_value_goes_to_the_full_parser()
        => Assert.Null(CommandLineValues.ReadPlain(["--trace", ""]));

    // words split at spaces, a quoted part kept whole
    private static string[] Words(string line)
        => System.Text.RegularExpressions.Regex.Matches(line, "'[^']*'|\\S+").Select(m => m.Value.Trim('\'')).ToArray();
}
