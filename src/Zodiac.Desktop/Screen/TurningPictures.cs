using Microsoft.Xna.Framework.Graphics;
using MyraImage = Myra.Graphics2D.UI.Image;

namespace Zodiac.Desktop.Screen;

/// <summary>The screen's pictures drawn at any angle and scale (the wheels, the menu's large
/// entries), all with one turning-disc drawer, and their decoding ahead of their first drawing.</summary>
public sealed class TurningPictures(Look look, SpriteBatch batch)
{
    private readonly List<SmoothTurningImage> _pictures = [];
    private readonly TurningDisc _disc = new();

    public SmoothTurningImage Make(string relative, MyraImage owner)
    {
        var picture = new SmoothTurningImage(drawnScale => look.Picture(relative, drawnScale), look.PictureSize(relative), batch, _disc,
            drawnScale => look.PrefetchPicture(relative, drawnScale))
        { Owner = owner };
        _pictures.Add(picture);
        return picture;
    }

    /// <summary>Has the large pictures decoded on a worker that are not yet drawn (the wheels, first
    /// drawn when a wheel page opens, most of the main menu's entries), so that the first opening of
    /// such a page does not wait for the decoding.</summary>
    public void Prefetch()
    {
        foreach (var picture in _pictures)
        {
            picture.Prefetch(look.PageScale);
        }
    }
}
