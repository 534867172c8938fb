namespace Quorvane.Engine.Raylib.UI;

/// <summary>
/// A font atlas kept on disk between starts, so a start reads it instead of rasterising the font again. The file
/// names what it was built from (a key: the font file, its size and date, the pixel size, the glyph set); a file of
/// another key, of another layout or damaged in any way reads as absent. Written whole to a temporary file and then
/// moved over the old one, so a reader never sees half a file.
/// </summary>
internal static class FontAtlasFile
{
    private const int Magic = 0x32414651; // "QFA2"

    public static void Write(string path, string key, FontAtlas atlas)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp");
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new BinaryWriter(file))
            {
                w.Write(Magic);
                w.Write(key);
                w.Write(atlas.BaseSize);
                w.Write(atlas.Padding);
                w.Write(atlas.Width);
                w.Write(atlas.Height);
                w.Write(atlas.Glyphs.Length);
                foreach (var g in atlas.Glyphs)
                {
                    w.Write(g.Value);
                    w.Write(g.OffsetX);
                    w.Write(g.OffsetY);
                    w.Write(g.AdvanceX);
                    w.Write(g.X);
                    w.Write(g.Y);
                    w.Write(g.Width);
                    w.Write(g.Height);
                }

                // Raw: a megabyte or two reads faster than it inflates, and needs no compression library loaded.
                w.Write(atlas.Coverage);
                w.Flush();
                file.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    /// <summary>The atlas stored at <paramref name="path"/> for <paramref name="key"/>; null if missing, stale or damaged.</summary>
    public static FontAtlas? TryRead(string path, string key)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var r = new BinaryReader(file);
            if (r.ReadInt32() != Magic || r.ReadString() != key)
            {
                return null;
            }

            int baseSize = r.ReadInt32(), padding = r.ReadInt32(), width = r.ReadInt32(), height = r.ReadInt32(), count = r.ReadInt32();
            if (baseSize <= 0 || padding < 0 || width <= 0 || height <= 0 || width > 16384 || height > 16384 || count <= 0 || count > 65536)
            {
                return null;
            }

            var glyphs = new GlyphMetrics[count];
            for (var i = 0; i < count; i++)
            {
                var g = new GlyphMetrics(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
                if (g.X < 0 || g.Y < 0 || g.Width < 0 || g.Height < 0 || g.X + g.Width > width || g.Y + g.Height > height)
                {
                    return null;
                }

                glyphs[i] = g;
            }

            if (file.Length - file.Position != (long)width * height)
            {
                return null;
            }

            var coverage = new byte[width * height];
            file.ReadExactly(coverage);

            return new FontAtlas(baseSize, padding, width, height, coverage, glyphs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or ArgumentException)
        {
            return null;
        }
    }
}
