using Brakko.AssetGen;

// Usage: dotnet run --project tools/Brakko.AssetGen [output-folder]
// Without an argument the assets land in src/Brakko.Game/assets of the repository
// that holds the current folder (or this tool's build output), and the program's icons in
// src/Brakko.Desktop/Icons; with one, the icons go to its Icons subfolder.
// "--sheet PNG [filter]" only draws a preview of what is already generated.
if (args.Length >= 2 && args[0] == "--sheet")
{
    ContactSheet.Write(DefaultOutput(), args[1], args.Length > 2 ? args[2] : "", args.Length > 3 ? int.Parse(args[3]) : 150, args.Length > 4 ? int.Parse(args[4]) : 12);
    return 0;
}

var outDir = args.Length > 0 ? Path.GetFullPath(args[0]) : DefaultOutput();
Directory.CreateDirectory(outDir);

var sink = new AssetSink(outDir);
WeaponArt.WriteAll(sink);
SpriteArt.WriteAll(sink);
UiArt.WriteAll(sink);
ShopArt.WriteAll(sink);
ScreenArt.WriteAll(sink);
Sounds.WriteAll(sink);
Music.WriteAll(sink);
sink.WriteManifest();
var iconDir = args.Length > 0 ? Path.Combine(outDir, "Icons") : Path.Combine(outDir, "..", "..", "Brakko.Desktop", "Icons");
var icons = IconArt.WriteAll(Path.GetFullPath(iconDir));

Console.WriteLine($"Wrote {sink.Count} files to {outDir} and {icons} icons to {Path.GetFullPath(iconDir)}");
return 0;

static string DefaultOutput()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "src", "Brakko.Game")))
            {
                return Path.Combine(dir.FullName, "src", "Brakko.Game", "assets");
            }
        }
    }
    return Path.GetFullPath(Path.Combine("src", "Brakko.Game", "assets"));
}
