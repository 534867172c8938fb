namespace Quorvane.Engine.Raylib.Window;

/// <summary>One size of the window's icon: square, straight (not premultiplied) RGBA bytes, row by row from the top.</summary>
public sealed record WindowIcon(int Size, byte[] Rgba);
