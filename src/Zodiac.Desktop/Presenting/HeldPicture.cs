using Microsoft.Xna.Framework;

namespace Zodiac.Desktop.Presenting;

/// <summary>Every frame is presented whole, and the widgets are drawn only when what they show
/// changed: while they change, into the window (what holds still on a moving page from a layer of
/// its own); once it all holds still, once more into a picture of the screen, which the frames that
/// follow show. A full-screen ad and the focus ring are drawn over either.</summary>
public sealed class HeldPicture(ScreenDrawing drawing) : IPresentation
{
    private int _drawnSignature;
    private Point _drawnSize;
    private long _presented;

    public bool Changed { get; private set; }

    public bool Settling => !drawing.PictureHeld;

    public PresentCounts Counts => new(_presented, 0, 0);

    public void Draw(double now, Point size)
    {
        var signature = drawing.Signature();
        Changed = signature != _drawnSignature || size != _drawnSize;
        if (Changed)
        {
            if (!drawing.Layers.TryDraw(size))
            {
                drawing.DrawScreen(size);
            }

            _drawnSignature = signature;
            _drawnSize = size;
            drawing.ForgetPicture();
        }
        else
        {
            drawing.ShowPicture(now, size);
        }

        drawing.DrawOver(now, size);
    }

    public bool Present()
    {
        drawing.PresentWhole();
        _presented++;
        return true;
    }

    /// <summary>Every frame is whole already; a size change is seen by the frame itself.</summary>
    public void WindowChanged()
    {
    }

    public void Dispose() => drawing.Dispose();
}
