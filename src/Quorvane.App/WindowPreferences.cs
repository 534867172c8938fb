using System.Globalization;
using System.Text;
using System.Text.Json;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Raylib.Window;

namespace Quorvane.App;

/// <summary>
/// The window's size, position and fullscreen choice, kept for the next start in a small JSON file of its own (the
/// progress store's keys are fixed). A damaged file is reported and ignored; the next close writes a good one.
/// </summary>
public static class WindowPreferences
{
    public const string FileName = "window.json";

    /// <summary>Larger than any monitor: a number past it is damage, not a window.</summary>
    private const int MaxPixels = 32768;

    /// <summary>The placement in <paramref name="text"/>, or null and why not.</summary>
    public static WindowPlacement? Parse(string text, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }

            if (!Whole(root, "x", -MaxPixels, MaxPixels, out var x, ref problem) ||
                !Whole(root, "y", -MaxPixels, MaxPixels, out var y, ref problem) ||
                !Whole(root, "width", 1, MaxPixels, out var width, ref problem) ||
                !Whole(root, "height", 1, MaxPixels, out var height, ref problem))
            {
                return null;
            }

            var fullscreen = false;
            if (root.TryGetProperty("fullscreen", out var f))
            {
                if (f.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    problem = "\"fullscreen\" is not true or false";
                    return null;
                }

                fullscreen = f.GetBoolean();
            }

            return new WindowPlacement(x, y, width, height, fullscreen);
        }
        catch (JsonException e)
        {
            problem = $"not JSON ({e.Message})";
            return null;
        }
    }

    public static string Format(WindowPlacement p) => string.Create(
        CultureInfo.InvariantCulture,
        $"{{\"x\": {p.X}, \"y\": {p.Y}, \"width\": {p.Width}, \"height\": {p.Height}, \"fullscreen\": {(p.Fullscreen ? "true" : "false")}}}\n");

    /// <summary>The placement kept in <paramref name="folder"/>; null when there is none or it is damaged (logged).</summary>
    public static WindowPlacement? Read(string folder, Log log)
    {
        var path = Path.Combine(folder, FileName);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window preferences {path} cannot be read ({e.Message}); the window opens at its usual size");
            return null;
        }

        var placement = Parse(text, out var problem);
        if (placement is null)
        {
            log.Warning($"The window preferences {path} are damaged ({problem}); the window opens at its usual size");
        }

        return placement;
    }

    /// <summary>Writes the placement whole or not at all: a new file moved over the old one.</summary>
    public static void Write(string folder, WindowPlacement placement, Log log)
    {
        var path = Path.Combine(folder, FileName);
        var temporary = path + ".new";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(Format(placement)));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window preferences could not be written to {path} ({e.Message})");
        }
    }

    private static bool Whole(JsonElement root, string name, int min, int max, out int value, ref string? problem)
    {
        value = 0;
        if (!root.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out value) || value < min || value > max)
        {
            problem = $"\"{name}\" is missing or not a whole number from {min} to {max}";
            return false;
        }

        return true;
    }
}
