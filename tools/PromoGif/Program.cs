using Tallyfoss.Engine;
using Tallyfoss.PromoGif;

// Draws the bundled promotions: frames from the game's SVG art and our font, encoded as GIFs, plus
// the promotion lists that point at them. Run from the repository root:
//   dotnet run --project tools/PromoGif [-- OUTPUT_FOLDER]
var output = args.Length > 0 ? args[0] : Path.Combine(ContentPaths.Root, "promos");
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
