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

    public const int NinePatchMargin = 32;

    private readonly GraphicsDevice _device;
    private readonly string _assets;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontSystem> _faces = new(StringComparer.Ordinal);

    private readonly PictureDecoder _decoder;

    public Look(GraphicsDevice device, string assets, PictureDecoder decoder)
    {
        _device = device;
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

    /// <summary>A font given as "face:size" ("serif-bold:32"); the body face at 22 px by default.</summary>
    public SpriteFontBase Font(string? spec)
    {
        if (string.IsNullOrEmpty(spec))
        {
            return Font("sans", 22);
        }

        var parts = spec.Split(':');
        var size = parts.Length > 1 && int.TryParse(parts[1], out var s) ? s : 22;
        return Font(parts[0], size);
    }

    public SpriteFontBase Font(string face, int size) =>
        (_faces.TryGetValue(face, out var f) ? f : _faces["sans"]).GetFont(size);

    /// <summary>A picture under assets/, premultiplied for the toolkit's blending; loaded once.</summary>
    public Texture2D Texture(string relative, bool mipmaps = false)
    {
        var key = relative + (mipmaps ? "#mip" : "");
        if (!_textures.TryGetValue(key, out var tex))
        {
            tex = Pictures.Upload(_device, _decoder.Take(relative, mipmaps));
            _textures[key] = tex;
        }

        return tex;
    }

    public bool HasPicture(string relative) => File.Exists(Path.Combine(_assets, relative));

    public NinePatchRegion NinePatch(string name)
    {
        var tex = Texture("art/" + name + ".png");
        var m = NinePatchMargin;
        return new NinePatchRegion(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Myra.Graphics2D.Thickness(m, m, m, m));
    }

    public static SolidBrush Solid(Color c) => new(c);

    public void Dispose()
    {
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
