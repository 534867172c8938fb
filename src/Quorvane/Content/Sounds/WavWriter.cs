using Quorvane.Engine.Audio;

namespace Quorvane.Content.Sounds;

/// <summary>Dumps clips as WAV files, to listen to what the synthesis makes.</summary>
public static class WavWriter
{
    public static void Write(string path, AudioClip clip) => File.WriteAllBytes(path, WavEncoder.Encode(clip));

    /// <summary>Writes every sound of the bank as <c>Name.wav</c> into <paramref name="folder"/>; returns the paths.</summary>
    public static List<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        foreach (var kind in Enum.GetValues<SoundKind>())
        {
            var clip = SoundBank.Get(kind);
            var path = Path.Combine(folder, clip.Name + ".wav");
            Write(path, clip);
            paths.Add(path);
        }

        return paths;
    }
}
