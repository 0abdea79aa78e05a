using Zodiac.App;
using Zodiac.Content;
using Zodiac.Platform;

namespace Zodiac.Wheels;

/// <summary>The sign wheel: a vertical drag anywhere on the screen turns it, and the sector under
/// the pointer mark names the sign. Carried by the wheel caption; runs from <see cref="go"/> until
/// the controller clears <see cref="run"/>.</summary>
public sealed class NewBehaviourScript(IPointer pointer, IResourceLoader resources) : Component
{
    public float v;
    public bool flag;
    public float r;
    public IImage circle = null!;
    public IRotation crcl = null!;
    public ITextLabel znak = null!;
    public IElement cm = null!;
    public bool run;
    public LineList znaki = LineList.Empty;

    public const double Delay = 0.7;

    protected internal override void Start()
    {
        crcl = circle.Rotation;
        StartRoutine(delay());
    }

    /// <summary>Loads the sign names of the folder and starts the wheel after its delay.</summary>
    public void go(string Path)
    {
        znaki = SignSectors.LoadNames(resources, Path);
        StartRoutine(delay());
    }

    private IEnumerable<Wait> delay()
    {
        yield return Wait.For(Delay);
        run = true;
    }

    protected internal override void Update()
    {
        if (!run)
        {
            return;
        }

        if (pointer.PrimaryWentDown)
        {
            flag = true;
            v = pointer.Y;
        }

        if (pointer.PrimaryWentUp)
        {
            flag = false;
            return;
        }

        if (!flag)
        {
            return;
        }

        var (angle, sign) = SignSectors.DragStep(crcl, ref v, pointer.Y);
        r = angle;
        if (sign is int i)
        {
            znak.Text = znaki[i];
            ComponentOn<Game>(cm).NumberZnak = i;
        }
    }
}
