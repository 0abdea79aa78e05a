using Microsoft.Xna.Framework;

namespace Zodiac.Desktop.Presenting;

/// <summary>How the window's frames are drawn and presented: one of <see cref="WholeFrames"/>,
/// <see cref="HeldPicture"/> and <see cref="PartFrames"/>, chosen once when the app is wired.
/// The window only asks it to draw a frame and then to present it.</summary>
public interface IPresentation : IDisposable
{
    /// <summary>Draws the frame for a window of <paramref name="size"/> (its real size).</summary>
    void Draw(double now, Point size);

    /// <summary>Presents what <see cref="Draw"/> left; false when the window already showed it
    /// and nothing was presented.</summary>
    bool Present();

    /// <summary>The window changed outside the app (resized, exposed, shown, full screen): the
    /// next frames are drawn and presented whole.</summary>
    void WindowChanged();

    /// <summary>What the last frame showed differs from the frame before (the page or a widget changed).</summary>
    bool Changed { get; }

    /// <summary>The screen is not yet held still: one more frame is wanted to settle it.</summary>
    bool Settling { get; }

    /// <summary>The frames presented so far, by how.</summary>
    PresentCounts Counts { get; }
}

/// <summary>Frames presented whole, presented in parts, and drawn but not presented.</summary>
public readonly record struct PresentCounts(long Whole, long Parts, long Skipped)
{
    public long Presented => Whole + Parts;
}
