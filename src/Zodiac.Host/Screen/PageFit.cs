namespace Zodiac.Host.Screen;

/// <summary>Where the portrait page sits in a window of any size and shape: scaled to the
/// window's height, or to its width where that is narrower, so nothing of it is cut, and centred
/// on whole pixels (text and pictures drawn at the page's scale stay sharp).</summary>
public readonly record struct PageFit(float Scale, int X, int Y)
{
    public static PageFit For(int windowWidth, int windowHeight, int pageWidth, int pageHeight)
    {
        var scale = Math.Min(windowWidth / (float)pageWidth, windowHeight / (float)pageHeight);
        if (!(scale > 0))
        {
            return new PageFit(1, 0, 0);
        }

        var x = (int)Math.Floor((windowWidth - (pageWidth * scale)) / 2);
        var y = (int)Math.Floor((windowHeight - (pageHeight * scale)) / 2);
        return new PageFit(scale, Math.Max(0, x), Math.Max(0, y));
    }
}
