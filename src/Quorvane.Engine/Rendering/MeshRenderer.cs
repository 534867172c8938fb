using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

/// <summary>
/// Draws a mesh with one or more materials; each extra material draws the mesh again over the first.
/// <see cref="SharedMaterial"/> and <see cref="SharedMaterials"/> are the materials as assigned, shared with every other
/// renderer that holds them; <see cref="Material"/> and <see cref="Materials"/> first give this renderer its own copies
/// (once), so writing them recolours this object alone.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public const int MaxMaterials = 31;

    // Copied by AfterCopy: a reused copy keeps its own array rather than cloning the source's again.
    [NotCopied]
    private Material[] _materials = [];

    // A copy starts without instances of its own: it shares its source's materials until it asks for its own.
    [NotCopied]
    private int _instancedSlots;

    [NotCopied]
    private MeshBatch? _batch;

    public Mesh? Mesh { get; set; }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value is null)
            {
                _materials = _materials.Length > 1 ? _materials[1..] : [];
                _instancedSlots >>= 1;
                return;
            }

            if (_materials.Length == 0)
            {
                _materials = [value];
            }
            else
            {
                _materials[0] = value;
            }

            _instancedSlots &= ~1;
        }
    }

    /// <summary>The array the renderer draws with. Read it; to change the set, assign a new array.</summary>
    public Material[] SharedMaterials
    {
        get => _materials;
        set
        {
            if (value.Length > MaxMaterials)
            {
                throw new ArgumentException($"A renderer takes at most {MaxMaterials} materials.", nameof(value));
            }

            _materials = (Material[])value.Clone();
            _instancedSlots = 0;
        }
    }

    /// <summary>This renderer's own copy of the first material, made on first use (a new lit material when there is none).</summary>
    public Material Material
    {
        get
        {
            if (_materials.Length == 0)
            {
                _materials = [new Material($"{GameObject?.Name ?? "Renderer"} (Instance)")];
                _instancedSlots = 1;
            }

            return Instance(0);
        }
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials, made on first use.</summary>
    public Material[] Materials
    {
        get
        {
            for (var i = 0; i < _materials.Length; i++)
            {
                Instance(i);
            }

            return _materials;
        }
        set => SharedMaterials = value;
    }

    public int MaterialCount => _materials.Length;

    /// <summary>The batch that draws this renderer while its object has not moved against the batch's root.</summary>
    // A reused copy shares its source's materials again and waits for a batch to claim it.
    internal override bool ReusedInPlace => true;

    internal override void BeginNewLife()
    {
        _instancedSlots = 0;
        _batch = null;
    }

    internal override void AfterCopy(Component source, Func<object?, object?> remap)
    {
        // The array is this renderer's own (every setter copies), so a reused one is filled in place.
        var from = ((MeshRenderer)source)._materials;
        if (_materials.Length == from.Length && _materials.Length > 0 && !ReferenceEquals(_materials, from))
        {
            Array.Copy(from, _materials, from.Length);
        }
        else
        {
            _materials = from.Length == 0 ? [] : (Material[])from.Clone();
        }
    }

    internal MeshBatch? Batch
    {
        get => _batch;
        set => _batch = value;
    }

    private Material Instance(int slot)
    {
        var bit = 1 << slot;
        if ((_instancedSlots & bit) == 0)
        {
            var source = _materials[slot];
            _materials[slot] = source.Clone(source.Name.EndsWith(" (Instance)", StringComparison.Ordinal) ? source.Name : source.Name + " (Instance)");
            _instancedSlots |= bit;
        }

        return _materials[slot];
    }
}
