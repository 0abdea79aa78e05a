using System.Collections.Concurrent;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;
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

    /// <summary>A picture decoded and premultiplied, with its smaller levels when asked; needs no
    /// graphics device, so it can be made on a worker thread while the window opens.</summary>
    public sealed record Decoded(int Width, int Height, Color[][] Levels);

    public static Decoded Decode(byte[] png, bool mipmaps)
    {
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        var w = image.Width;
        var h = image.Height;
        var level = new Color[w * h];
        var d = image.Data;
        for (var i = 0; i < level.Length; i++)
        {
            level[i] = Color.FromNonPremultiplied(d[4 * i], d[(4 * i) + 1], d[(4 * i) + 2], d[(4 * i) + 3]);
        }

        var levels = new List<Color[]> { level };
        while (mipmaps && (w > 1 || h > 1))
        {
            (level, w, h) = HalfSize(level, w, h);
            levels.Add(level);
        }

        return new Decoded(image.Width, image.Height, [.. levels]);
    }

    public static Texture2D Upload(GraphicsDevice device, Decoded picture)
    {
        var mip = picture.Levels.Length > 1;
        var tex = new Texture2D(device, picture.Width, picture.Height, mip, SurfaceFormat.Color);
        var count = Math.Min(tex.LevelCount, picture.Levels.Length);
        for (var i = 0; i < count; i++)
        {
            tex.SetData(i, null, picture.Levels[i], 0, picture.Levels[i].Length);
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

/// <summary>Decodes the pictures under a folder on worker threads, started as early as possible;
/// a picture not decoded yet when it is wanted is decoded then.</summary>
public sealed class PictureDecoder
{
    private readonly ConcurrentDictionary<string, Lazy<Pictures.Decoded>> _pictures = new(StringComparer.Ordinal);
    private readonly string _root;

    public PictureDecoder(string root, IEnumerable<(string Relative, bool Mipmaps)> early)
    {
        _root = root;
        foreach (var (relative, mipmaps) in early)
        {
            var lazy = Entry(relative, mipmaps);
            ThreadPool.QueueUserWorkItem(_ =>
            {
                try
                {
                    _ = lazy.Value;
                }
                catch (Exception ex) when (ex is IOException or InvalidOperationException or UnauthorizedAccessException)
                {
                    // Reported when the picture is wanted.
                }
            });
        }
    }

    /// <summary>The decoded picture, which the decoder then lets go of (it is uploaded once).</summary>
    public Pictures.Decoded Take(string relative, bool mipmaps)
    {
        var picture = Entry(relative, mipmaps).Value;
        _pictures.TryRemove(relative + (mipmaps ? "#mip" : ""), out _);
        return picture;
    }

    private Lazy<Pictures.Decoded> Entry(string relative, bool mipmaps) =>
        _pictures.GetOrAdd(relative + (mipmaps ? "#mip" : ""), _ => new Lazy<Pictures.Decoded>(
            () => Pictures.Decode(File.ReadAllBytes(Path.Combine(_root, relative)), mipmaps),
            LazyThreadSafetyMode.ExecutionAndPublication));
}
