using System.Globalization;
using Tallyfoss.Soak;

// Plays every scene headless with random input and checks the stored progress after each frame.
//   --frames N          frames to run (default 1000000)
//   --seed N            seed of the input (default 1: runs repeat exactly)
//   --scene-frames N    frames before moving on to the next scene (default 3000)
//   --win-every N       every N frames, win one of world 0's first levels with its committed script (default 0: never)
//   --rss-growth-mb N   fail when the resident memory at the end is more than N MB above the warmed-up reading
long frames = 1_000_000;
int seed = 1, sceneFrames = 3000, winEvery = 0;
double? rssGrowth = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && long.TryParse(args[i + 1], CultureInfo.InvariantCulture, out long f) && f >= 0: frames = f; i++; break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int s): seed = s; i++; break;
        case "--scene-frames" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int n) && n > 0: sceneFrames = n; i++; break;
        case "--win-every" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int w) && w >= 0: winEvery = w; i++; break;
        case "--rss-growth-mb" when i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out double g) && g >= 0: rssGrowth = g; i++; break;
        default:
            Console.Error.WriteLine($"soak: bad option '{args[i]}' (--frames N, --seed N, --scene-frames N, --win-every N, --rss-growth-mb N)");
            return 2;
    }
}
var folder = Directory.CreateTempSubdirectory("tallyfoss-soak").FullName;
try
{
    var report = new SoakRun(seed, folder) { WinEvery = winEvery }.Run(frames, sceneFrames, r => Console.Error.Write($"\r{r}"));
    Console.Error.Write("\r");
    Console.WriteLine(report);
    Console.WriteLine("scenes: " + string.Join(", ", report.Scenes.Order(StringComparer.Ordinal)));
    foreach (var p in report.Problems) Console.WriteLine("  " + p);
    bool grew = rssGrowth is double bound && report.RssEndMb - report.RssWarmMb > bound;
    if (grew) Console.WriteLine(FormattableString.Invariant($"memory grew by {report.RssEndMb - report.RssWarmMb:0} MB after warming up, more than the {rssGrowth:0} MB allowed"));
    if (winEvery > 0 && report.Wins == 0) Console.WriteLine("no level was won: the run did not test what wins keep");
    return report.ProblemCount == 0 && !grew && (winEvery == 0 || report.Wins > 0) ? 0 : 1;
}
finally
{
    Directory.Delete(folder, true);
}
