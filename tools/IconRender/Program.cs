// Renders the game's icon into an icon theme's tree: DIR/<n>x<n>/apps/NAME.png for each size the desktop asks for.
// The pictures come from the same code the game draws its icon with, so the menu, the window and the reminder match.
using Quorvane.App;
using Quorvane.Content;

int[] sizes = [16, 24, 32, 48, 64, 128, 256, 512];

if (args.Length != 2 || args[1].Length == 0 || args[1].IndexOfAny(['/', '\\']) >= 0)
{
    Console.Error.WriteLine("usage: IconRender DIR NAME   (writes DIR/<n>x<n>/apps/NAME.png)");
    return 2;
}

foreach (var size in sizes)
{
    var folder = Path.Combine(args[0], $"{size}x{size}", "apps");
    Directory.CreateDirectory(folder);
    File.WriteAllBytes(Path.Combine(folder, args[1] + ".png"), PngEncoder.Encode(size, size, AppIcon.Rgba(size)));
}

Console.WriteLine($"IconRender: {sizes.Length} sizes of {args[1]} in {args[0]}");
return 0;
