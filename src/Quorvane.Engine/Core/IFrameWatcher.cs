namespace Quorvane.Engine.Core;

/// <summary>Hears each frame begin, with its real delta, and end: a run's recording, whichever host runs the frames.</summary>
public interface IFrameWatcher
{
    void FrameStarting(float realDelta);

    void FrameEnded();
}
