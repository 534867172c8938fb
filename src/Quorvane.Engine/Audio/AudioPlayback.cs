using System.Numerics;

namespace Quorvane.Engine.Audio;

/// <summary>
/// One voice the engine asks the device to start.
/// </summary>
/// <param name="Voice">The engine's id of the voice; later stops and volume changes name it.</param>
/// <param name="Clip">What to play.</param>
/// <param name="Volume">0..1, the source's volume times the one-shot's scale.</param>
/// <param name="Loop">Plays until stopped.</param>
/// <param name="Source">The source it plays on; null for a positional one-shot.</param>
/// <param name="SourceName">The source's object name when it started; null for a positional one-shot.</param>
/// <param name="Position">Where a positional one-shot sounds; null for a source's voice.</param>
/// <param name="RealTime">Real seconds of the world when it started.</param>
/// <param name="Frame">Frame count of the world when it started.</param>
public readonly record struct AudioPlayback(
    int Voice,
    AudioClip Clip,
    float Volume,
    bool Loop,
    AudioSource? Source,
    string? SourceName,
    Vector3? Position,
    double RealTime,
    long Frame);
