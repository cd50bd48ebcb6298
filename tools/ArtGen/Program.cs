using ArtGen;

// Draws every picture into the images folder given as the only argument (content/Images by default);
// with --sheet FILE it draws one review sheet of them all instead.
if (args.Length == 2 && args[0] == "--sheet")
{
    File.WriteAllBytes(args[1], Sheet.Draw(Catalogue.All(), zoom: 1, width: 1100).ToPng());
    Console.WriteLine($"review sheet written to {args[1]}");
    return 0;
}
if (args.Length > 1 || (args.Length == 1 && args[0].StartsWith("--", StringComparison.Ordinal)))
{
    Console.Error.WriteLine("usage: ArtGen [IMAGES-FOLDER] | ArtGen --sheet FILE");
    return 2;
}
string root = args.Length > 0 ? args[0] : Path.Combine("content", "Images");

int changed = 0;
foreach (var picture in Catalogue.All())
{
    var bytes = Catalogue.Encode(picture);
    string file = Path.Combine(root, picture.Path.Replace('/', Path.DirectorySeparatorChar) + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    bool same = File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes);
    if (!same)
    {
        File.WriteAllBytes(file, bytes);
        changed++;
    }
    Console.WriteLine($"{(same ? "unchanged" : "written  ")} {picture.Path}.png ({bytes.Length} bytes)");
}
Console.WriteLine($"{changed} of {Catalogue.All().Count} pictures changed.");
return 0;
