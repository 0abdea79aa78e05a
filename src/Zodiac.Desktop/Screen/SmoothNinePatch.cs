using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D;

namespace Zodiac.Desktop.Screen;

/// <summary>A 9-patch face (a button, a plate, a card): corners at their size, edges and middle
/// stretched. Drawn with linear sampling (the toolkit samples by nearest pixel, which frays
/// rounded corners at a scale that is not whole), from the double-size picture when the page is
/// drawn larger than the reference size, so its edges stay as fine as at the reference size.</summary>
public sealed class SmoothNinePatch(Look look, string relative, int margin) : IBrush
{
    public void Draw(RenderContext context, Rectangle dest, Color color)
    {
        var texture = look.Picture(relative, look.PageScale);
        var batch = look.Batch;

        // Corners keep their size in the page; the picture's margin is as many of its own pixels
        // as the page's margin covers at its scale (twice as many in the double-size picture).
        var m = Math.Min(margin, Math.Min(dest.Width, dest.Height) / 2);
        var tm = m * texture.Width / look.PictureWidthAtReference(relative);
        ReadOnlySpan<int> xs = [dest.Left, dest.Left + m, dest.Right - m, dest.Right];
        ReadOnlySpan<int> ys = [dest.Top, dest.Top + m, dest.Bottom - m, dest.Bottom];
        ReadOnlySpan<int> us = [0, tm, texture.Width - tm, texture.Width];
        ReadOnlySpan<int> vs = [0, tm, texture.Height - tm, texture.Height];

        // At the reference size the corners are drawn pixel for pixel, so the toolkit's own
        // drawing serves, in its batch; at any other scale the face gets a batch of its own.
        var own = look.PageScale != 1f;
        if (own)
        {
            context.End();
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, Scissored.CullNone, null, context.Transform.Matrix); // clipped as the toolkit clips
        }

        var tint = color * context.Opacity;
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var target = new Rectangle(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                var source = new Rectangle(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
                if (target.Width <= 0 || target.Height <= 0)
                {
                    continue;
                }

                if (own)
                {
                    batch.Draw(texture, target, source, tint);
                }
                else
                {
                    context.Draw(texture, target, source, color);
                }
            }
        }

        if (own)
        {
            batch.End();
            context.Begin();
        }
    }
}
