using Microsoft.Xna.Framework;

namespace Zodiac.Desktop.Presenting;

/// <summary>Where the window keeps its back buffer between presents and can present parts of it
/// (<see cref="PartPresenter"/>: X11 with a software renderer), a frame draws only over what the
/// last one left: nothing when nothing changed, the parts where live widgets are or were while a
/// page moves (presented as those rectangles), and the whole window otherwise. Nothing is drawn
/// again on a timer: after any change of the window (a resize, full screen, an expose: SDL's window
/// events, which run a frame), and whenever the drawable's real size is not the
/// size the frame is drawn for, frames are drawn and presented whole until the two agree; a
/// present of parts that the X server refuses turns the rest of the run to whole presents.</summary>
public sealed class PartFrames(ScreenDrawing drawing, PartPresenter presenter, TextWriter log) : IPresentation
{
    /// <summary>After a change of the window, this many frames are drawn and presented whole, while
    /// the renderer settles on the new buffer.</summary>
    private const int WholeFramesAfterWindowChange = 2;

    private enum Drawn
    {
        Whole,
        Parts,
        Kept,
        Nothing,
    }

    private readonly HeldPicture _fallback = new(drawing);
    private HoverPictures? _pictures;
    private bool _picturesAsked;
    private bool _fellBack;
    private Drawn _drawn;
    private int _drawnSignature;
    private Point _drawnSize;
    private Point _wholeSize;
    private int _wholeFrames = WholeFramesAfterWindowChange;
    private bool _overLast;
    private bool _layeredLast;
    private long _whole, _parts, _skipped;

    public bool Changed { get; private set; }

    /// <summary>The window holds the last frame itself.</summary>
    public bool Settling => _fellBack && _fallback.Settling;

    public PresentCounts Counts => new(_whole + _fallback.Counts.Whole, _parts, _skipped);

    /// <summary>The rectangles of the window (pixels from the top left) the last frame drew, when it drew parts.</summary>
    public IReadOnlyList<Rectangle> Parts => drawing.Layers.Parts;

    public void WindowChanged() => _wholeFrames = WholeFramesAfterWindowChange;

    public void Draw(double now, Point size)
    {
        if (!_fellBack && presenter.Refused is { } refusal)
        {
            _fellBack = true;
            log.WriteLine($"zodiac: the X server refused a present of parts of the window ({refusal}); presenting it whole from now on");
        }

        if (_fellBack)
        {
            _fallback.Draw(now, size);
            Changed = _fallback.Changed;
            return;
        }

        var signature = drawing.Signature();
        var changed = signature != _drawnSignature || size != _drawnSize;
        Changed = changed;
        if (size != _wholeSize)
        {
            // The back buffer holds nothing of this size yet: only whole frames until it does. (The
            // window lays the frame out for its real size in the update; a size that changes after
            // that is caught where the parts would be presented.)
            _wholeFrames = WholeFramesAfterWindowChange;
        }

        // A full-screen ad and the focus ring are drawn over the page every frame: frames with them
        // (and the one after) are whole.
        var over = drawing.Over;
        var whole = _wholeFrames > 0 || over || _overLast;
        _overLast = over;
        if (_wholeFrames > 0)
        {
            _wholeFrames--;
        }

        _drawn = Drawn.Whole;
        if (!changed && !whole)
        {
            _drawn = Drawn.Nothing;
            return;
        }

        if (changed)
        {
            var layered = drawing.Layers.TryDraw(size, overLast: _layeredLast && !whole, holdsLast: !whole);
            if (!layered && drawing.Layers.PointerStatesOnly && Pictures()?.FindAll(Parts, size) == true)
            {
                // These faces were drawn before, with everything around them as it is now.
                _drawn = Drawn.Kept;
                _layeredLast = false;
                _drawnSignature = signature;
                _drawnSize = size;
                drawing.ForgetPicture();
                return;
            }

            if (!layered && drawing.Layers.PointerStatesOnly)
            {
                // Only hover or press faces changed, over the frame before: drawn again there only.
                drawing.DrawScreenWithin(size, Parts);
                _pictures?.Keep(Parts, size);
            }
            else if (!layered)
            {
                drawing.DrawScreen(size);
            }

            _layeredLast = layered;
            _drawn = (layered && drawing.Layers.DrewParts) || drawing.Layers.PointerStatesOnly ? Drawn.Parts : Drawn.Whole;
            _drawnSignature = signature;
            _drawnSize = size;
            drawing.ForgetPicture();
        }
        else if (over)
        {
            // Still under something drawn over it every frame: from the screen's picture.
            drawing.ShowPicture(size);
            _layeredLast = false;
        }
        else
        {
            drawing.DrawScreen(size);
            _layeredLast = false;
        }

        if (_drawn == Drawn.Whole)
        {
            drawing.DrawOver(now, size);
        }
    }

    public bool Present()
    {
        if (_fellBack)
        {
            return _fallback.Present();
        }

        switch (_drawn)
        {
            case Drawn.Whole:
                drawing.PresentWhole();
                _wholeSize = _drawnSize;
                _whole++;
                return true;
            case Drawn.Parts when presenter.Refused is null && presenter.DrawableSize() == _drawnSize:
                presenter.Present(Parts, _drawnSize.X, _drawnSize.Y);
                _parts++;
                return true;
            case Drawn.Kept when presenter.Refused is null && presenter.DrawableSize() == _drawnSize:
                _pictures!.Put();
                _parts++;
                return true;
            case Drawn.Parts or Drawn.Kept:
                // The window changed size while the frame was drawn (or a present was refused):
                // its parts no longer fit it. The next frames are whole.
                _wholeFrames = WholeFramesAfterWindowChange;
                _skipped++;
                return false;
            default:
                return false;
        }
    }

    /// <summary>The kept hover pictures, where pixels can be put to the window directly.</summary>
    private HoverPictures? Pictures()
    {
        if (!_picturesAsked)
        {
            _picturesAsked = true;
            _pictures = presenter.CanPut ? new HoverPictures(drawing, presenter) : null;
        }

        return _pictures;
    }

    public void Dispose() => drawing.Dispose();
}
