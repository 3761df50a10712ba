using System.CommandLine;
using Tallyfoss.Engine;
using Tallyfoss.PromoGif;

// Draws the bundled promotions: frames from the game's SVG art and our font, encoded as GIFs, plus
// the promotion lists that point at them. Run from the repository root:
//   dotnet run --project tools/PromoGif [-- OUTPUT_FOLDER]
var folderArgument = new Argument<string?>("OUTPUT_FOLDER") { Description = "Where the GIFs and lists go (default content/promos)", Arity = ArgumentArity.ZeroOrOne };
// an unknown option would otherwise be taken for the folder's name (and a folder called --bogus made)
folderArgument.Validators.Add(r =>
{
    if (r.Tokens.Count == 1 && r.Tokens[0].Value.StartsWith('-')) r.AddError($"unknown option '{r.Tokens[0].Value}' (the one argument is the output folder)");
});
var command = new RootCommand("Draws the bundled promotions as GIFs, with the promotion lists that point at them.") { folderArgument };
var parsed = command.Parse(args);
if (args.Any(a => a is "--help" or "-h" or "-?")) return parsed.Invoke();
if (parsed.Errors.Count > 0)
{
    foreach (var e in parsed.Errors) Console.Error.WriteLine($"PromoGif: {e.Message}");
    Console.Error.WriteLine("Try 'PromoGif --help'.");
    return 2;
}
var output = parsed.GetValue(folderArgument) is { Length: > 0 } chosen ? chosen : Path.Combine(ContentPaths.Root, "promos");
Directory.CreateDirectory(output);
var art = new ArtLibrary(Path.Combine(ContentPaths.Root, "art"));
var fontPath = Path.Combine(ContentPaths.Root, "fonts", "TallyfossRounded-Bold.subset.ttf");
foreach (var promo in Promotions.All(art, fontPath))
{
    var path = Path.Combine(output, promo.File);
    var bytes = promo.Encode();
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"{promo.File}: {promo.Width}x{promo.Height}, {promo.FrameCount} frames, {bytes.Length / 1024.0:0.0} KB");
}
foreach (var (file, json) in Promotions.Lists())
{
    File.WriteAllText(Path.Combine(output, file), json);
    Console.WriteLine(file);
}
return 0;
