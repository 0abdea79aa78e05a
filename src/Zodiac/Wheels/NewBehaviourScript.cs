using Zodiac.App;
using Zodiac.Content;
using Zodiac.Platform;

namespace Zodiac.Wheels;

/// <summary>The sign wheel: a vertical drag anywhere on the screen turns it, and the sector under
/// the pointer mark names the sign. Carried by the wheel caption; runs from <see cref="DragWheel.go"/>
/// until the controller clears <see cref="DragWheel.run"/>.</summary>
public sealed class NewBehaviourScript(IPointer pointer, IResourceLoader resources) : DragWheel(pointer, resources, Delay)
{
    public IImage circle = null!;
    public IRotation crcl = null!;

    public const double Delay = 0.7;

    protected internal override void Start()
    {
        crcl = circle.Rotation;
        StartAfterDelay();
    }

    protected internal override void Update()
    {
        if (!Dragging())
        {
            return;
        }

        var (angle, sign) = SignSectors.DragStep(crcl, ref v, Pointer.Y);
        r = angle;
        if (sign is int i)
        {
            znak.Text = znaki[i];
            ComponentOn<Game>(cm).NumberZnak = i;
        }
    }
}
