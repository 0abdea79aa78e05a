using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zodiac.Platform;

namespace Zodiac.Desktop.Screen;

/// <summary>A picture of the app's content, as the loader hands it out.</summary>
public sealed class Picture(Texture2D texture) : IPicture
{
    public Texture2D Texture { get; } = texture;
}

/// <summary>PNG loading with premultiplied alpha (the toolkit blends premultiplied), and a
/// mipmapped variant for pictures drawn turned or scaled down.</summary>
public static class Pictures
{
    public static Texture2D Load(GraphicsDevice device, Stream png) =>
        Texture2D.FromStream(device, png, DefaultColorProcessors.PremultiplyAlpha);

    public static Texture2D LoadMipmapped(GraphicsDevice device, Stream png)
    {
        using var flat = Load(device, png);
        var w = flat.Width;
        var h = flat.Height;
        var level = new Color[w * h];
        flat.GetData(level);
        var tex = new Texture2D(device, w, h, mipmap: true, SurfaceFormat.Color);
        for (var i = 0; i < tex.LevelCount; i++)
        {
            tex.SetData(i, null, level, 0, w * h);
            if (w == 1 && h == 1)
            {
                break;
            }

            (level, w, h) = HalfSize(level, w, h);
        }

        return tex;
    }

    /// <summary>A 2x2 box filter; the input is premultiplied, so plain averaging is right.</summary>
    private static (Color[] Pixels, int Width, int Height) HalfSize(Color[] src, int w, int h)
    {
        var nw = Math.Max(1, w / 2);
        var nh = Math.Max(1, h / 2);
        var dst = new Color[nw * nh];
        for (var y = 0; y < nh; y++)
        {
            for (var x = 0; x < nw; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < 2; dy++)
                {
                    for (var dx = 0; dx < 2; dx++)
                    {
                        var p = src[(Math.Min(h - 1, (2 * y) + dy) * w) + Math.Min(w - 1, (2 * x) + dx)];
                        r += p.R;
                        g += p.G;
                        b += p.B;
                        a += p.A;
                    }
                }

                dst[(y * nw) + x] = new Color(r / 4, g / 4, b / 4, a / 4);
            }
        }

        return (dst, nw, nh);
    }
}
