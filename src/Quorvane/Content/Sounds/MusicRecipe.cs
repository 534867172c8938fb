using Quorvane.Engine.Audio;
using static Quorvane.Content.Sounds.Synth;

namespace Quorvane.Content.Sounds;

/// <summary>
/// The background loop: four bars at 100 bpm in C major (C, Am, F, G), a soft pad, a plucked eighth-note arpeggio
/// and a round bass. Every note that rings past the end wraps into the start, so the loop has no seam.
/// </summary>
internal static class MusicRecipe
{
    private const int Rate = MusicRate;
    private const double Beat = 60.0 / 100;
    private const double Bar = 4 * Beat;
    private const int Bars = 4;

    public static double LoopSeconds => Bars * Bar;

    public static AudioClip Create()
    {
        var x = Buffer(LoopSeconds, Rate);
        ReadOnlySpan<Partial> pad = [new(1, 1, 2.5), new(1.004, 0.6, 2.5), new(2, 0.18, 1.5), new(3, 0.05, 1.0)];
        ReadOnlySpan<Partial> pluck = [new(1, 1, 0.22), new(2, 0.3, 0.12), new(3, 0.08, 0.07)];
        ReadOnlySpan<Partial> bass = [new(1, 1, 0.5), new(2, 0.25, 0.25)];
        ReadOnlySpan<int> pattern = [0, 1, 2, 3, 2, 1, 2, 1];

        for (var b = 0; b < Bars; b++)
        {
            var barStart = b * Bar;
            var (padNotes, arpNotes, root) = Chord(b);
            foreach (var midi in padNotes)
            {
                AddNote(x, Rate, barStart, Bar + 1.2, Note(midi), 0.16, 0.5, pad, wrap: true);
            }

            for (var k = 0; k < 8; k++)
            {
                var accent = k % 2 == 0 ? 0.32 : 0.24;
                AddNote(x, Rate, barStart + (k * Beat / 2), 0.9, Note(arpNotes[pattern[k]]), accent, 0.004, pluck, wrap: true);
            }

            AddNote(x, Rate, barStart, 1.2, Note(root), 0.45, 0.01, bass, wrap: true);
            AddNote(x, Rate, barStart + (2 * Beat), 1.2, Note(root), 0.35, 0.01, bass, wrap: true);
        }

        // No offset removal or fades: the notes carry none, and either would break the seam.
        Normalize(x, 0.32f);
        return new AudioClip("Music", x, Rate);
    }

    /// <summary>Pad voicing, arpeggio tones (root, third, fifth, octave) and bass root of bar <paramref name="bar"/>.</summary>
    private static (int[] Pad, int[] Arpeggio, int Root) Chord(int bar) => bar switch
    {
        0 => ([52, 55, 60], [60, 64, 67, 72], 48), // C
        1 => ([52, 57, 60], [57, 60, 64, 69], 45), // Am
        2 => ([53, 57, 60], [57, 60, 65, 69], 41), // F
        _ => ([50, 55, 59], [55, 59, 62, 67], 43), // G
    };
}
