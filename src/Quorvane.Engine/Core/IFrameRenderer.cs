namespace Quorvane.Engine.Core;

/// <summary>Draws a frame of the world; the window backend implements it.</summary>
public interface IFrameRenderer
{
    void RenderFrame(World world);
}
