/*
 * Turns the command line into a FloorOptions, checks it and runs the window until it closes
 * itself. Options are read left to right over the defaults, so a repeated one takes its last
 * value. Bad input ends with one line on stderr and exit code 2 before any window is created; a
 * finished run returns 0.
 */
using System.Globalization;

namespace Tallyfoss.Floor;

/// <summary>
/// <c>Tallyfoss.Floor [--mode clear|picture|mix] [--size WxH] [--seconds S] [--overdraw X] [--calls N] [--dump FILE]</c>:
/// a window that draws for S seconds of wall time and writes its figures to FILE (JSON).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var o = new FloorOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index on, so a value is not read again as an option. With no
            // value left the index stays put and the message names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--mode":
                        o.Mode = Next() switch
                        {
                            "clear" => FloorMode.Clear,
                            "picture" => FloorMode.Picture,
                            "mix" => FloorMode.Mix,
                            var m => throw new ArgumentException($"--mode: '{m}' is not clear, picture or mix"),
                        };
                        break;
                    case "--size":
                        var parts = Next().Split('x');
                        o.Width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                        // A size without an x has no second part; the index error this raises is
                        // reported like any other bad value.
                        o.Height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                        break;
                    case "--seconds": o.Seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--overdraw": o.Overdraw = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--calls": o.DrawCalls = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--dump": o.DumpPath = Next(); break;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or IndexOutOfRangeException or OverflowException)
            {
                Console.Error.WriteLine("tallyfoss-floor: " + e.Message);
                return 2;
            }
        }
        // Infinite or NaN seconds would never satisfy the exit test in the game's Update. One call
        // is the least because the background takes one; with just that, or with overdraw up to 1,
        // the mix draws no sprites.
        if (o.Width < 64 || o.Height < 64 || o.DrawCalls < 1 || o.Overdraw < 0 || !double.IsFinite(o.Seconds))
        {
            Console.Error.WriteLine("tallyfoss-floor: size, calls, overdraw or seconds out of range");
            return 2;
        }
        using var game = new FloorGame(o);
        game.Run();
        return 0;
    }
}
