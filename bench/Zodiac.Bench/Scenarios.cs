using Zodiac.Desktop;
using Zodiac.Platform;
using Zodiac.Tests;

namespace Zodiac.Bench;

/// <summary>The steady states whose frames are measured, on the real content through the host's loader.</summary>
public static class Scenarios
{
    public static readonly string[] Names = ["menu", "wheel-drag", "compat-drag", "test-running"];

    /// <summary>The host's loader over the real content folder; pictures are read from disk but not
    /// decoded (that needs the graphics device).</summary>
    public static ContentFiles RealContent() => new(AppFolders.Content, ReadPicture);

    private static FakePicture ReadPicture(Stream png)
    {
        using var copy = new MemoryStream();
        png.CopyTo(copy);
        return new FakePicture($"{copy.Length} bytes");
    }

    /// <summary>A rig started and brought into the scenario's steady state.</summary>
    public static Scenario Open(string name)
    {
        var rig = new Rig(loader: RealContent());
        rig.Frame(); // start-up: the content load
        rig.Run(1.0);
        switch (name)
        {
            case "menu":
                break;
            case "wheel-drag":
                rig.Game.CloseMenu();
                rig.Run(1.0);
                break;
            case "compat-drag":
                rig.Game.CloseMenu3();
                rig.Game.BtnSovmest();
                rig.Run(1.5);
                break;
            case "test-running":
                rig.Game.CloseMenu1();
                rig.Game.Intuit();
                rig.Run(3.0); // the question and its answer buttons are shown
                break;
            default:
                throw new ArgumentException($"unknown scenario {name}");
        }

        var s = new Scenario(rig, dragging: name.EndsWith("-drag", StringComparison.Ordinal));
        s.Frames(600); // into the steady state
        if (rig.Errors.ToString().Length > 0)
        {
            throw new InvalidOperationException($"scenario {name} stopped: {rig.Errors}");
        }

        return s;
    }
}

/// <summary>Frames of one scenario; a drag moves the pointer up and down by 9 px a frame
/// (two degrees of turn), across sign bounds, while the primary button stays held.</summary>
public sealed class Scenario(Rig rig, bool dragging)
{
    private float _step = 9f;

    public Rig Rig { get; } = rig;

    public void Frames(int n)
    {
        var p = Rig.Pointer;
        if (dragging && p.Y == 0)
        {
            p.Y = 700; // the upper half: on the compatibility page, the first wheel
            p.PrimaryWentDown = true;
        }

        for (var i = 0; i < n; i++)
        {
            if (dragging)
            {
                if (p.Y > 900 || p.Y < 500)
                {
                    _step = -_step;
                }

                p.Y += _step;
            }

            Rig.Step();
        }
    }

    /// <summary>Bytes this thread allocates per frame over n frames.</summary>
    public double AllocatedPerFrame(int n)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(n);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n;
    }

}
