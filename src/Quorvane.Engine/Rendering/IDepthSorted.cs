namespace Quorvane.Engine.Rendering;

/// <summary>A draw command that is sorted by its distance along the camera's view.</summary>
public interface IDepthSorted
{
    float Depth { get; }
}
