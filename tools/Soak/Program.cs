/*
 * Turns the command line into one SoakRun in a temporary folder, and its report into an exit code:
 * 0 for a clean run, 1 for a failed one, 2 for a bad command line. The options are checked before
 * the folder is made. Progress and usage errors go to standard error, the report to standard
 * output.
 */
using System.CommandLine;
using Tallyfoss.Soak;

// Plays every scene headless with random input and checks the stored progress after each frame.
var framesOption = new Option<long>("--frames") { Description = "Frames to run (default 1000000)", HelpName = "N", DefaultValueFactory = _ => 1_000_000 };
var seedOption = new Option<int>("--seed") { Description = "Seed of the input (default 1: runs repeat exactly)", HelpName = "N", DefaultValueFactory = _ => 1 };
var sceneFramesOption = new Option<int>("--scene-frames") { Description = "Frames before moving on to the next scene (default 3000)", HelpName = "N", DefaultValueFactory = _ => 3000 };
var winEveryOption = new Option<int>("--win-every") { Description = "Every N frames, win one of world 0's first levels with its committed script (default 0: never)", HelpName = "N", DefaultValueFactory = _ => 0 };
var rssGrowthOption = new Option<double?>("--rss-growth-mb") { Description = "Fail when the resident memory at the end is more than N MB above the warmed-up reading", HelpName = "N" };
var command = new RootCommand("Plays every scene headless with random input and checks the stored progress after each frame.")
{
    framesOption, seedOption, sceneFramesOption, winEveryOption, rssGrowthOption,
};
var parsed = command.Parse(args);
if (args.Any(a => a is "--help" or "-h" or "-?")) return parsed.Invoke();
if (parsed.Errors.Count > 0)
{
    foreach (var e in parsed.Errors) Console.Error.WriteLine($"soak: {e.Message}");
    Console.Error.WriteLine("Try 'soak --help'.");
    return 2;
}
long frames = parsed.GetValue(framesOption);
int seed = parsed.GetValue(seedOption), sceneFrames = parsed.GetValue(sceneFramesOption);
if (frames < 0) { Console.Error.WriteLine("soak: --frames must be 0 or more"); return 2; }
int winEvery = parsed.GetValue(winEveryOption);
double? rssGrowth = parsed.GetValue(rssGrowthOption);
// SoakRun takes the frame number modulo this to time its scene changes, so zero can't be let
// through.
if (sceneFrames < 1) { Console.Error.WriteLine("soak: --scene-frames must be 1 or more"); return 2; }
if (winEvery < 0) { Console.Error.WriteLine("soak: --win-every must be 0 or more"); return 2; }
// An option left out is null, and null < 0 is false, so a run without a limit passes.
if (rssGrowth < 0) { Console.Error.WriteLine("soak: --rss-growth-mb must be 0 or more"); return 2; }
var folder = Directory.CreateTempSubdirectory("tallyfoss-soak").FullName;
try
{
    var report = new SoakRun(seed, folder) { WinEvery = winEvery }.Run(frames, sceneFrames, r => Console.Error.Write($"\r{r}"));
    Console.Error.Write("\r");
    Console.WriteLine(report);
    Console.WriteLine("scenes: " + string.Join(", ", report.Scenes.Order(StringComparer.Ordinal)));
    // The list stops at 50 entries while ProblemCount goes on counting, which is why the exit code
    // uses the count.
    foreach (var p in report.Problems) Console.WriteLine("  " + p);
    // Without the option there is no bound and this is false. With a bound of 30, going from 300
    // to 330 MB passes and 331 fails.
    bool grew = rssGrowth is double bound && report.RssEndMb - report.RssWarmMb > bound;
    if (grew) Console.WriteLine(FormattableString.Invariant($"memory grew by {report.RssEndMb - report.RssWarmMb:0} MB after warming up, more than the {rssGrowth:0} MB allowed"));
    if (winEvery > 0 && report.Wins == 0) Console.WriteLine("no level was won: the run did not test what wins keep");
    // When wins were asked for, a run without one fails too, even if no rule was broken.
    return report.ProblemCount == 0 && !grew && (winEvery == 0 || report.Wins > 0) ? 0 : 1;
}
finally
{
    Directory.Delete(folder, true);
}
