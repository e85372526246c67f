namespace Flagfall.Engine.Desktop;

/// <summary>Places rectangles on one atlas page in rows (shelves), each with a border of padding pixels around it.</summary>
/// <remarks>Items may arrive one at a time (a sprite first met while drawing); packing them tallest first, as the
/// start-up bake does, fills a page best. Nothing is ever removed.</remarks>
public sealed class AtlasPacker
{
    private readonly List<Shelf> _shelves = new();
    private int _nextShelfY;

    public AtlasPacker(int width, int height, int padding)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "page size must be positive");
        if (padding < 0) throw new ArgumentOutOfRangeException(nameof(padding));
        Width = width;
        Height = height;
        Padding = padding;
    }

    public int Width { get; }
    public int Height { get; }
    public int Padding { get; }

    /// <summary>True if an item of this size could ever fit on an empty page.</summary>
    public bool Fits(int width, int height) => width + 2 * Padding <= Width && height + 2 * Padding <= Height;

    /// <summary>Finds room for a <paramref name="width"/>×<paramref name="height"/> item; <paramref name="x"/>,
    /// <paramref name="y"/> is the item's own top-left corner, inside its padding. False when the page is full.</summary>
    public bool TryPack(int width, int height, out int x, out int y)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "item size must be positive");
        x = y = 0;
        var w = width + 2 * Padding;
        var h = height + 2 * Padding;
        if (w > Width || h > Height) return false;

        // The lowest shelf that is tall enough and has room, wasting at most half its height.
        var best = -1;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Height < h || s.Height > h * 2 || s.Used + w > Width) continue;
            if (best < 0 || s.Height < _shelves[best].Height) best = i;
        }
        if (best < 0)
        {
            if (_nextShelfY + h > Height)
            {
                // No new shelf fits: take any shelf with room, however much height it wastes.
                for (var i = 0; i < _shelves.Count && best < 0; i++)
                    if (_shelves[i].Height >= h && _shelves[i].Used + w <= Width) best = i;
                if (best < 0) return false;
            }
            else
            {
                _shelves.Add(new Shelf(_nextShelfY, h));
                _nextShelfY += h;
                best = _shelves.Count - 1;
            }
        }

        var shelf = _shelves[best];
        x = shelf.Used + Padding;
        y = shelf.Y + Padding;
        shelf.Used += w;
        _shelves[best] = shelf;
        return true;
    }

    private struct Shelf(int y, int height)
    {
        public readonly int Y = y;
        public readonly int Height = height;
        public int Used;
    }
}
