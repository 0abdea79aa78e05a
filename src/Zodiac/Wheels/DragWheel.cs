using Zodiac.Content;
using Zodiac.Platform;

namespace Zodiac.Wheels;

/// <summary>What both sign wheels share: they take input a set time after they start or are
/// started again with <c>go</c>, and a press starts a vertical drag that the release ends. The
/// fields keep the names the screen description and the controller use.</summary>
public abstract class DragWheel(IPointer pointer, IResourceLoader resources, double delaySeconds) : Component
{
    public bool flag;
    public float v;
    public float r;
    public ITextLabel znak = null!;
    public IElement cm = null!;
    public bool run;
    public LineList znaki = LineList.Empty;

    protected IPointer Pointer => pointer;

    /// <summary>Loads the sign names of the folder and starts the wheel after its delay.</summary>
    public void go(string PATH)
    {
        znaki = SignSectors.LoadNames(resources, PATH);
        StartRoutine(delay());
    }

    protected void StartAfterDelay() => StartRoutine(delay());

    private IEnumerable<Wait> delay()
    {
        yield return Wait.For(delaySeconds);
        run = true;
    }

    /// <summary>This frame's press and release: whether a drag goes on (from <see cref="v"/>).</summary>
    protected bool Dragging()
    {
        if (!run)
        {
            return false;
        }

        if (pointer.PrimaryWentDown)
        {
            flag = true;
            v = pointer.Y;
        }

        if (pointer.PrimaryWentUp)
        {
            flag = false;
        }

        return flag;
    }
}
