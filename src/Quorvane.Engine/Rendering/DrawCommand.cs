using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

/// <summary>One mesh to draw with one material at a world matrix (row vectors); depth is the distance along the view.</summary>
public readonly record struct DrawCommand(Mesh Mesh, Material Material, Matrix4x4 World, float Depth) : IDepthSorted;
