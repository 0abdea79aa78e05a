using FontStashSharp;
using FontStashSharp.RichText;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.TextureAtlases;
using Zodiac.Host.Storage;

namespace Zodiac.Desktop.Screen;

/// <summary>The app's visual language in one place: type faces, the palette, button and card
/// faces, and the pictures under assets/.</summary>
public sealed class Look : IDisposable
{
    public static readonly Color Gold = new(0xE9, 0xC4, 0x6A);
    public static readonly Color GoldLight = new(0xF6, 0xDF, 0xA4);
    public static readonly Color Ink = new(0xF3, 0xEE, 0xFF);
    public static readonly Color Muted = new(0xB8, 0xB0, 0xDC);
    public static readonly Color Sky = new(0x0A, 0x0E, 0x2A);

    // The controls' faces.
    public static readonly Color PressedTint = new(255, 255, 255, 24);
    public static readonly Color Plate = new(0x17, 0x13, 0x3F, 150);
    public static readonly Color PlateOver = new(0x2B, 0x22, 0x70, 190);
    public static readonly Color PlatePressed = new(0x4A, 0x3B, 0xA8, 210);
    public static readonly Color Chip = new(0x2B, 0x22, 0x70);
    public static readonly Color ChipPressed = new(0x4A, 0x3B, 0xA8);

    // The house ads: the strip behind a banner creative narrower than the window, and the
    // dark text on the gold "Ad" badge.
    public static readonly Color AdStrip = new(0x17, 0x13, 0x3F);
    public static readonly Color AdOnGold = new(0x17, 0x13, 0x3F);

    /// <summary>The size the layout is made for; the window scales it to fit.</summary>
    public const int ReferenceWidth = 540;
    public const int ReferenceHeight = 960;

    public const int NinePatchMargin = 32;

    /// <summary>The largest font file read.</summary>
    private const int MaxFontBytes = 64 << 20;

    private GraphicsDevice? _device;
    private Texture2D? _white;
    private readonly string _assets;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontSystem> _faces = new(StringComparer.Ordinal);

    private readonly PictureDecoder _decoder;

    /// <summary>The one face with the symbol font (DejaVu Sans) behind it: the zodiac signs are set in it.</summary>
    public const string SymbolFace = "sans";

    private static readonly string[] FaceFiles = ["sans:NotoSans-Regular.ttf", "sans-bold:NotoSans-Bold.ttf", "serif:NotoSerif-Regular.ttf", "serif-bold:NotoSerif-Bold.ttf"];
    private readonly Dictionary<string, byte[]> _fontFiles = new(StringComparer.Ordinal);
    private readonly byte[] _symbols;

    // The page's faces, whose glyphs are rasterised at the page's scale; the previous set is kept
    // one change longer, for anything laid out with it and not yet laid out again, and taken up
    // again when the scale goes back to it (full screen on and off), glyphs and all. Any set
    // older than that is let go: at most two sets besides the reference size's.
    private Dictionary<string, FontSystem> _pageFaces;
    private Dictionary<string, FontSystem>? _previousPageFaces;
    private float _previousPageScale;

    /// <summary>The faces are read and set up here, without the graphics device (on a worker
    /// thread while the window opens); pictures need <see cref="UseDevice"/> first.</summary>
    public Look(string assets, PictureDecoder decoder)
    {
        _assets = assets;
        _decoder = decoder;
        _symbols = RegularFile.ReadAllBytes(Path.Combine(assets, "fonts", "DejaVuSans.ttf"), MaxFontBytes);
        foreach (var entry in FaceFiles)
        {
            var (face, file) = (entry[..entry.IndexOf(':')], entry[(entry.IndexOf(':') + 1)..]);
            _fontFiles[face] = RegularFile.ReadAllBytes(Path.Combine(assets, "fonts", file), MaxFontBytes);
        }

        foreach (var (face, f) in Faces(1f))
        {
            _faces[face] = f;
        }

        _pageFaces = _faces;

        // "/f[bold:22]" in a label's markup picks the bold face at that size, on the page.
        RichTextDefaults.FontResolver = key =>
        {
            var parts = key.Split(':');
            var size = parts.Length > 1 && int.TryParse(parts[1], out var s) ? s : 22;
            var face = parts[0] == "bold" ? "sans-bold" : parts[0];
            return PageFont(face, size);
        };
    }

    /// <summary>The four faces, their glyphs rasterised at <paramref name="scale"/> times the size
    /// asked for (and drawn that much smaller), so that text drawn scaled by it is sharp.</summary>
    private Dictionary<string, FontSystem> Faces(float scale)
    {
        var faces = new Dictionary<string, FontSystem>(StringComparer.Ordinal);
        foreach (var (face, bytes) in _fontFiles)
        {
            // An atlas of this side holds every glyph the pages show at that scale (a walk through
            // every page in Russian needed one 256-px atlas per face at scale 1); a glyph takes
            // scale squared as many pixels, and a full atlas gets a second one.
            var side = scale <= 1f ? 256 : scale <= 1.5f ? 512 : 1024;
            var f = new FontSystem(new FontSystemSettings
            {
                FontResolutionFactor = scale,
                KernelWidth = 1,
                KernelHeight = 1,
                TextureWidth = side,
                TextureHeight = side,
            });
            f.AddFont(bytes);
            if (face == SymbolFace)
            {
                // The zodiac signs, which the text faces lack; each face it is added to holds a
                // copy of its outlines (0.7 MB), so only the face the signs are set in has it.
                f.AddFont(_symbols);
            }

            faces[face] = f;
        }

        return faces;
    }

    /// <summary>The scale the page is drawn at (1 at the reference size).</summary>
    public float PageScale { get; private set; } = 1f;

    /// <summary>Follows the page's scale: the page's faces are made for it, or taken up again when it
    /// is the scale before (their glyphs already rasterised). True when it
    /// changed, and the page's texts need their faces again (<see cref="PageFont(string?)"/>).</summary>
    public bool UsePageScale(float scale)
    {
        if (scale == PageScale || !(scale > 0))
        {
            return false;
        }

        var back = _previousPageFaces is not null && scale == _previousPageScale;
        if (!back && _previousPageFaces is not null && !ReferenceEquals(_previousPageFaces, _faces))
        {
            foreach (var f in _previousPageFaces.Values)
            {
                Release(f);
            }
        }

        var faces = back ? _previousPageFaces! : scale == 1f ? _faces : Faces(scale);
        (_previousPageFaces, _previousPageScale) = (_pageFaces, PageScale);
        (_pageFaces, PageScale) = (faces, scale);
        return true;
    }

    /// <summary>The sets of page faces held besides the reference size's (for tests).</summary>
    internal int PageFaceSetsHeld =>
        new[] { _pageFaces, _previousPageFaces }.Count(set => set is not null && !ReferenceEquals(set, _faces));

    /// <summary>Lets go of a face and its glyph atlases: the face's own Dispose only forgets its
    /// atlases, whose textures would otherwise stay in the GL until the process ends.</summary>
    private static void Release(FontSystem face)
    {
        foreach (var atlas in face.Atlases)
        {
            atlas.Texture?.Dispose();
        }

        face.Dispose();
    }

    /// <summary>The batch the app's own smooth pictures are drawn with, between the toolkit's.</summary>
    public SpriteBatch Batch => _batch ?? throw new InvalidOperationException("no graphics device yet");

    private SpriteBatch? _batch;

    public void UseDevice(GraphicsDevice device, SpriteBatch batch)
    {
        _device = device;
        _batch = batch;
        _white = new Texture2D(device, 1, 1);
        _white.SetData([Color.White]);
    }

    /// <summary>A font of the page given as "face:size" ("serif-bold:32"); the body face at 22 px by default.</summary>
    public SpriteFontBase PageFont(string? face)
    {
        if (string.IsNullOrEmpty(face))
        {
            return PageFont("sans", 22);
        }

        var parts = face.Split(':');
        var size = parts.Length > 1 && int.TryParse(parts[1], out var s) ? s : 22;
        return PageFont(parts[0], size);
    }

    /// <summary>A font of the page, at the page's scale.</summary>
    public SpriteFontBase PageFont(string face, int size) =>
        (_pageFaces.TryGetValue(face, out var f) ? f : _pageFaces["sans"]).GetFont(size);

    /// <summary>A font drawn straight in window pixels (the ads), not scaled with the page.</summary>
    public SpriteFontBase Font(string face, int size) =>
        (_faces.TryGetValue(face, out var f) ? f : _faces["sans"]).GetFont(size);

    /// <summary>The pictures drawn turned or scaled well down, which get their smaller levels
    /// (the sign wheel, also shown small under the facts).</summary>
    public static bool Mipmapped(string relative) => relative is "art/wheel.png" or "art/wheel@2x.png";

    /// <summary>A picture under assets/, premultiplied for the toolkit's blending; loaded and
    /// uploaded once, however many widgets show it.</summary>
    public Texture2D Texture(string relative)
    {
        if (!_textures.TryGetValue(relative, out var tex))
        {
            tex = Pictures.Upload(Device, _decoder.Take(relative));
            _textures[relative] = tex;
        }

        return tex;
    }

    /// <summary>The pictures of the first screen, decoded while the window opens (of the ad
    /// creatives, the banners in the ads' language, <paramref name="adFolder"/>); the others (the
    /// wheel, the full-screen creatives, the creatives of other languages, the double-size
    /// pictures and the window icons) when they are first shown.</summary>
    public static bool ShownAtStart(string relative, string adFolder) =>
        !Mipmapped(relative)
        && (!relative.StartsWith("art/ads/", StringComparison.Ordinal)
            || (relative.StartsWith($"art/ads/{adFolder}/ad_banner", StringComparison.Ordinal)))
        && !relative.Contains("@2x", StringComparison.Ordinal)
        && !relative.StartsWith("icons/", StringComparison.Ordinal);

    /// <summary>The picture, or its double-size variant (name@2x.png) where there is one and the
    /// picture is drawn larger than its own pixels: <paramref name="drawnScale"/> is the window
    /// pixels drawn per pixel of the picture.</summary>
    public Texture2D Picture(string relative, float drawnScale)
    {
        var name = PictureName(relative, drawnScale);
        if (_prefetched.Count > 0)
        {
            // A variant decoded ahead for another scale is not going to be taken.
            var other = name == relative ? DoubleSize(relative) : relative;
            if (_prefetched.Remove(other) && !_textures.ContainsKey(other))
            {
                _decoder.Forget(other);
            }

            _prefetched.Remove(name);
        }

        return Texture(name);
    }

    /// <summary>The picture drawn turned (<see cref="SmoothTurningImage"/>), or its double-size
    /// variant as <see cref="Picture"/> picks it: decoded with its smaller levels, which stay here
    /// so that a level is uploaded as a texture of its own straight from its pixels.</summary>
    public Pictures.Decoded Levels(string relative, float drawnScale)
    {
        var name = PictureName(relative, drawnScale);
        if (!_levels.TryGetValue(name, out var decoded))
        {
            if (_prefetched.Count > 0)
            {
                var other = name == relative ? DoubleSize(relative) : relative;
                if (_prefetched.Remove(other) && !_levels.ContainsKey(other))
                {
                    _decoder.Forget(other);
                }

                _prefetched.Remove(name);
            }

            decoded = _decoder.Take(name);
            _levels[name] = decoded;
        }

        return decoded;
    }

    private readonly Dictionary<string, Pictures.Decoded> _levels = new(StringComparer.Ordinal);

    /// <summary>Starts decoding, on a worker, the picture <see cref="Picture"/> would take at this
    /// scale, unless it is already uploaded: a picture the user is likely to open soon.</summary>
    public void PrefetchPicture(string relative, float drawnScale)
    {
        var name = PictureName(relative, drawnScale);
        if (!_textures.ContainsKey(name) && !_levels.ContainsKey(name) && _prefetched.Add(name))
        {
            _decoder.Prefetch(name);
        }
    }

    private readonly HashSet<string> _prefetched = new(StringComparer.Ordinal);

    private string PictureName(string relative, float drawnScale) =>
        drawnScale > 1f && HasPicture(DoubleSize(relative)) ? DoubleSize(relative) : relative;

    private string DoubleSize(string relative)
    {
        if (!_doubleSizeNames.TryGetValue(relative, out var name))
        {
            name = relative.EndsWith(".png", StringComparison.Ordinal) ? relative[..^4] + "@2x.png" : relative;
            _doubleSizeNames[relative] = name;
        }

        return name;
    }

    private readonly Dictionary<string, string> _doubleSizeNames = new(StringComparer.Ordinal);

    /// <summary>A PNG's size from its header, without decoding it (the placeholder's for a file
    /// that is not a picture the app shows).</summary>
    public Point PictureSize(string relative) => Pictures.SizeOnDisk(Path.Combine(_assets, relative));

    public bool HasPicture(string relative) => _decoder.Has(relative);

    /// <summary>The width of a picture at the reference size (its 1x file), from its header, once.</summary>
    public int PictureWidthAtReference(string relative)
    {
        if (!_referenceWidths.TryGetValue(relative, out var w))
        {
            w = PictureSize(relative).X;
            _referenceWidths[relative] = w;
        }

        return w;
    }

    private readonly Dictionary<string, int> _referenceWidths = new(StringComparer.Ordinal);

    /// <summary>A 9-patch face under assets/art, drawn from its double-size picture when the page
    /// is drawn larger than the reference size.</summary>
    public SmoothNinePatch NinePatch(string name) => new(this, "art/" + name + ".png", NinePatchMargin);

    /// <summary>A flat colour (straight alpha, as written in the palette).</summary>
    public FlatBrush Solid(Color c) => new(_white ?? throw new InvalidOperationException("no graphics device yet"), c);

    private GraphicsDevice Device => _device ?? throw new InvalidOperationException("no graphics device yet");

    public void Dispose()
    {
        _white?.Dispose();
        foreach (var t in _textures.Values)
        {
            t.Dispose();
        }

        foreach (var f in _faces.Values.Concat(_pageFaces.Values).Concat(_previousPageFaces?.Values ?? Enumerable.Empty<FontSystem>()).Distinct())
        {
            Release(f);
        }
    }
}

/// <summary>A rectangle of one colour, tinted by the widget's colour and opacity.</summary>
public sealed class FlatBrush(Texture2D white, Color color) : Myra.Graphics2D.IBrush
{
    public Color Color { get; } = color;

    public void Draw(Myra.Graphics2D.RenderContext context, Rectangle dest, Color tint) =>
        context.Draw(white, dest, null, tint == Color.White ? Color : new Color(
            (int)(Color.R * tint.R / 255f), (int)(Color.G * tint.G / 255f), (int)(Color.B * tint.B / 255f), (int)(Color.A * tint.A / 255f)));
}
