namespace Quorvane.Engine.Audio;

/// <summary>Connects audio sources to the sound device. (Placeholder until audio lands.)</summary>
public sealed class AudioSystem
{
    private readonly World _world;

    internal AudioSystem(World world) => _world = world;

    internal void Update()
    {
        _ = _world;
    }
}
