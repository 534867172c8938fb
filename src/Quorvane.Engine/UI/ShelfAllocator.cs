namespace Quorvane.Engine.UI;

/// <summary>
/// Hands out rectangles of a fixed area in shelves: a slot given back is handed out again first (the snuggest that
/// holds the new one, at most twice its area), else a slot goes on the first shelf as tall as it or at most a third
/// taller with room left, else on a new shelf below. <see cref="Reset"/> starts over.
/// </summary>
public sealed class ShelfAllocator
{
    private readonly List<(int Y, int Height, int X)> _shelves = new();
    private readonly List<(int X, int Y, int Width, int Height)> _free = new();
    private int _nextShelfY;

    public ShelfAllocator(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Finds room for a <paramref name="width"/> × <paramref name="height"/> slot; false when there is none.</summary>
    public bool Allocate(int width, int height, out int x, out int y)
    {
        (x, y) = (0, 0);
        if (width <= 0 || height <= 0 || width > Width)
        {
            return false;
        }

        var best = -1;
        for (var i = 0; i < _free.Count; i++)
        {
            var f = _free[i];
            if (f.Width >= width && f.Height >= height && f.Width * f.Height <= 2 * width * height
                && (best < 0 || f.Width * f.Height < _free[best].Width * _free[best].Height))
            {
                best = i;
            }
        }

        if (best >= 0)
        {
            (x, y) = (_free[best].X, _free[best].Y);
            _free.RemoveAt(best);
            return true;
        }

        for (var i = 0; i < _shelves.Count; i++)
        {
            var (sy, sh, sx) = _shelves[i];
            if (height <= sh && height * 4 >= sh * 3 && sx + width <= Width)
            {
                _shelves[i] = (sy, sh, sx + width);
                (x, y) = (sx, sy);
                return true;
            }
        }

        if (_nextShelfY + height > Height)
        {
            return false;
        }

        _shelves.Add((_nextShelfY, height, width));
        y = _nextShelfY;
        _nextShelfY += height;
        return true;
    }

    /// <summary>Takes back a slot handed out since the last reset, to be handed out again.</summary>
    public void Free(int x, int y, int width, int height)
    {
        if (width > 0 && height > 0)
        {
            _free.Add((x, y, width, height));
        }
    }

    /// <summary>The rows taken so far, from the top.</summary>
    public int UsedHeight => _nextShelfY;

    /// <summary>Forgets every slot.</summary>
    public void Reset()
    {
        _shelves.Clear();
        _free.Clear();
        _nextShelfY = 0;
    }
}
