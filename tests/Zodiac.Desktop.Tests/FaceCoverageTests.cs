using System.Text.RegularExpressions;
using System.Xml.Linq;
using StbTrueTypeSharp;
using Zodiac.Desktop.Screen;
using Zodiac.Host.Ads;

namespace Zodiac.Desktop.Tests;

/// <summary>Every character the app draws has a glyph in the face it is drawn in. The text faces
/// have no symbol font behind them but one (<see cref="Look.SymbolFace"/>), so a character only
/// the symbol font has would be drawn as nothing in any other face.</summary>
public class FaceCoverageTests
{
    private static readonly string[] TextFaces = ["NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "NotoSerif-Regular.ttf", "NotoSerif-Bold.ttf"];

    [Fact]
    public void Every_character_of_the_texts_is_in_every_text_face_and_the_signs_only_in_labels_of_the_symbol_face()
    {
        var root = Root();
        var fonts = Path.Combine(root, "assets", "fonts");
        var faces = TextFaces.ToDictionary(f => f, f => Glyphs(Path.Combine(fonts, f)));
        var symbols = Glyphs(Path.Combine(fonts, "DejaVuSans.ttf"));

        // Content and the ads' strings may be shown in any face; the layout's labels name theirs.
        var anyFace = new List<(string Where, string Text)>();
        foreach (var file in Directory.GetFiles(Path.Combine(root, "content"), "*.txt", SearchOption.AllDirectories))
        {
            anyFace.Add((Path.GetRelativePath(root, file), File.ReadAllText(file)));
        }

        foreach (var s in AdStrings.All)
        {
            anyFace.Add(($"ad strings {s.Language}", string.Join(" ", s.Badge, s.RewardInFormat, s.RewardEarned, s.LearnMore, s.CloseQuestion, s.Resume, s.Close)));
        }

        var layout = XDocument.Load(Path.Combine(root, "assets", "layout.xmmp"));
        var missing = new List<string>();
        foreach (var e in layout.Descendants())
        {
            if (e.Attribute("Text")?.Value is not { } text)
            {
                continue;
            }

            var face = Regex.Match(e.Attribute("_font")?.Value ?? "sans", "^[a-z-]+").Value;
            foreach (var rune in Drawn(text))
            {
                var inFace = face switch
                {
                    "sans-bold" => faces["NotoSans-Bold.ttf"],
                    "serif" => faces["NotoSerif-Regular.ttf"],
                    "serif-bold" => faces["NotoSerif-Bold.ttf"],
                    _ => faces["NotoSans-Regular.ttf"],
                };
                if (!inFace(rune) && !(face == Look.SymbolFace && symbols(rune)))
                {
                    missing.Add($"U+{rune:X4} in the {face} label \"{text}\"");
                }
            }
        }

        foreach (var (where, text) in anyFace)
        {
            foreach (var rune in Drawn(text).Distinct())
            {
                foreach (var (name, has) in faces)
                {
                    if (!has(rune))
                    {
                        missing.Add($"U+{rune:X4} of {where} in {name}");
                    }
                }
            }
        }

        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct().Take(40)));
        // The check has something to check: the signs are drawn, and only the symbol font has them.
        Assert.True(symbols(0x2648) && !faces["NotoSans-Regular.ttf"](0x2648));
    }

    /// <summary>The characters a text draws: not line ends, tabs or the toolkit's markup commands.</summary>
    private static IEnumerable<int> Drawn(string text) =>
        Regex.Replace(text, @"/[a-z]\[[^\]]*\]|/[a-z]{1,2}(?=\W|$)", "").EnumerateRunes()
            .Select(r => r.Value).Where(c => c > 0x20 && c != 0xFEFF);

    private static Func<int, bool> Glyphs(string ttf)
    {
        var font = StbTrueType.CreateFont(File.ReadAllBytes(ttf), 0) ?? throw new InvalidDataException(ttf);
        return c => StbTrueType.stbtt_FindGlyphIndex(font, c) != 0;
    }

    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "assets", "layout.xmmp")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("assets/ and content/");
    }
}
