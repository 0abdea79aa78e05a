using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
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

    /// <summary>A picture decoded and premultiplied (RGBA bytes), with its smaller levels when
    /// asked; needs no graphics device, so it can be made on a worker thread while the window opens.</summary>
    public sealed record Decoded(int Width, int Height, byte[][] Levels);

    public static Decoded Decode(byte[] png, bool mipmaps)
    {
        // A mipmapped picture (the wheel) is decoded on the main thread when it is first shown,
        // where the platform's zlib makes the wait shorter; the start-up pictures are decoded on
        // workers while the window opens, and StbImageSharp there keeps the native inflater
        // (about 1.4 MiB resident) out of the start-up.
        int w = 0, h = 0;
        var level = mipmaps ? PngDecoder.TryDecode(png, out w, out h) : null;
        if (level is null)
        {
            var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
            (level, w, h) = (image.Data, image.Width, image.Height);
        }

        var (width, height) = (w, h);
        Premultiply(level);

        var levels = new List<byte[]> { level };
        while (mipmaps && (w > 1 || h > 1))
        {
            (level, w, h) = HalfSize(level, w, h);
            levels.Add(level);
        }

        return new Decoded(width, height, [.. levels]);
    }

    /// <summary>Premultiplied in place, rounding as MonoGame's FromNonPremultiplied does.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Premultiply(byte[] rgba)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var alpha = rgba[i + 3];
            rgba[i] = (byte)(rgba[i] * alpha / 255);
            rgba[i + 1] = (byte)(rgba[i + 1] * alpha / 255);
            rgba[i + 2] = (byte)(rgba[i + 2] * alpha / 255);
        }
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static (byte[] Pixels, int Width, int Height) HalfSize(byte[] src, int w, int h)
    {
        var nw = Math.Max(1, w / 2);
        var nh = Math.Max(1, h / 2);
        var dst = new byte[nw * nh * 4];
        for (var y = 0; y < nh; y++)
        {
            var y0 = Math.Min(h - 1, 2 * y) * w;
            var y1 = Math.Min(h - 1, (2 * y) + 1) * w;
            for (var x = 0; x < nw; x++)
            {
                var x0 = Math.Min(w - 1, 2 * x);
                var x1 = Math.Min(w - 1, (2 * x) + 1);
                for (var c = 0; c < 4; c++)
                {
                    var sum = src[((y0 + x0) * 4) + c] + src[((y0 + x1) * 4) + c] + src[((y1 + x0) * 4) + c] + src[((y1 + x1) * 4) + c];
                    dst[(((y * nw) + x) * 4) + c] = (byte)(sum / 4);
                }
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
        // Two workers: the mipmapped pictures (the large ones) on one, the rest in turn on the
        // other, so that start-up does not wake a thread per picture.
        var all = early.Select(e => (Lazy: Entry(e.Relative, e.Mipmaps), e.Mipmaps)).ToList();
        foreach (var group in all.GroupBy(e => e.Mipmaps))
        {
            var lazies = group.Select(e => e.Lazy).ToList();
            ThreadPool.QueueUserWorkItem(_ =>
            {
                foreach (var lazy in lazies)
                {
                    try
                    {
                        _ = lazy.Value;
                    }
                    catch (Exception ex) when (ex is IOException or InvalidOperationException or UnauthorizedAccessException)
                    {
                        // Reported when the picture is wanted.
                    }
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
