using Zodiac.App;
using Zodiac.Content;
using Zodiac.Platform;

namespace Zodiac.Wheels;

/// <summary>The two compatibility wheels on one screen: a drag in the upper half of the screen
/// turns the first, one in the lower half the second. One drag state serves both, so a drag that
/// crosses the middle hands over to the other wheel.</summary>
public sealed class Sovmest(IPointer pointer, IResourceLoader resources) : DragWheel(pointer, resources, Delay)
{
    public IImage koleso1 = null!;
    public IImage koleso2 = null!;
    public IRotation crcl = null!;
    public IRotation crcl2 = null!;
    public ITextLabel znak2 = null!;

    public const double Delay = 1.0;

    protected internal override void Start()
    {
        crcl = koleso1.Rotation;
        crcl2 = koleso2.Rotation;
        StartAfterDelay();
    }

    protected internal override void Update()
    {
        if (!Dragging())
        {
            return;
        }

        var y = Pointer.Y;
        var first = y > Pointer.ScreenHeight / 2;
        var (angle, sign) = SignSectors.DragStep(first ? crcl : crcl2, ref v, y);
        r = angle;
        if (sign is int i)
        {
            var game = ComponentOn<Game>(cm);
            if (first)
            {
                znak.Text = znaki[i];
                game.z1 = i;
            }
            else
            {
                znak2.Text = znaki[i];
                game.z2 = i;
            }
        }
    }
}
