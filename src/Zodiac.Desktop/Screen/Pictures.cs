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

    /// <summary>With <paramref name="platformInflate"/>, the app's own decoder inflates with the
    /// platform's zlib (faster, for a picture a user waits for; the native inflater costs about
    /// 1.4 MiB resident once loaded); otherwise, or for a kind of PNG it does not read, StbImageSharp.</summary>
    public static Decoded Decode(byte[] png, bool mipmaps, bool platformInflate = false)
    {
        int w = 0, h = 0;
        var level = platformInflate ? PngDecoder.TryDecode(png, out w, out h) : null;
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

/// <summary>The pictures under the assets folder: listed once, those of the first screen decoded
/// in turn on a worker started as early as possible, the others when they are first wanted (on
/// the caller's thread, with the faster inflater, since a user waits for them).</summary>
public sealed class PictureDecoder
{
    private readonly ConcurrentDictionary<string, Lazy<Pictures.Decoded>> _pictures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _present;
    private readonly string _root;
    private readonly Func<string, bool> _mipmapped;

    /// <param name="root">The assets folder; pictures are named by their path under it ("art/sky.png").</param>
    /// <param name="early">The pictures to decode at once.</param>
    /// <param name="mipmapped">The pictures that get their smaller levels.</param>
    public PictureDecoder(string root, Func<string, bool> early, Func<string, bool> mipmapped)
    {
        _root = root;
        _mipmapped = mipmapped;
        _present = Directory.Exists(root)
            ? Directory.GetFiles(root, "*.png", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/')).ToHashSet(StringComparer.Ordinal)
            : [];
        var first = _present.Where(early).Order(StringComparer.Ordinal)
            .Select(r => _pictures.GetOrAdd(r, _ => Decoding(r, platformInflate: false))).ToList();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            foreach (var lazy in first)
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

    public bool Has(string relative) => _present.Contains(relative);

    /// <summary>The decoded picture, which the decoder then lets go of (it is uploaded once).</summary>
    public Pictures.Decoded Take(string relative)
    {
        var picture = _pictures.GetOrAdd(relative, _ => Decoding(relative, platformInflate: true)).Value;
        _pictures.TryRemove(relative, out _);
        return picture;
    }

    private Lazy<Pictures.Decoded> Decoding(string relative, bool platformInflate) => new(
        () => Pictures.Decode(File.ReadAllBytes(Path.Combine(_root, relative)), _mipmapped(relative), platformInflate),
        LazyThreadSafetyMode.ExecutionAndPublication);
}
