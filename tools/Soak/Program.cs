using System.Globalization;
using Tallyfoss.Soak;

// Plays every scene headless with random input and checks the stored progress after each frame.
//   --frames N   frames to run (default 1000000)
//   --seed N     seed of the input (default 1: runs repeat exactly)
//   --scene-frames N  frames before moving on to the next scene (default 3000)
long frames = 1_000_000;
int seed = 1, sceneFrames = 3000;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && long.TryParse(args[i + 1], CultureInfo.InvariantCulture, out long f) && f >= 0: frames = f; i++; break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int s): seed = s; i++; break;
        case "--scene-frames" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int n) && n > 0: sceneFrames = n; i++; break;
        default:
            Console.Error.WriteLine($"soak: bad option '{args[i]}' (--frames N, --seed N, --scene-frames N)");
            return 2;
    }
}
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
