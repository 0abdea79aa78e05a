using FontStashSharp;
using FontStashSharp.RichText;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.TextureAtlases;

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

    // The house ads keep a neutral style of their own, apart from the app's.
    public static readonly Color AdPaper = new(0xF4, 0xF5, 0xF7);
    public static readonly Color AdText = new(0x1F, 0x29, 0x37);
    public static readonly Color AdAccent = new(0x25, 0x63, 0xEB);
    public static readonly Color AdBadge = new(0xF5, 0xB7, 0x00);
    public static readonly Color AdControl = new(0xE5, 0xE7, 0xEB);
    public static readonly Color AdScreen = new(0x11, 0x18, 0x27);
    public static readonly Color AdTrack = new(0xD1, 0xD5, 0xDB);
    public static readonly Color AdDimmed = new(0x6B, 0x72, 0x80);

    /// <summary>The size the layout is made for; the window scales it to fit.</summary>
    public const int ReferenceWidth = 540;
    public const int ReferenceHeight = 960;

    public const int NinePatchMargin = 32;

    private GraphicsDevice? _device;
    private Texture2D? _white;
    private readonly string _assets;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontSystem> _faces = new(StringComparer.Ordinal);

    private readonly PictureDecoder _decoder;

    /// <summary>The faces are read and set up here, without the graphics device (on a worker
    /// thread while the window opens); pictures need <see cref="UseDevice"/> first.</summary>
    public Look(string assets, PictureDecoder decoder)
    {
        _assets = assets;
        _decoder = decoder;
        var symbols = File.ReadAllBytes(Path.Combine(assets, "fonts", "DejaVuSans.ttf"));
        FontSystem Face(string file)
        {
            // A 512-px glyph atlas holds every glyph a page shows; a full atlas gets a second one.
            var settings = new FontSystemSettings
            {
                FontResolutionFactor = 1f,
                KernelWidth = 1,
                KernelHeight = 1,
                TextureWidth = 512,
                TextureHeight = 512,
            };
            var f = new FontSystem(settings);
            f.AddFont(File.ReadAllBytes(Path.Combine(assets, "fonts", file)));
            f.AddFont(symbols); // zodiac glyphs and other symbols the text faces lack
            return f;
        }

        _faces["sans"] = Face("NotoSans-Regular.ttf");
        _faces["sans-bold"] = Face("NotoSans-Bold.ttf");
        _faces["serif"] = Face("NotoSerif-Regular.ttf");
        _faces["serif-bold"] = Face("NotoSerif-Bold.ttf");

        // "/f[bold:22]" in a label's markup picks the bold face at that size.
        RichTextDefaults.FontResolver = key =>
        {
            var parts = key.Split(':');
            var size = parts.Length > 1 && int.TryParse(parts[1], out var s) ? s : 22;
            var face = parts[0] == "bold" ? "sans-bold" : parts[0];
            return Font(face, size);
        };
    }

    public void UseDevice(GraphicsDevice device)
    {
        _device = device;
        _white = new Texture2D(device, 1, 1);
        _white.SetData([Color.White]);
    }

    /// <summary>A font given as "face:size" ("serif-bold:32"); the body face at 22 px by default.</summary>
    public SpriteFontBase Font(string? face)
    {
        if (string.IsNullOrEmpty(face))
        {
            return Font("sans", 22);
        }

        var parts = face.Split(':');
        var size = parts.Length > 1 && int.TryParse(parts[1], out var s) ? s : 22;
        return Font(parts[0], size);
    }

    public SpriteFontBase Font(string face, int size) =>
        (_faces.TryGetValue(face, out var f) ? f : _faces["sans"]).GetFont(size);

    /// <summary>The pictures drawn turned or scaled well down, which get their smaller levels
    /// (the sign wheel, also shown small under the facts).</summary>
    public static bool Mipmapped(string relative) => relative == "art/wheel.png";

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

    /// <summary>The pictures of the first screen, decoded while the window opens; the others
    /// (the wheel, the full-screen ad creatives, the double-size pictures and the window icons)
    /// when they are first shown.</summary>
    public static bool ShownAtStart(string relative) =>
        !Mipmapped(relative) && !Path.GetFileName(relative).StartsWith("ad_full", StringComparison.Ordinal)
        && !Path.GetFileName(relative).StartsWith("ad_video", StringComparison.Ordinal)
        && !relative.Contains("@2x", StringComparison.Ordinal)
        && !relative.StartsWith("icons/", StringComparison.Ordinal);

    /// <summary>A PNG's size from its header, without decoding it (the placeholder's for a file
    /// that is not a picture the app shows).</summary>
    public Point PictureSize(string relative) => Pictures.SizeOnDisk(Path.Combine(_assets, relative));

    public bool HasPicture(string relative) => _decoder.Has(relative);

    public NinePatchRegion NinePatch(string name)
    {
        var tex = Texture("art/" + name + ".png");
        var m = NinePatchMargin;
        return new NinePatchRegion(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Myra.Graphics2D.Thickness(m, m, m, m));
    }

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

        foreach (var f in _faces.Values)
        {
            f.Dispose();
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
