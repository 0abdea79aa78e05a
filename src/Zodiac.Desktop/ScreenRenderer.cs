using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zodiac.Desktop.Ads;
using Zodiac.Desktop.Screen;

namespace Zodiac.Desktop;

/// <summary>Draws the screen, and draws the widgets only when what they show has changed. That
/// is the one reason this class exists: on a still page a frame then costs one full-window copy
/// instead of the whole widget tree (see docs/performance.md). What is shown is summed up in a
/// signature over the shown widgets and the banner; while it changes, the widgets and the banner
/// are drawn into the window each frame, the part of the page that holds still from a layer of its
/// own (<see cref="ScreenLayers"/>); once it all holds still, it is drawn once more into a picture
/// of the screen, and the frames that follow show that picture. A full-screen ad is drawn over
/// either. Where the window keeps its back buffer between presents and can present parts of it
/// (<see cref="PartPresenter"/>), a frame draws only over what the last one left: nothing when
/// nothing changed, the parts where live widgets are or were while a page moves, and the whole
/// window otherwise (see <see cref="Presenting"/>).</summary>
public sealed class ScreenRenderer : IDisposable
{
    /// <summary>How much of the window a frame leaves to be presented.</summary>
    public enum Presentation
    {
        /// <summary>The whole window was drawn.</summary>
        Whole,

        /// <summary>Only <see cref="Parts"/> were drawn; the rest is as the last frame left it.</summary>
        Parts,

        /// <summary>Nothing was drawn: the window already shows this frame.</summary>
        Nothing,
    }

    /// <summary>After the window's size changed or any window event (shown, exposed, resized),
    /// this many frames are drawn and presented whole, while the renderer settles on the new buffer.</summary>
    private const int WholeFramesAfterWindowEvent = 2;

    /// <summary>However still the screen, its picture is drawn afresh at least this often.</summary>
    private const double RedrawAtLeastEverySeconds = 0.5;

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly ToolkitFrame _toolkit;
    private readonly ScreenBuilder _screen;
    private readonly AdPresenter _ads;
    private readonly AdDrawer _adDrawer;
    private readonly bool _redrawEveryFrame;
    private readonly PageView _page;
    private readonly ScreenLayers _layers;
    private readonly WindowPicture _picture;
    private bool _pictureHeld;
    private double _pictureAt;
    private int _drawnSignature;
    private Point _drawnSize;

    /// <summary>Drawn over the page and under a full-screen ad each frame (the focus ring).</summary>
    private readonly Action _drawOver;

    /// <summary>Whether <see cref="_drawOver"/> draws anything now.</summary>
    private readonly Func<bool> _drawsOver;

    /// <summary>The window keeps its back buffer between presents and presents parts of it.</summary>
    private readonly bool _drawsParts;
    private int _wholeFrames;
    private long _windowEventsSeen = -1;
    private bool _overLast;
    private bool _layeredLast;
    private double _wholeAt;

    /// <summary>What the last frame showed differs from the frame before (the page or a widget changed).</summary>
    public bool Changed { get; private set; }

    /// <summary>The screen is not yet held in its picture: one more frame is wanted to settle it.
    /// A window drawn in parts holds the last frame itself.</summary>
    public bool Settling => !_drawsParts && _toolkit.Split && !_pictureHeld;

    /// <summary>How much of the window the last frame drew.</summary>
    public Presentation Presenting { get; private set; }

    /// <summary>The rectangles of the window (pixels from the top left) the last frame drew, when it drew <see cref="Presentation.Parts"/>.</summary>
    public IReadOnlyList<Rectangle> Parts => _layers.Parts;

    public ScreenRenderer(GraphicsDevice device, SpriteBatch batch, ToolkitFrame toolkit, ScreenBuilder screen, AdPresenter ads, AdDrawer adDrawer, PageView page, bool redrawEveryFrame,
        bool drawsParts, Action drawOver, Func<bool> drawsOver)
    {
        _drawOver = drawOver;
        _drawsOver = drawsOver;
        _drawsParts = drawsParts && toolkit.Split && !redrawEveryFrame;
        _page = page;
        _device = device;
        _batch = batch;
        _toolkit = toolkit;
        _screen = screen;
        _ads = ads;
        _adDrawer = adDrawer;
        _redrawEveryFrame = redrawEveryFrame;
        _picture = new WindowPicture(device, batch);
        _layers = new ScreenLayers(device, batch, toolkit, screen.Root, size => page.DrawSky(batch, size),
            () => page.Fit.Scale, adDrawer.Banner, size => adDrawer.DrawBanner(batch, size));
    }

    /// <summary>One frame: the toolkit reads the pointer and dispatches control presses, then the
    /// screen is drawn (or its picture shown) with the ads over it.</summary>
    public void Draw(double now, Point size)
    {
        _page.Follow(size);
        Presenting = Presentation.Whole;
        if (!_toolkit.Split)
        {
            Changed = true;
            // The toolkit reads the pointer, dispatches control presses and draws, in this order.
            _page.DrawSky(_batch, size);
            _toolkit.WholeFrame();
            _drawOver();
            _adDrawer.Draw(_batch, now, size);
            return;
        }

        // The toolkit reads the pointer, dispatches control presses and lays the widgets out.
        _toolkit.InputAndLayout();

        var signature = HashCode.Combine(_screen.Signature(), RuntimeHelpers.GetHashCode(_ads.CurrentBanner));
        var changed = signature != _drawnSignature || size != _drawnSize || _redrawEveryFrame;
        Changed = changed;
        if (_drawsParts)
        {
            DrawOverLast(now, size, signature, changed);
            return;
        }

        if (changed)
        {
            if (_redrawEveryFrame || !_layers.TryDraw(size))
            {
                DrawScreen(size);
            }

            _drawnSignature = signature;
            _drawnSize = size;
            _pictureHeld = false;
        }
        else
        {
            ShowPicture(now, size);
        }

        _drawOver();
        _adDrawer.DrawFullScreen(_batch, now, size);
    }

    /// <summary>A frame drawn over what the last one left in the window's back buffer.</summary>
    private void DrawOverLast(double now, Point size, int signature, bool changed)
    {
        var windowEvents = Input.SdlEvents.WindowEventCount;
        if (windowEvents != _windowEventsSeen || size != _drawnSize)
        {
            _windowEventsSeen = windowEvents;
            _wholeFrames = WholeFramesAfterWindowEvent;
        }

        // A full-screen ad and the focus ring are drawn over the page every frame: frames with them
        // (and the one after) are whole.
        var over = _ads.FullScreenShown || _drawsOver();
        var whole = _wholeFrames > 0 || over || _overLast;
        _overLast = over;
        if (_wholeFrames > 0)
        {
            _wholeFrames--;
        }

        if (!changed && !whole && now - _wholeAt < RedrawAtLeastEverySeconds)
        {
            Presenting = Presentation.Nothing;
            return;
        }

        if (changed)
        {
            var layered = _layers.TryDraw(size, overLast: _layeredLast && !whole);
            if (!layered)
            {
                DrawScreen(size);
            }

            _layeredLast = layered;
            Presenting = layered && _layers.DrewParts ? Presentation.Parts : Presentation.Whole;
            _drawnSignature = signature;
            _drawnSize = size;
            _pictureHeld = false;
        }
        else if (over)
        {
            // Still under something drawn over it every frame: from the screen's picture, as above.
            ShowPicture(now, size);
            _layeredLast = false;
        }
        else
        {
            DrawScreen(size);
            _layeredLast = false;
        }

        if (Presenting == Presentation.Whole)
        {
            _wholeAt = now;
            _drawOver();
            _adDrawer.DrawFullScreen(_batch, now, size);
        }
    }

    /// <summary>The still screen from its picture, drawn into it first when it is not yet held
    /// or is older than <see cref="RedrawAtLeastEverySeconds"/>.</summary>
    private void ShowPicture(double now, Point size)
    {
        if (!_pictureHeld || now - _pictureAt >= RedrawAtLeastEverySeconds)
        {
            _device.SetRenderTarget(_picture.Fit(size));
            DrawScreen(size);
            _device.SetRenderTarget(null);
            _pictureHeld = true;
            _pictureAt = now;
        }

        _picture.Show();
    }

    /// <summary>The page: the sky over the whole window, the widgets, the banner strip.</summary>
    private void DrawScreen(Point size)
    {
        _page.DrawSky(_batch, size);
        _toolkit.Draw();
        _adDrawer.DrawBanner(_batch, size);
    }

    public void Dispose()
    {
        _picture.Dispose();
        _layers.Dispose();
    }
}
