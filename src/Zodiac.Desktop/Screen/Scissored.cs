using Microsoft.Xna.Framework.Graphics;

namespace Zodiac.Desktop.Screen;

/// <summary>The rasteriser state of drawings that keep to the device's scissor rectangle: the
/// toolkit's clip while it draws (a scroll view's bounds, the window), or the rectangle a frame
/// drawn within parts of the window redraws (<see cref="Presenting.ScreenDrawing.DrawScreenWithin"/>).</summary>
public static class Scissored
{
    /// <summary>Both faces of a triangle drawn (sprites may be mirrored), inside the scissor only.</summary>
    public static readonly RasterizerState CullNone = new() { CullMode = CullMode.None, ScissorTestEnable = true };
}
