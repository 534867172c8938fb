namespace Quorvane.Engine.Rendering;

/// <summary>One merged mesh of a <see cref="MeshBatch"/> and the material it is drawn with, in the batch root's space.</summary>
public readonly record struct BatchPart(Mesh Mesh, Material Material);
