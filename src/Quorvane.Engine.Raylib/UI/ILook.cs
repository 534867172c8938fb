namespace Quorvane.Engine.Raylib.UI;

/// <summary>An element's look as the key of its picture.</summary>
internal interface ILook<TLook>
    where TLook : struct
{
    /// <summary>Would paint the same pixels as <paramref name="other"/>, though it may belong to another element.</summary>
    bool LooksLike(in TLook other);
}
