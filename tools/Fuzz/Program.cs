using System.Globalization;
using Tallyfoss.Fuzz;

// Fuzzes the game's readers of outside input. Without options: every target, 100000 mutated inputs each.
//   --target NAME   one target (settings, arrays, level, scene, template, script)
//   --inputs N      mutated inputs per target (the corpus is always fed first)
//   --seed N        seed of the mutations (default 1: runs repeat exactly)
//   --trace         print the whole stack of each crash
//   --save          write failing inputs into the target's corpus folder as regression cases
//   --libfuzzer NAME  run one target under libFuzzer (SharpFuzz's driver and an instrumented build)
var targets = Targets.All();
string? only = null;
int inputs = 100_000, seed = 1;
bool save = false, trace = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--target" when i + 1 < args.Length: only = args[++i]; break;
        case "--inputs" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int n) && n >= 0: inputs = n; i++; break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int s): seed = s; i++; break;
        case "--save": save = true; break;
        case "--trace": trace = true; break;
        case "--libfuzzer" when i + 1 < args.Length:
        {
            var t = targets.FirstOrDefault(x => x.Name == args[i + 1]);
            if (t == null) { Console.Error.WriteLine($"fuzz: no target '{args[i + 1]}'"); return 2; }
            t.Setup();
            SharpFuzz.Fuzzer.LibFuzzer.Run(span => t.Run(span));
            return 0;
        }
        default:
            Console.Error.WriteLine($"fuzz: bad option '{args[i]}' (--target NAME, --inputs N, --seed N, --trace, --save, --libfuzzer NAME)");
            return 2;
    }
}
if (only != null && targets.All(t => t.Name != only))
{
    Console.Error.WriteLine($"fuzz: no target '{only}' ({string.Join(", ", targets.Select(t => t.Name))})");
    return 2;
}
string? root = FuzzRunner.CorpusRoot();
if (root == null) Console.Error.WriteLine("fuzz: tests/fuzz not found; starting from empty corpora");

void Save(FuzzFailure f)
{
    Console.WriteLine($"  {f.Kind}: {(trace ? f.Message : f.Message.Split('\n')[0])}");
    if (!save || root == null) return;
    var dir = Path.Combine(root, f.Target);
    Directory.CreateDirectory(dir);
    var name = $"found-{f.Kind}-{Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(f.Input))[..12].ToLowerInvariant()}";
    File.WriteAllBytes(Path.Combine(dir, name), f.Input);
    Console.WriteLine($"  saved as {Path.Combine(dir, name)}");
}
FuzzRunner.OnHang(Save);

int failures = 0;
foreach (var target in targets.Where(t => only == null || t.Name == only))
{
    var corpus = root != null ? FuzzRunner.LoadCorpus(Path.Combine(root, target.Name)) : new List<byte[]>();
    var report = FuzzRunner.Run(target, corpus, inputs, seed, hangLimit: TimeSpan.FromSeconds(10), onFailure: Save,
        progress: n => Console.Error.Write($"\r{target.Name} {n}"));
    Console.Error.Write("\r");
    Console.WriteLine(report);
    failures += report.Failures.Count;
}
return failures == 0 ? 0 : 1;
