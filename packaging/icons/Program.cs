using Rollway.Assets.Art;
using Rollway.Packaging;

// Usage: Rollway.IconExport DIR
// Paints the game's icon and writes into DIR: rollway-N.png for each size of the desktops' icon themes,
// rollway.ico for the Windows program and rollway.icns for the macOS bundle.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Rollway.IconExport DIR");
    return 2;
}

var dir = Directory.CreateDirectory(args[0]);
var icons = new IconSet();
foreach (int size in IconSet.ThemeSizes)
{
    File.WriteAllBytes(Path.Combine(dir.FullName, $"rollway-{size}.png"), icons.Png(size));
}
File.WriteAllBytes(Path.Combine(dir.FullName, "rollway.ico"), IcoFile.Write(icons));
File.WriteAllBytes(Path.Combine(dir.FullName, "rollway.icns"), IcnsFile.Write(icons));
Console.WriteLine($"icons: {IconSet.ThemeSizes.Length} PNG sizes, rollway.ico and rollway.icns in {dir.FullName} (painted in {icons.PaintTime.TotalMilliseconds:F0} ms)");
return 0;
