using Tallyfoss.Fuzz;

namespace Tallyfoss.Game.Tests.fuzz;

/// <summary>
/// A short, repeatable fuzzing run of every reader of outside input: its corpus under tests/fuzz (seeds
/// and every input that once broke it), then mutations from a fixed seed. The long run is
/// <c>dotnet run --project tools/Fuzz</c>.
/// </summary>
public class FuzzTests
{
    public static TheoryData<string> TargetNames => new(Targets.All().Select(t => t.Name));

    [Theory]
    [MemberData(nameof(TargetNames))]
    public void The_corpus_and_a_few_thousand_mutations_neither_crash_nor_break_a_promise(string name)
    {
        var target = Targets.All().Single(t => t.Name == name);
        var root = FuzzRunner.CorpusRoot();
        Assert.NotNull(root);
        var corpus = FuzzRunner.LoadCorpus(Path.Combine(root, name));
        Assert.NotEmpty(corpus);

        var report = FuzzRunner.Run(target, corpus, mutatedInputs: 2000, seed: 1);

        Assert.True(report.Failures.Count == 0, string.Join("\n\n", report.Failures.Take(3).Select(f =>
            $"{f.Kind}: {f.Message}\ninput (base64): {Convert.ToBase64String(f.Input)}")));
    }
}
