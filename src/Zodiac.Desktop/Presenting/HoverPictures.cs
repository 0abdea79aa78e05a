using Microsoft.Xna.Framework;
using Zodiac.Desktop.Screen;

namespace Zodiac.Desktop.Presenting;

/// <summary>The window's pixels inside the parts that hover and press changes redraw, kept as the
/// GL drew them, by what decides them (<see cref="ScreenLayers.PartKey"/>). A pointer that enters
/// and leaves the same buttons again finds its pixels here, and they are put to the window by the
/// X server (<see cref="PartPresenter.Put"/>) with no GL frame: on a software renderer even a
/// small GL frame wakes and gathers every rasteriser thread. The back buffer then no longer holds
/// those parts as the window shows them, which no later frame relies on: every frame presents
/// only what it has just drawn (its parts, or the whole window). What is kept is let go when the
/// page changes and held under a bound.</summary>
public sealed class HoverPictures(ScreenDrawing drawing, PartPresenter presenter)
{
    /// <summary>At most this many bytes of pixels are kept (a button's two faces take some 300 KB).</summary>
    private const long MostBytes = 24L << 20;

    private readonly Dictionary<(int Page, int Inside, Rectangle Part), uint[]> _kept = [];
    private readonly List<(Rectangle Part, uint[] Pixels)> _found = [];
    private long _bytes;
    private int _page;

    /// <summary>Frames whose parts were all found here.</summary>
    public long Shown { get; private set; }

    /// <summary>Whether every one of <paramref name="parts"/> (inside a window of <paramref name="size"/>)
    /// is kept; then <see cref="Put"/> shows them.</summary>
    public bool FindAll(IReadOnlyList<Rectangle> parts, Point size)
    {
        _found.Clear();
        foreach (var r in parts)
        {
            if (Key(r, size) is not { } key)
            {
                continue;
            }

            if (!_kept.TryGetValue(key, out var pixels))
            {
                _found.Clear();
                return false;
            }

            _found.Add((key.Part, pixels));
        }

        return _found.Count > 0;
    }

    /// <summary>The key of a part, inside the window; null for a part outside it. What is kept
    /// of another page (or of this one laid out anew) is let go here.</summary>
    private (int Page, int Inside, Rectangle Part)? Key(Rectangle part, Point size)
    {
        part = Rectangle.Intersect(part, new Rectangle(0, 0, size.X, size.Y));
        if (part.IsEmpty)
        {
            return null;
        }

        var (page, inside) = drawing.Layers.PartKey(part);
        if (page != _page)
        {
            Forget();
            _page = page;
        }

        return (page, inside, part);
    }

    /// <summary>Puts the parts <see cref="FindAll"/> found into the window.</summary>
    public void Put()
    {
        foreach (var (part, pixels) in _found)
        {
            presenter.Put(part, pixels);
        }

        presenter.Flush();
        Shown++;
    }

    /// <summary>Keeps the back buffer's pixels inside <paramref name="parts"/>, just drawn.</summary>
    public void Keep(IReadOnlyList<Rectangle> parts, Point size)
    {
        foreach (var r in parts)
        {
            if (Key(r, size) is not { } key)
            {
                continue;
            }

            var bytes = 4L * key.Part.Width * key.Part.Height;
            if (_kept.ContainsKey(key) || bytes > MostBytes)
            {
                continue;
            }

            if (_bytes + bytes > MostBytes)
            {
                Forget();
            }

            _kept[key] = drawing.ReadBack(key.Part);
            _bytes += bytes;
        }
    }

    public void Forget()
    {
        _kept.Clear();
        _found.Clear();
        _bytes = 0;
    }
}
