using System.CommandLine;
using Tallyfoss.Soak;

// Plays every scene headless with random input and checks the stored progress after each frame.
var framesOption = new Option<long>("--frames") { Description = "Frames to run (default 1000000)", HelpName = "N", DefaultValueFactory = _ => 1_000_000 };
var seedOption = new Option<int>("--seed") { Description = "Seed of the input (default 1: runs repeat exactly)", HelpName = "N", DefaultValueFactory = _ => 1 };
var sceneFramesOption = new Option<int>("--scene-frames") { Description = "Frames before moving on to the next scene (default 3000)", HelpName = "N", DefaultValueFactory = _ => 3000 };
var command = new RootCommand("Plays every scene headless with random input and checks the stored progress after each frame.")
{
    framesOption, seedOption, sceneFramesOption,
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
if (sceneFrames < 1) { Console.Error.WriteLine("soak: --scene-frames must be 1 or more"); return 2; }
var folder = Directory.CreateTempSubdirectory("tallyfoss-soak").FullName;
try
{
    var report = new SoakRun(seed, folder).Run(frames, sceneFrames, r => Console.Error.Write($"\r{r}"));
    Console.Error.Write("\r");
    Console.WriteLine(report);
    Console.WriteLine("scenes: " + string.Join(", ", report.Scenes.Order(StringComparer.Ordinal)));
    foreach (var p in report.Problems) Console.WriteLine("  " + p);
    return report.ProblemCount == 0 ? 0 : 1;
}
finally
{
    Directory.Delete(folder, true);
}
