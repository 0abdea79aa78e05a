using Microsoft.Xna.Framework;
using Myra;
using Myra.Graphics2D.UI;

namespace Zodiac.Desktop.Input;

/// <summary>The pointer and the keys as the toolkit sees them: the frame's pointer, with the left
/// button and the keys taken away under a full-screen ad and while the ad gate holds them (see
/// <see cref="AdInputGate"/>). The mouse wheel's notches are the key layer's (they turn wheels and
/// scroll texts), so the toolkit sees none.</summary>
public sealed class ToolkitInput(SdlPointer pointer, AdInputGate gate, AdPresenter ads)
{
    /// <summary>The toolkit reads its input through these from now on.</summary>
    public void Install()
    {
        MyraEnvironment.MouseInfoGetter = Mouse;
        MyraEnvironment.DownKeysGetter = Keys;
    }

    public MouseInfo Mouse() => new()
    {
        Position = new Point(pointer.WindowX, pointer.WindowY),
        IsLeftButtonDown = gate.LeftForApp(pointer.LeftHeld) && !ads.Covering,
        IsMiddleButtonDown = false,
        IsRightButtonDown = false,
        Wheel = 0,
    };

    public void Keys(bool[] down)
    {
        MyraEnvironment.DefaultDownKeysGetter(down);
        if (ads.Covering)
        {
            Array.Clear(down);
        }
        else
        {
            gate.FilterKeys(down);
        }
    }
}
