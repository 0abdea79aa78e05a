using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;
using Zodiac.Host.Storage;
using Zodiac.Platform;

namespace Zodiac.Desktop.Screen;

/// <summary>A picture of the app's content, as the loader hands it out: decoded on any thread (the
/// loader may read ahead on a worker), made a texture on the window's thread when first shown.</summary>
public sealed class Picture(Pictures.Decoded pixels, Func<Pictures.Decoded, Texture2D> upload) : IPicture, IDisposable
{
    private Pictures.Decoded? _pixels = pixels;
    private Texture2D? _texture;

    public Texture2D Texture
    {
        get
        {
            if (_texture is null)
            {
                _texture = upload(_pixels!);
                _pixels = null;
            }

            return _texture;
        }
    }

    /// <summary>The texture, if one was made.</summary>
    public void Dispose() => _texture?.Dispose();
}

/// <summary>PNG loading with premultiplied alpha (the toolkit blends premultiplied), and a
/// mipmapped variant for pictures drawn turned or scaled down.</summary>
public static class Pictures
{
    /// <summary>The largest side a picture may have; larger ones are not decoded (a 20000-px
    /// square would take 1.6 GB and more than a texture may hold).</summary>
    public const int MaxSide = 4096;

    /// <summary>The largest picture file read (a 4096 px square compresses to far less).</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>The side of the plain square that stands in for a picture that cannot be shown;
    /// large enough to serve as a nine-patch frame.</summary>
    public const int PlaceholderSide = 96;

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>A content picture, decoded (no graphics device needed); one that is not a PNG of a
    /// usable size is refused with InvalidOperationException, which the content loader turns into
    /// no picture. Decoded as the screen's own pictures are (the same pixels as the engine's loader
    /// gives).</summary>
    public static Decoded DecodeContent(Stream png)
    {
        using var buffer = new MemoryStream();
        png.CopyTo(buffer);
        try
        {
            return Decode(buffer.ToArray(), mipmaps: false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The header's own check (its problem as the message), or a damaged file failing
            // anywhere in the decoder (its own exceptions, index faults).
            throw new InvalidOperationException(ex.Message, ex);
        }
    }

    /// <summary>Why the bytes are not a PNG this app decodes (no signature or header, a side of 0
    /// or above <see cref="MaxSide"/>), or null when the header is fine.</summary>
    public static string? Problem(ReadOnlySpan<byte> png)
    {
        if (png.Length < 24 || !png[..8].SequenceEqual(PngSignature))
        {
            return png.Length == 0 ? "the file is empty" : "the file is not a PNG picture";
        }

        var (w, h) = (ReadSide(png[16..]), ReadSide(png[20..]));
        return w is <= 0 or > MaxSide || h is <= 0 or > MaxSide
            ? $"it is {(uint)w}x{(uint)h} pixels, more than the {MaxSide}x{MaxSide} a picture may have"
            : null;
    }

    private static int ReadSide(ReadOnlySpan<byte> at) => System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(at);

    /// <summary>The size a PNG file's header gives, or the placeholder's when the file cannot be
    /// read or is not a picture this app shows.</summary>
    public static Point SizeOnDisk(string file)
    {
        try
        {
            var header = RegularFile.ReadHead(file, 24);
            if (Problem(header) is null)
            {
                return new Point(ReadSide(header.AsSpan(16)), ReadSide(header.AsSpan(20)));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        return new Point(PlaceholderSide, PlaceholderSide);
    }

    /// <summary>An exception's message as a reason in one line; its type where the message says
    /// nothing (blank, or only NULs, as a decoder's fixed-size message buffer can leave it).</summary>
    internal static string Reason(Exception ex)
    {
        var message = ex.Message.Trim().Trim('\0');
        return message.All(c => char.IsWhiteSpace(c) || char.IsControl(c)) ? ex.GetType().Name : Host.LogText.OneLine(message);
    }

    /// <summary>The plain square drawn in place of a picture that cannot be shown.</summary>
    public static Decoded Placeholder(bool mipmaps)
    {
        var pixels = new byte[PlaceholderSide * PlaceholderSide * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)0x3A, (byte)0x34, (byte)0x66, (byte)0xFF);
        }

        return WithLevels(pixels, PlaceholderSide, PlaceholderSide, mipmaps);
    }

    /// <summary>A picture decoded and premultiplied (RGBA bytes), with its smaller levels when
    /// asked, and for those how far each level's drawn pixels reach (see
    /// <see cref="SmoothTurningImage.ReachesOf"/>); needs no graphics device, so it can be made on a
    /// worker thread while the window opens or ahead of a page.</summary>
    public sealed record Decoded(int Width, int Height, byte[][] Levels)
    {
        public Reaches[] LevelReaches { get; init; } = [];
    }

    /// <summary>How far a picture drawn turned reaches and is opaque, as shares of its side, and
    /// whether its border is fully transparent.</summary>
    public readonly record struct Reaches(float Reach, float Opaque, bool EdgeClear);

    /// <summary>With <paramref name="platformInflate"/>, the app's own decoder inflates with the
    /// platform's zlib (faster, for a picture a user waits for; the native inflater costs about
    /// 1.4 MiB resident once loaded); otherwise, or for a kind of PNG it does not read, StbImageSharp.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a PNG of a usable size.</exception>
    public static Decoded Decode(byte[] png, bool mipmaps, bool platformInflate = false)
    {
        if (Problem(png) is { } problem)
        {
            throw new InvalidDataException(problem);
        }

        int w = 0, h = 0;
        var level = platformInflate ? PngDecoder.TryDecode(png, out w, out h) : null;
        if (level is null)
        {
            ImageResult image;
            try
            {
                image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // StbImageSharp fails on a cut-short file with its own exceptions, some with a blank message.
                throw new InvalidDataException($"its picture data is damaged or cut short ({Reason(ex)})", ex);
            }

            (level, w, h) = (image.Data, image.Width, image.Height);
        }

        if (level.Length != w * h * 4)
        {
            throw new InvalidDataException($"the picture decoded to {level.Length} bytes for {w}x{h} pixels");
        }

        Premultiply(level);
        return WithLevels(level, w, h, mipmaps);
    }

    private static Decoded WithLevels(byte[] level, int w, int h, bool mipmaps)
    {
        var (width, height) = (w, h);
        var levels = new List<byte[]> { level };
        while (mipmaps && (w > 1 || h > 1))
        {
            (level, w, h) = HalfSize(level, w, h);
            levels.Add(level);
        }

        // what drawing a level turned needs to know, found here (on a worker) rather than when it is first drawn
        var reaches = new Reaches[mipmaps ? levels.Count : 0];
        for (var i = 0; i < reaches.Length; i++)
        {
            (w, h) = (Math.Max(1, width >> i), Math.Max(1, height >> i));
            reaches[i] = SmoothTurningImage.ReachesOf(levels[i], w, h);
        }

        return new Decoded(width, height, [.. levels]) { LevelReaches = reaches };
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

    /// <summary>One level of a decoded picture as a texture of its own, without smaller levels.</summary>
    public static Texture2D UploadLevel(GraphicsDevice device, Decoded picture, int index)
    {
        var tex = new Texture2D(device, Math.Max(1, picture.Width >> index), Math.Max(1, picture.Height >> index), false, SurfaceFormat.Color);
        tex.SetData(picture.Levels[index]);
        return tex;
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
/// the caller's thread, with the faster inflater, since a user waits for them). A picture that
/// cannot be read or decoded, or is too large, is handed out as a plain placeholder, with one line
/// on the error stream.</summary>
public sealed class PictureDecoder
{
    private readonly TextWriter _log;
    private readonly ConcurrentDictionary<string, Lazy<Pictures.Decoded>> _pictures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _present;
    private readonly string _root;
    private readonly Func<string, bool> _mipmapped;

    /// <param name="root">The assets folder; pictures are named by their path under it ("art/sky.png").</param>
    /// <param name="early">The pictures to decode at once.</param>
    /// <param name="mipmapped">The pictures that get their smaller levels.</param>
    /// <param name="log">Where a picture that cannot be shown is reported; standard error by default.</param>
    public PictureDecoder(string root, Func<string, bool> early, Func<string, bool> mipmapped, TextWriter? log = null)
    {
        _log = log ?? Console.Error;
        _root = root;
        _mipmapped = mipmapped;
        _present = Directory.Exists(root)
            ? Directory.GetFiles(root, "*.png", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/')).ToHashSet(StringComparer.Ordinal)
            : [];
        var first = _present.Where(early).Order(StringComparer.Ordinal)
            .Select(r => _pictures.GetOrAdd(r, _ => Decoding(r, platformInflate: false))).ToList();
        ThreadPool.QueueUserWorkItem(_ => first.ForEach(DecodeQuietly));
    }

    /// <summary>Decodes on a worker; a picture that fails is reported when it is taken (an
    /// exception here would end the process).</summary>
    private static void DecodeQuietly(Lazy<Pictures.Decoded> lazy)
    {
        try
        {
            _ = lazy.Value;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
        }
    }

    public bool Has(string relative) => _present.Contains(relative);

    /// <summary>Starts decoding a picture on a worker, ahead of its first use, when it is likely
    /// wanted soon; <see cref="Take"/> then waits for that decoding, if it is not done, rather than
    /// starting its own.</summary>
    public void Prefetch(string relative)
    {
        if (!Has(relative))
        {
            return;
        }

        var lazy = _pictures.GetOrAdd(relative, r => Decoding(r, platformInflate: true));
        ThreadPool.QueueUserWorkItem(_ => DecodeQuietly(lazy));
    }

    /// <summary>Lets go of a picture decoded ahead of use that is not going to be taken after all.</summary>
    public void Forget(string relative) => _pictures.TryRemove(relative, out _);

    /// <summary>Whether the picture is decoded and waiting to be taken.</summary>
    internal bool IsDecoded(string relative) => _pictures.TryGetValue(relative, out var lazy) && lazy.IsValueCreated;

    /// <summary>The decoded picture, which the decoder then lets go of (it is uploaded once).</summary>
    public Pictures.Decoded Take(string relative)
    {
        var lazy = _pictures.GetOrAdd(relative, _ => Decoding(relative, platformInflate: true));
        _pictures.TryRemove(relative, out _);
        try
        {
            return lazy.Value;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A truncated file fails anywhere in the decoders (their own exceptions, index faults).
            _log.WriteLine($"zodiac: the picture {relative} cannot be shown ({Pictures.Reason(ex)}); a plain square stands in for it");
            return Pictures.Placeholder(_mipmapped(relative));
        }
    }

    private Lazy<Pictures.Decoded> Decoding(string relative, bool platformInflate) => new(
        () => Pictures.Decode(RegularFile.ReadAllBytes(Path.Combine(_root, relative), Pictures.MaxFileBytes), _mipmapped(relative), platformInflate),
        LazyThreadSafetyMode.ExecutionAndPublication);
}
