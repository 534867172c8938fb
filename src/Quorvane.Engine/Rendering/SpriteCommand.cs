using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

/// <summary>A sprite to draw at its world matrix (row vectors); depth is the distance along the view.</summary>
public readonly record struct SpriteCommand(SpriteRenderer Sprite, Matrix4x4 World, float Depth) : IDepthSorted;
