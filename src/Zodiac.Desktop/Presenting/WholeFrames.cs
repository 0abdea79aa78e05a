using Microsoft.Xna.Framework;

namespace Zodiac.Desktop.Presenting;

/// <summary>Every frame draws the whole screen afresh and presents it whole: with
/// --redraw-every-frame (frame-time benchmarks), and where the toolkit's input and drawing cannot
/// run apart (its own Render, input included, is then the frame).</summary>
public sealed class WholeFrames(ScreenDrawing drawing) : IPresentation
{
    private long _presented;

    public bool Changed => true;

    /// <summary>Nothing is ever held: while the toolkit's steps run apart, every frame is wanted.</summary>
    public bool Settling => drawing.Toolkit.Split;

    public PresentCounts Counts => new(_presented, 0, 0);

    public void Draw(double now, Point size)
    {
        if (!drawing.Toolkit.Split)
        {
            drawing.DrawToolkitFrame(now, size);
            return;
        }

        drawing.DrawScreen(size);
        drawing.DrawOver(now, size);
    }

    public bool Present()
    {
        drawing.PresentWhole();
        _presented++;
        return true;
    }

    public void WindowChanged()
    {
    }

    public void Dispose() => drawing.Dispose();
}
