// Checks that a screenshot is a real picture of the game: many colours, and the sky gradient at the top and
// the bottom of the canvas (not a blank, a single colour or an error screen).
using Raylib_cs;

if (args.Length != 1 || !File.Exists(args[0]))
{
    Console.Error.WriteLine("usage: ShotCheck FILE.png");
    return 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var image = Raylib.LoadImage(args[0]);
if (image.Width < 100 || image.Height < 100)
{
    Console.Error.WriteLine($"ShotCheck: {args[0]} is not a usable picture ({image.Width}x{image.Height})");
    return 1;
}

var colours = new HashSet<int>();
for (var y = 0; y < image.Height; y += 3)
{
    for (var x = 0; x < image.Width; x += 3)
    {
        var c = Raylib.GetImageColor(image, x, y);
        colours.Add((c.R >> 2) << 12 | (c.G >> 2) << 6 | c.B >> 2);
    }
}

// The sky: sample a column near the left edge, where the tower does not reach.
Color Sample(float fy) => Raylib.GetImageColor(image, image.Width / 12, (int)(fy * (image.Height - 1)));
int Dist(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
var top = Sample(0.02f);
var bottom = Sample(0.98f);
var middle = Sample(0.5f);
Raylib.UnloadImage(image);

var problems = new List<string>();
if (colours.Count < 200)
{
    problems.Add($"only {colours.Count} distinct colours");
}

if (Dist(top, bottom) < 12)
{
    problems.Add($"no sky gradient (top {top.R},{top.G},{top.B} vs bottom {bottom.R},{bottom.G},{bottom.B})");
}

if (top.R + top.G + top.B < 30 && bottom.R + bottom.G + bottom.B < 30)
{
    problems.Add("the frame is black");
}

Console.WriteLine($"ShotCheck: {colours.Count} colours; sky top {top.R},{top.G},{top.B}, middle {middle.R},{middle.G},{middle.B}, bottom {bottom.R},{bottom.G},{bottom.B}");
if (problems.Count > 0)
{
    Console.Error.WriteLine("ShotCheck failed: " + string.Join("; ", problems));
    return 1;
}

return 0;
