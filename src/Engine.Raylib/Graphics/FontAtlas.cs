namespace Engine.RaylibBackend.Graphics;

/// <summary>
/// Places glyphs in atlas pages: in rows, left to right, each kept <see cref="Padding"/> clear
/// all round so filtering never bleeds a neighbour in.
/// </summary>
public static class FontAtlas
{
    /// <summary>Blank pixels around each glyph.</summary>
    public const int Padding = 4;

    public const int MaxSide = 16384;

    /// <summary>Rows of glyphs filling one page of a given size; a glyph that does not fit is refused.</summary>
    public struct Shelves
    {
        readonly int _width, _height;
        int _x, _y, _row;

        public Shelves(int width, int height)
        {
            _width = width;
            _height = height;
        }

        /// <summary>The top-left corner for a glyph of w x h, or false when the page has no room left for it.</summary>
        public bool TryPlace(int w, int h, out int x, out int y)
        {
            int pw = w + 2 * Padding, ph = h + 2 * Padding;
            x = y = 0;
            if (pw > _width) return false;
            int nx = _x, ny = _y, row = _row;
            if (nx > 0 && nx + pw > _width)
            {
                ny += row;
                nx = row = 0;
            }
            if (ny + ph > _height) return false;
            x = nx + Padding;
            y = ny + Padding;
            _x = nx + pw;
            _y = ny;
            _row = Math.Max(row, ph);
            return true;
        }
    }

    /// <summary>
    /// Pages of glyphs: a glyph goes into the current page, or starts a new one (bigger when the
    /// glyph needs it). The first page is smaller, as most sizes hold only a few characters. The
    /// caller makes the textures the pages stand for.
    /// </summary>
    public sealed class Pages
    {
        readonly int _firstSide, _side;
        Shelves _current;

        public Pages(int side) : this(side, side) { }

        public Pages(int firstSide, int side)
        {
            _firstSide = firstSide;
            _side = side;
        }

        public int Count { get; private set; }

        /// <summary>The page and corner for a glyph of w x h; <paramref name="newSide"/> is the side of a page begun for it, else 0.</summary>
        public int Place(int w, int h, out int x, out int y, out int newSide)
        {
            newSide = 0;
            if (Count > 0 && _current.TryPlace(w, h, out x, out y)) return Count - 1;
            newSide = Count == 0 ? _firstSide : _side;
            while (newSide < MaxSide && (newSide < w + 2 * Padding || newSide < h + 2 * Padding)) newSide *= 2;
            _current = new Shelves(newSide, newSide);
            _current.TryPlace(w, h, out x, out y);
            return Count++;
        }
    }
}
