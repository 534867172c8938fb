using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

/// <summary>
/// A main colour, named colour properties and a shader kind. Renderers hold materials by reference, so one write
/// recolours every object that uses the material, also those made later; <see cref="Clone"/> makes an independent copy.
/// </summary>
public sealed class Material
{
    /// <summary>The name under which <see cref="Color"/> is also reached through <see cref="SetColor"/> and <see cref="GetColor"/>.</summary>
    public const string MainColorName = "_Color";

    public const string SkyTop = "_Top";
    public const string SkyBottom = "_Bottom";

    private Dictionary<string, Color>? _colors;

    public Material(string name = "Material", ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        Shader = shader;
    }

    public Material(string name, ShaderKind shader, Color color)
        : this(name, shader) => Color = color;

    public string Name { get; set; }

    public ShaderKind Shader { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>What the lit shader draws over the colour: a second cue beside the hue.</summary>
    public SurfacePattern Pattern { get; set; }

    /// <summary>Drawn in the blended pass: a transparent shader, or a colour with alpha below one.</summary>
    public bool IsTransparent => Shader == ShaderKind.Transparent || Color.A < 0.999f;

    public void SetColor(string name, Color color)
    {
        if (name == MainColorName)
        {
            Color = color;
            return;
        }

        (_colors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[name] = color;
    }

    /// <summary>The named colour; transparent black when the material has no such property.</summary>
    public Color GetColor(string name)
    {
        if (name == MainColorName)
        {
            return Color;
        }

        return _colors is not null && _colors.TryGetValue(name, out var c) ? c : Color.Clear;
    }

    public bool HasColor(string name) => name == MainColorName || (_colors?.ContainsKey(name) ?? false);

    public Material Clone(string? name = null)
    {
        var copy = new Material(name ?? Name, Shader) { Color = Color, Pattern = Pattern };
        if (_colors is not null)
        {
            copy._colors = new Dictionary<string, Color>(_colors, StringComparer.Ordinal);
        }

        return copy;
    }

    /// <summary>
    /// A component's own copy of its material, made once: a clone of the shared one it was given, or a new one
    /// named after <paramref name="owner"/> when it has none.
    /// </summary>
    internal static Material OwnCopy(ref Material? material, ref bool owned, string owner, ShaderKind shader)
    {
        if (material is null)
        {
            material = new Material($"{owner} (Instance)", shader);
            owned = true;
        }
        else if (!owned)
        {
            material = material.Clone(material.Name + " (Instance)");
            owned = true;
        }

        return material;
    }

    public override string ToString() => $"{Name} ({Shader}, {Color})";
}
