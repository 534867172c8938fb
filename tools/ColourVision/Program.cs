// One picture of every theme as players see it: per theme a row of the screenshot as it is, in grayscale, and as
// an eye with protanopia, deuteranopia and tritanopia sees it, so a hazard can be checked against the ground in each.
using System.Globalization;
using ColourVision;
using Raylib_cs;

if (args.Length != 2 || !Directory.Exists(args[0]))
{
    Console.Error.WriteLine("usage: ColourVision SCREENSHOT-DIR OUT.png   (reads theme-1.png, theme-2.png, ... of the folder)");
    return 2;
}

var themes = new List<string>();
for (var n = 1; File.Exists(Path.Combine(args[0], $"theme-{n.ToString(CultureInfo.InvariantCulture)}.png")); n++)
{
    themes.Add(Path.Combine(args[0], $"theme-{n.ToString(CultureInfo.InvariantCulture)}.png"));
}

if (themes.Count == 0)
{
    Console.Error.WriteLine($"ColourVision: no theme-1.png in {args[0]}");
    return 1;
}

// A third of the showcase's 1080x1920: the size of a phone-sized window's half, enough to see a pattern on a ring.
const int Shrink = 3;
const int Gap = 12;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var views = Simulation.Views.Length;
int cellW = 0, cellH = 0;
byte[]? sheet = null;
int sheetW = 0, sheetH = 0;
for (var row = 0; row < themes.Count; row++)
{
    var image = Raylib.LoadImage(themes[row]);
    if (image.Width < Shrink * 10 || image.Height < Shrink * 10)
    {
        Console.Error.WriteLine($"ColourVision: {themes[row]} is not a usable picture");
        return 1;
    }

    Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
    if (sheet is null)
    {
        cellW = image.Width / Shrink;
        cellH = image.Height / Shrink;
        sheetW = views * cellW + (views + 1) * Gap;
        sheetH = themes.Count * cellH + (themes.Count + 1) * Gap;
        sheet = new byte[sheetW * sheetH * 4];
        Array.Fill(sheet, (byte)255);
    }

    var pixels = new byte[image.Width * image.Height * 4];
    unsafe
    {
        new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
    }

    var width = image.Width;
    Raylib.UnloadImage(image);
    for (var y = 0; y < cellH; y++)
    {
        for (var x = 0; x < cellW; x++)
        {
            // The cell's pixel is the mean of its source block, taken in linear light.
            float r = 0, g = 0, b = 0;
            for (var dy = 0; dy < Shrink; dy++)
            {
                for (var dx = 0; dx < Shrink; dx++)
                {
                    var i = (((y * Shrink) + dy) * width + (x * Shrink) + dx) * 4;
                    r += Simulation.ToLinear(pixels[i]);
                    g += Simulation.ToLinear(pixels[i + 1]);
                    b += Simulation.ToLinear(pixels[i + 2]);
                }
            }

            const float Block = Shrink * Shrink;
            for (var v = 0; v < views; v++)
            {
                var (sr, sg, sb) = Simulation.Apply(v, r / Block, g / Block, b / Block);
                var o = (((Gap + row * (cellH + Gap)) + y) * sheetW + Gap + v * (cellW + Gap) + x) * 4;
                sheet[o] = Simulation.ToSrgb(sr);
                sheet[o + 1] = Simulation.ToSrgb(sg);
                sheet[o + 2] = Simulation.ToSrgb(sb);
                sheet[o + 3] = 255;
            }
        }
    }
}

unsafe
{
    fixed (byte* data = sheet)
    {
        var output = new Image { Data = data, Width = sheetW, Height = sheetH, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (!Raylib.ExportImage(output, args[1]))
        {
            Console.Error.WriteLine($"ColourVision: could not write {args[1]}");
            return 1;
        }
    }
}

Console.WriteLine($"ColourVision: {themes.Count} themes x {string.Join(", ", Simulation.Views)} written to {args[1]}");
return 0;
