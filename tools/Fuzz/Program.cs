/*
 * Command line of the fuzzer: picks targets, runs each over its corpus and then over mutated
 * inputs, and prints one report line per target. With --libfuzzer it hands a single target to that
 * driver instead and skips the corpus and mutation loop. Save is the shared failure handler, used
 * both for ordinary failures and for hangs. The exit code is 0 for no failures, 1 for some and 2
 * for bad usage; a hang ends the process with 3 from the watchdog.
 */
using System.CommandLine;
using Tallyfoss.Fuzz;

// Fuzzes the game's readers of outside input. Without options: every target, 100000 mutated inputs each.
var targets = Targets.All();
var targetOption = new Option<string?>("--target") { Description = $"Only this target ({string.Join(", ", targets.Select(t => t.Name))})", HelpName = "NAME" };
var inputsOption = new Option<int>("--inputs") { Description = "Mutated inputs per target; the corpus is always fed first (default 100000)", HelpName = "N", DefaultValueFactory = _ => 100_000 };
var seedOption = new Option<int>("--seed") { Description = "Seed of the mutations (default 1: runs repeat exactly)", HelpName = "N", DefaultValueFactory = _ => 1 };
var traceOption = new Option<bool>("--trace") { Description = "Print the whole stack of each crash" };
// Saved inputs join the corpus, so a later run with the same seed picks from a larger list and
// makes other mutations.
var saveOption = new Option<bool>("--save") { Description = "Write failing inputs into the target's corpus folder as regression cases" };
var libFuzzerOption = new Option<string?>("--libfuzzer") { Description = "Run one target under libFuzzer (SharpFuzz's driver and an instrumented build)", HelpName = "NAME" };
var command = new RootCommand("Fuzzes the game's readers of outside input with mutated inputs and reports crashes and hangs.")
{
    targetOption, inputsOption, seedOption, traceOption, saveOption, libFuzzerOption,
};
var parsed = command.Parse(args);
if (args.Any(a => a is "--help" or "-h" or "-?")) return parsed.Invoke();
if (parsed.Errors.Count > 0)
{
    foreach (var e in parsed.Errors) Console.Error.WriteLine($"fuzz: {e.Message}");
    Console.Error.WriteLine("Try 'fuzz --help'.");
    return 2;
}
string? only = parsed.GetValue(targetOption);
int inputs = parsed.GetValue(inputsOption), seed = parsed.GetValue(seedOption);
bool save = parsed.GetValue(saveOption), trace = parsed.GetValue(traceOption);
// 0 is allowed and feeds the corpus alone.
if (inputs < 0) { Console.Error.WriteLine("fuzz: --inputs must be 0 or more"); return 2; }
if (parsed.GetValue(libFuzzerOption) is string fuzzed)
{
    var t = targets.FirstOrDefault(x => x.Name == fuzzed);
    if (t == null) { Console.Error.WriteLine($"fuzz: no target '{fuzzed}'"); return 2; }
    t.Setup();
    SharpFuzz.Fuzzer.LibFuzzer.Run(span => t.Run(span));
    return 0;
}
if (only != null && targets.All(t => t.Name != only))
{
    Console.Error.WriteLine($"fuzz: no target '{only}' ({string.Join(", ", targets.Select(t => t.Name))})");
    return 2;
}
string? root = FuzzRunner.CorpusRoot();
if (root == null) Console.Error.WriteLine("fuzz: tests/fuzz not found; starting from empty corpora");

// Runs on the main thread for a failure Run returns from, and on the watchdog's thread for a hang,
// just before the process exits.
void Save(FuzzFailure f)
{
    Console.WriteLine($"  {f.Kind}: {(trace ? f.Message : f.Message.Split('\n')[0])}");
    if (!save || root == null) return;
    var dir = Path.Combine(root, f.Target);
    Directory.CreateDirectory(dir);
    // The name comes from the input's hash, so the same input failing in the same way overwrites
    // its file rather than adding another.
    var name = $"found-{f.Kind}-{Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(f.Input))[..12].ToLowerInvariant()}";
    File.WriteAllBytes(Path.Combine(dir, name), f.Input);
    Console.WriteLine($"  saved as {Path.Combine(dir, name)}");
}
// Must be registered before the first Run, or a hang would end the process without its input being
// printed or saved.
FuzzRunner.OnHang(Save);

int failures = 0;
foreach (var target in targets.Where(t => only == null || t.Name == only))
{
    var corpus = root != null ? FuzzRunner.LoadCorpus(Path.Combine(root, target.Name)) : new List<byte[]>();
    // Each target starts from the same seed, so running it alone with --target repeats what it got
    // in a full run over the same corpus.
    var report = FuzzRunner.Run(target, corpus, inputs, seed, hangLimit: TimeSpan.FromSeconds(10), onFailure: Save,
        progress: n => Console.Error.Write($"\r{target.Name} {n}"));
    Console.Error.Write("\r");
    Console.WriteLine(report);
    failures += report.Failures.Count;
}
return failures == 0 ? 0 : 1;
