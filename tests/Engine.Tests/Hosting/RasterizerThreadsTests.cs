/*
 * Checks how many threads RasterizerThreads picks for a window and that the choice lands in the C
 * library's environment. The count is tested as plain arithmetic through For; ChooseFor is tested
 * by reading the variable back with native calls, which change the whole test process and so are
 * undone at the end.
 */
using System.Runtime.InteropServices;

namespace Tallyfoss.Engine.Tests.Hosting;

public class RasterizerThreadsTests
{
    /// <summary>
    /// The counts grow by about one per million pixels: 1920x1080 is 2.07 million and gives 2,
    /// 2560x1440 is 3.69 million and gives 4. The cores cap the result, and it does not fall below
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 15, 1)]
    [InlineData(1280, 800, 15, 1)]
    [InlineData(1920, 1080, 15, 2)]
    [InlineData(2560, 1440, 15, 4)]
    [InlineData(3840, 2160, 15, 8)]
    [InlineData(3840, 2160, 4, 4)] // never more than the cores
    [InlineData(7680, 4320, 1, 1)]
    [InlineData(0, 0, 0, 1)] // nonsense still gives a working count
    public void The_thread_count_follows_the_windows_pixels_within_the_cores(int w, int h, int cores, int expected) =>
        Assert.Equal(expected, RasterizerThreads.For(w, h, cores));

    /// <summary>
    /// Returns a pointer because the C library owns the text; a string return type would make the
    /// marshaller free it.
    /// </summary>
    [DllImport("libc")]
    private static extern IntPtr getenv(string name);

    [DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    private static extern int unsetenv(string name);

    /// <summary>
    /// An unset variable gives a null pointer and so null here, which the cleanup below relies on
    /// to tell unset from empty.
    /// </summary>
    private static string? Native() => Marshal.PtrToStringUTF8(getenv(RasterizerThreads.Variable));

    [Fact]
    public void The_choice_reaches_the_native_environment_and_a_value_the_player_set_wins()
    {
        if (!OperatingSystem.IsLinux()) return;
        var before = Native();
        try
        {
            unsetenv(RasterizerThreads.Variable);
            Assert.Equal("2", RasterizerThreads.ChooseFor(1920, 1080));
            // what the GL driver reads is the C library's environment, not .NET's copy of it
            Assert.Equal("2", Native());

            // 7 is not what this window size would get by itself (1), so the answer can only come
            // from the value already set.
            setenv(RasterizerThreads.Variable, "7", 1);
            Assert.Equal("7", RasterizerThreads.ChooseFor(1280, 720));
            Assert.Equal("7", Native());
        }
        finally
        {
            if (before == null) unsetenv(RasterizerThreads.Variable);
            else setenv(RasterizerThreads.Variable, before, 1);
        }
    }
}
