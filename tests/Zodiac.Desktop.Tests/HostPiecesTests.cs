/*
 * Checks single parts of the desktop host by calling them directly, without starting the app:
 * picture decoding, content paths, the screen description, toolkit markup, the locale, and the
 * geometry that decides which pixels a frame draws. Many tests use the shipped assets, which
 * Assets() finds by walking up from the test binaries, so they also fail when a shipped layout,
 * binding or picture stops fitting the code. Others build tiny inputs whose results can be worked
 * out by hand. A few only check that a pinned library still has the inner shape the host relies
 * on.
 */
using System.Xml.Linq;
using Myra.Graphics2D.UI;
using Zodiac.Desktop.Screen;
using Zodiac.DevTools;
using Zodiac.Wheels;

namespace Zodiac.Desktop.Tests;

public class HostPiecesTests
{
    /// <summary>
    /// The component types that ScreenDescription.Problems checks besides Game, by name. They let
    /// it report a missing id by the field that needs it, such as NewBehaviourScript.circle.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, Type> Components = new Dictionary<string, Type>
    {
        ["NewBehaviourScript"] = typeof(NewBehaviourScript),
        ["Sovmest"] = typeof(Sovmest),
        ["MakeScreenshotByMouseClick"] = typeof(MakeScreenshotByMouseClick),
    };

    [Fact]
    public void A_picture_decoded_ahead_on_a_worker_is_the_one_taken_and_one_let_go_is_decoded_again_when_wanted()
    {
        // The first predicate refuses all pictures, so nothing is decoded early by itself and only
        // the Prefetch calls below give the worker something to do.
        var decoder = new PictureDecoder(AppFolders.Assets, _ => false, Look.Mipmapped);
        decoder.Prefetch("art/no-such-picture.png");
        Assert.False(decoder.IsDecoded("art/no-such-picture.png"));

        decoder.Prefetch("art/wheel.png");
        // The worker runs at its own pace, so the test polls for up to 60 seconds; the assertion
        // after the loop tells a finished decode from a timeout.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!decoder.IsDecoded("art/wheel.png") && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
        }

        Assert.True(decoder.IsDecoded("art/wheel.png"), "the worker never decoded the prefetched wheel");
        var wheel = decoder.Take("art/wheel.png");
        // Halving 1024 down to 1 gives 11 levels: 1024, 512, 256 and so on to 1.
        Assert.Equal((1024, 1024, 11), (wheel.Width, wheel.Height, wheel.Levels.Length));
        Assert.False(decoder.IsDecoded("art/wheel.png")); // let go of once taken

        // Forget may come before, during or after the worker's decode, and the picture must count
        // as not decoded in all three cases.
        decoder.Prefetch("art/moon.png");
        decoder.Forget("art/moon.png");
        Assert.False(decoder.IsDecoded("art/moon.png"));
        // Take runs twice here, once for each side; the first call lets the picture go, so the
        // second has to decode it again.
        Assert.Equal((128, 128), (decoder.Take("art/moon.png").Width, decoder.Take("art/moon.png").Height));
    }

    [Theory]
    [InlineData("art/sky.png", true)]
    [InlineData("art/button.png", true)]
    [InlineData("art/ad_banner_1.png", true)]
    [InlineData("art/wheel.png", false)]
    [InlineData("art/ad_full_1.png", false)]
    [InlineData("art/ad_video_1.png", false)]
    [InlineData("art/sky@2x.png", false)]
    [InlineData("art/ad_banner_1@2x.png", false)]
    [InlineData("icons/zodiac-512.png", false)]
    public void Only_the_first_screens_pictures_are_decoded_while_the_window_opens(string picture, bool early) =>
        Assert.Equal(early, Look.ShownAtStart(picture));

    /// <summary>
    /// Not only escapes are refused: en//Keys and ./en/Keys would still end inside the root, but
    /// only plain segments joined by single slashes are accepted. Letters outside ASCII are
    /// allowed, as the Russian path shows.
    /// </summary>
    [Theory]
    [InlineData("en/Keys", true)]
    [InlineData("ru/СОВМЕСТИМОСТЬ/Овен", true)]
    [InlineData("../secret", false)]
    [InlineData("en/../../etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("en//Keys", false)]
    [InlineData("./en/Keys", false)]
    [InlineData("en\\..\\x", false)]
    [InlineData("", false)]
    [InlineData("en/Keys\0", false)]
    public void The_loader_stays_inside_the_content_folder(string path, bool allowed)
    {
        // The test does not create this folder: FileOf answers from the path alone and does not
        // need the file to exist.
        var root = Path.Combine(Path.GetTempPath(), "zodiac-content");
        var files = new ContentFiles(root, null);
        var file = files.FileOf(path, ".txt");
        Assert.Equal(allowed, file is not null);
        if (file is not null)
        {
            // The separator at the end matters: without it a sibling folder such as
            // zodiac-content-2 would pass as being inside.
            Assert.StartsWith(Path.GetFullPath(root) + Path.DirectorySeparatorChar, file, StringComparison.Ordinal);
        }
    }

    [Theory]
    // apart: both kept; overlapping: one that holds both; a chain (the first two merged reach the
    // third); the same rectangle now and before: once; touching edges without overlap: both kept
    [InlineData("0,0,10,10", "20,20,5,5", "0,0,10,10 20,20,5,5")]
    [InlineData("0,0,10,10", "5,5,10,10", "0,0,15,15")]
    [InlineData("0,0,10,10 30,0,10,10", "8,0,25,4", "0,0,40,10")]
    [InlineData("100,200,50,50", "100,200,50,50", "100,200,50,50")]
    [InlineData("0,0,10,10", "10,0,10,10", "0,0,10,10 10,0,10,10")]
    public void The_parts_a_frame_draws_cover_every_live_area_now_and_before_without_overlaps(string now, string before, string expected)
    {
        static List<Microsoft.Xna.Framework.Rectangle> Parse(string text) => [.. text.Split(' ').Select(r => r.Split(',').Select(int.Parse).ToArray())
            .Select(v => new Microsoft.Xna.Framework.Rectangle(v[0], v[1], v[2], v[3]))];
        var parts = new List<Microsoft.Xna.Framework.Rectangle>();
        // In the chain case the old area spans x 8 to 33. Merged with 0 to 10 it reaches 33, which
        // now overlaps the area from 30 to 40, so merging has to go on until 0,0,40,10 holds all
        // three.
        ScreenLayers.Merge(Parse(now), Parse(before), parts);
        // Both lists are sorted first, because the order in which Merge returns its parts is left
        // open.
        Assert.Equal(Parse(expected).OrderBy(r => r.X).ThenBy(r => r.Y), parts.OrderBy(r => r.X).ThenBy(r => r.Y));
    }

    [Fact]
    public void The_loader_reads_the_exact_text_and_yields_nothing_for_a_missing_file()
    {
        var root = Path.Combine(Path.GetTempPath(), "zodiac-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "en"));
        // The bytes are a UTF-8 byte order mark, the letter a, CR LF, and 0xC3 followed by 0x28.
        // 0xC3 opens a two-byte sequence that 0x28 cannot finish, so it turns into U+FFFD and the
        // bracket survives. The mark and the CR must come through unchanged.
        File.WriteAllBytes(Path.Combine(root, "en", "Keys.txt"), [0xEF, 0xBB, 0xBF, (byte)'a', 13, 10, 0xC3, 0x28]);
        var files = new ContentFiles(root, null);
        Assert.Equal("\uFEFFa\r\n\uFFFD(", files.LoadText("en/Keys"));
        Assert.Null(files.LoadText("en/Nope"));
        Assert.Null(files.LoadPicture("en/море"));
        Directory.Delete(root, true);
    }

    private static string Assets()
    {
        // Looks for layout.xmmp rather than just a folder called assets, so an unrelated assets
        // folder on the way up does not end the search. Reaching the file system root without a
        // match throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "assets", "layout.xmmp")))
            {
                return Path.Combine(dir.FullName, "assets");
            }
        }

        throw new DirectoryNotFoundException("assets/");
    }

    [Fact]
    public void The_shipped_screen_description_fits_the_app()
    {
        var d = ScreenDescription.FromFolder(Assets());
        Assert.Empty(d.Problems(typeof(App.Game), Components));
    }

    [Fact]
    public void A_layout_without_some_ids_names_every_missing_one()
    {
        var assets = Assets();
        var xml = XDocument.Parse(File.ReadAllText(Path.Combine(assets, "layout.xmmp")));
        foreach (var id in new[] { "koleso", "name_test[3]", "vpered" })
        {
            // Only the Id attribute goes; the widget stays. Single throws unless the id occurs
            // exactly once, so renaming it in the shipped layout stops the test here instead of
            // leaving it with nothing to check.
            xml.Descendants().Single(e => (string?)e.Attribute("Id") == id).Attribute("Id")!.Remove();
        }

        var d = new ScreenDescription(xml.ToString(), File.ReadAllText(Path.Combine(assets, "bindings.json")));
        var problems = d.Problems(typeof(App.Game), Components);
        // One missing id can break several users: koleso must be reported both for the Game field
        // and for NewBehaviourScript.circle.
        Assert.Contains(problems, p => p.Contains("'koleso'", StringComparison.Ordinal) && p.Contains("Game.koleso", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("'koleso'", StringComparison.Ordinal) && p.Contains("NewBehaviourScript.circle", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("'name_test[3]'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("'vpered'", StringComparison.Ordinal) && p.Contains("BtnVpered", StringComparison.Ordinal));
    }

    [Fact]
    public void A_control_bound_to_an_unknown_operation_or_a_label_is_refused()
    {
        var assets = Assets();
        // Binds St to an operation that does not exist and adds a binding for TxtData, which is a
        // label. The search text must match bindings.json to the letter; if it does not, nothing
        // is replaced and the assertions below fail.
        var bindings = File.ReadAllText(Path.Combine(assets, "bindings.json"))
            .Replace("\"St\": \"CloseMenu\"", "\"St\": \"OpenEverything\", \"TxtData\": \"Back\"", StringComparison.Ordinal);
        var d = new ScreenDescription(File.ReadAllText(Path.Combine(assets, "layout.xmmp")), bindings);
        var problems = d.Problems(typeof(App.Game), Components);
        Assert.Contains(problems, p => p.Contains("OpenEverything", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("'TxtData' is a Label", StringComparison.Ordinal));
    }

    /// <summary>
    /// Slashes are doubled and the rest is left alone: /c[red]x becomes //c[red]x, brackets
    /// included, so the toolkit shows the text instead of obeying a colour command.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a/n b /c[red]x", "a//n b //c[red]x")]
    public void Literal_text_escapes_the_toolkit_command_character(string text, string shown) =>
        Assert.Equal(shown, ToolkitMarkup.Literal(text));

    /// <summary>
    /// The slashes of the text are doubled, but those of the inserted /f[bold:24] and /fd must stay
    /// single, or the toolkit would print the commands. The number passed in ends up in the font
    /// name.
    /// </summary>
    [Fact]
    public void Rich_text_turns_bold_markup_into_a_font_switch_and_keeps_slashes_literal() =>
        Assert.Equal("/f[bold:24]A//B/fd and 1//2", ToolkitMarkup.Rich("**A/B** and 1/2", 24));

    /// <summary>
    /// The order is LC_ALL, LC_MESSAGES, LANG, and an empty value is skipped like a missing one. C
    /// is returned as it stands, and with nothing set the result is an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE.UTF-8", "ru_RU.UTF-8", "fr_FR.UTF-8")]
    [InlineData("", "de_DE.UTF-8", "ru_RU.UTF-8", "de_DE.UTF-8")]
    [InlineData(null, null, "pt_BR.UTF-8", "pt_BR.UTF-8")]
    [InlineData("", "", "C", "C")]
    [InlineData(null, null, null, "")]
    public void The_device_language_is_the_first_locale_variable_that_is_set(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The indexer throws for a name that is not in the dictionary, so reading a fourth
        // variable would fail the test.
        Assert.Equal(expected, DesktopSystem.Locale(name => env[name]));
    }

    [Fact]
    public void A_decoded_picture_is_premultiplied_and_its_smaller_levels_average_it()
    {
        // 2x2 RGBA: opaque red, half-transparent white, transparent green, opaque blue.
        byte[] pixels = [255, 0, 0, 255, 255, 255, 255, 128, 0, 255, 0, 0, 0, 0, 255, 255];
        using var file = new MemoryStream();
        Zodiac.Desktop.Capture.PngEncoder.Write(file, pixels, 2, 2);
        var png = file.ToArray();
        // Both inflate routes must give the same bytes, so the expectations below are checked once
        // for each.
        foreach (var platformInflate in new[] { false, true })
        {
            var flat = Pictures.Decode(png, mipmaps: false, platformInflate);
            Assert.Single(flat.Levels);
            // Colour is multiplied by alpha: half-transparent white becomes 128 in all four
            // channels, and transparent green becomes all zeros.
            Assert.Equal(new byte[] { 255, 0, 0, 255, 128, 128, 128, 128, 0, 0, 0, 0, 0, 0, 255, 255 }, flat.Levels[0]);

            var mipped = Pictures.Decode(png, mipmaps: true, platformInflate);
            Assert.Equal(2, mipped.Levels.Length);
            // The one texel of the second level averages the four premultiplied ones and drops the
            // fraction: red 383 / 4 = 95, green 128 / 4 = 32, blue 95, alpha 638 / 4 = 159. The
            // transparent green adds nothing, which it would if the averaging came before the
            // multiplying.
            Assert.Equal(new byte[] { (255 + 128) / 4, 128 / 4, (128 + 255) / 4, (255 + 128 + 255) / 4 }, mipped.Levels[1]);
        }
    }

    /// <summary>
    /// Puts labels inside a button, a scroll viewer and nested stack panels, so the signature has
    /// to walk into each of these containers. The label of height 400 in a viewer of height 50
    /// leaves room to scroll.
    /// </summary>
    private const string SmallLayout = """
        <Project>
          <Panel Id="root">
            <Label Id="title" Text="Horoscope" />
            <Panel Id="page">
              <Label Id="inner" Text="one" />
            </Panel>
            <ScrollViewer Id="scroll" Width="100" Height="50">
              <Label Id="long" Text="a long text" Height="400" />
            </ScrollViewer>
            <Button Id="button"><Label Id="caption" Text="Go" /></Button>
            <Panel Id="card">
              <VerticalStackPanel>
                <HorizontalStackPanel><Label Id="stacked" Text="today" /></HorizontalStackPanel>
              </VerticalStackPanel>
            </Panel>
          </Panel>
        </Project>
        """;

    /// <summary>
    /// The flag tells whether the signature must differ. The case called nothing matches no arm of
    /// the switch in the test, so it checks that two calls on an unchanged tree agree.
    /// </summary>
    public static TheoryData<string, bool> ScreenChanges => new()
    {
        { "nothing", false },
        { "title text", true },
        { "caption text", true },
        { "title hidden", true },
        { "button disabled", true },
        { "page faded", true },
        { "button grown", true },
        { "text in a hidden page", false },
        { "scrolled", true },
        { "text in stacked panels", true },
    };

    [Theory]
    [MemberData(nameof(ScreenChanges))]
    public void The_screen_signature_changes_exactly_when_what_is_shown_changes(string change, bool differs)
    {
        var root = ScreenBuilder.LoadWidgets(SmallLayout, Assets()).Root;
        Widget W(string id) => root.FindChildById(id)!;
        // The page is hidden before the first signature is taken; hiding it later would itself
        // change the signature and mask what the case tests.
        if (change == "text in a hidden page")
        {
            W("page").Visible = false;
        }

        var before = ScreenBuilder.Signature(root);
        switch (change)
        {
            case "title text": ((Label)W("title")).Text = "Horoscope of the day"; break;
            case "caption text": ((Label)W("caption")).Text = "Stop"; break;
            case "title hidden": W("title").Visible = false; break;
            case "button disabled": W("button").Enabled = false; break;
            case "page faded": W("page").Opacity = 0.5f; break;
            case "button grown": W("button").Scale = new Microsoft.Xna.Framework.Vector2(1.1f); break;
            case "text in a hidden page": ((Label)W("inner")).Text = "two"; break;
            case "scrolled": ((ScrollViewer)W("scroll")).ScrollPosition = new Microsoft.Xna.Framework.Point(0, 10); break;
            case "text in stacked panels": ((Label)W("stacked")).Text = "tomorrow"; break;
        }

        Assert.Equal(differs, ScreenBuilder.Signature(root) != before);
    }

    [Fact]
    public void The_pinned_toolkit_lets_input_and_drawing_run_apart()
    {
        // Without the split the window still works, but draws every frame; an upgrade of the
        // toolkit that moves its input steps is caught here.
        Assert.True(ToolkitFrame.StepsFound);
    }

    /// <summary>
    /// With a side of 64 the half diagonal is 32 times the square root of 2, about 45.255. The
    /// filter's two texels are not added beyond that limit, so a full square and a single corner
    /// texel give the same reach; an empty picture gives just the two texels.
    /// </summary>
    [Theory]
    [InlineData("opaque disc of radius 20", 21, 22)] // its rim, and the filter's two texels beyond
    [InlineData("fully opaque", 45.25, 45.26)] // the turned square's half diagonal, no more
    [InlineData("fully transparent", 2, 2)]
    [InlineData("one faint corner texel", 45.25, 45.26)] // any alpha above 0 draws
    public void A_turning_picture_reaches_as_far_as_its_farthest_texel_that_is_not_fully_transparent(string picture, double least, double most) =>
        Assert.InRange(SmoothTurningImage.ReachesOf(TurningPicture(picture), TurningSide, TurningSide).Reach * TurningSide, least, most);

    /// <summary>
    /// The translucent texel is at x 42, y 32, so its centre lies 10.5 and 0.5 from the middle, a
    /// distance of 10.51; less two texels that is 8.51. The faint corner picture is transparent at
    /// its middle, so no part of it is opaque, and its one texel touches the border, so the edge is
    /// not clear.
    /// </summary>
    [Theory]
    [InlineData("opaque disc of radius 20", 18, 18.6, true)] // the first texel beyond the rim, less the filter's two texels
    [InlineData("fully opaque", 30, 30, false)] // the picture's edge, less two texels
    [InlineData("opaque but one translucent texel 10 out", 8.4, 8.6, false)]
    [InlineData("fully transparent", 0, 0, true)]
    [InlineData("one faint corner texel", 0, 0, false)]
    public void A_turning_picture_is_opaque_at_any_angle_up_to_its_nearest_texel_that_is_not_fully_opaque(string picture, double least, double most, bool edgeClear)
    {
        var (_, opaque, clear) = SmoothTurningImage.ReachesOf(TurningPicture(picture), TurningSide, TurningSide);
        Assert.InRange(opaque * TurningSide, least, most);
        Assert.Equal(edgeClear, clear); // only a picture with a clear border is drawn as the polygon around its reach
    }

    private const int TurningSide = 64;

    private static Microsoft.Xna.Framework.Color[] TurningPicture(string picture)
    {
        const int side = TurningSide;
        var pixels = new Microsoft.Xna.Framework.Color[side * side];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                // Distances run from the middle of the picture to texel centres, hence the 0.5.
                // With an even side the middle falls between texels, so the nearest centres are
                // half a texel away on both axes.
                var (dx, dy) = (x + 0.5 - (side / 2.0), y + 0.5 - (side / 2.0));
                // The case names are the keys here. A name without an arm of its own, such as
                // fully transparent, gives alpha 0 everywhere, so a new picture needs its own arm.
                var alpha = picture switch
                {
                    "opaque disc of radius 20" => (dx * dx) + (dy * dy) <= 400 ? 255 : 0,
                    "fully opaque" => 255,
                    "opaque but one translucent texel 10 out" => x == (side / 2) + 10 && y == side / 2 ? 128 : 255,
                    "one faint corner texel" => x == 0 && y == side - 1 ? 1 : 0,
                    _ => 0,
                };
                pixels[(y * side) + x] = new Microsoft.Xna.Framework.Color(alpha, alpha, alpha, alpha);
            }
        }

        return pixels;
    }

    [Theory]
    // inside; over one edge; over a corner; across the whole width; covering all; apart; touching
    [InlineData("10,10,20,20")]
    [InlineData("-5,8,12,6")]
    [InlineData("25,25,20,20")]
    [InlineData("-10,12,60,4")]
    [InlineData("-1,-1,60,60")]
    [InlineData("50,50,5,5")]
    [InlineData("40,0,5,40")]
    public void A_copy_left_out_under_an_opaque_square_covers_every_other_pixel_once(string hole)
    {
        var part = new Microsoft.Xna.Framework.Rectangle(0, 0, 40, 40);
        var v = hole.Split(',').Select(int.Parse).ToArray();
        var cut = new Microsoft.Xna.Framework.Rectangle(v[0], v[1], v[2], v[3]);
        var pieces = new List<Microsoft.Xna.Framework.Rectangle>();
        // For the hole -10,12,60,4 the pieces must cover rows 0 to 11 and 16 to 39. A hole that
        // lies apart or only touches the edge must leave the whole part covered.
        WindowPicture.Subtract(part, cut, pieces);
        // The scan runs two pixels or more past the part on all sides, so a piece that sticks out
        // is noticed. Comparing exact counts catches gaps, which give 0, as well as overlaps,
        // which give 2.
        for (var y = -2; y < 44; y++)
        {
            for (var x = -2; x < 44; x++)
            {
                var wanted = part.Contains(x, y) && !cut.Contains(x, y) ? 1 : 0;
                Assert.Equal(wanted, pieces.Count(p => p.Contains(x, y)));
            }
        }

        // An empty rectangle contains no pixel, so the count above cannot see one; it needs this
        // check.
        Assert.All(pieces, p => Assert.False(p.IsEmpty));
    }

    [Fact]
    public void The_pinned_engine_s_sprite_shader_loses_only_its_colour_multiply_for_opaque_copies()
    {
        // Without it the copies go through the ordinary sprite shader (the same pixels, more work
        // per pixel); an upgrade of the engine that rewrites its sprite shader is caught here.
        var shader = OpaqueCopy.TexelOnlyShader();
        Assert.NotNull(shader);
        // The compiled effect carries its shader source as plain text among binary data. ASCII
        // decoding turns the bytes above 127 into question marks and leaves that text searchable.
        var text = System.Text.Encoding.ASCII.GetString(shader);
        Assert.DoesNotContain("ps_r0 * ps_v0", text);
        Assert.Contains("ps_r0 = texture2D(ps_s0, ps_t0.xy);", text);
        Assert.Contains("ps_oC0 = ps_r0;", text);
        Assert.Contains("vs_oT0.xy = vs_v2.xy;", text); // the vertex shader is the sprite one
    }

    [Fact]
    public void The_app_s_own_png_decoder_reads_every_shipped_picture_as_the_general_decoder_does()
    {
        // The shipped pictures use all five row filters; a damaged or other kind of PNG is left
        // to the general decoder.
        var root = Path.GetDirectoryName(Assets())!;
        var files = Directory.GetFiles(Path.Combine(root, "assets", "art"), "*.png")
            .Concat(Directory.GetFiles(Path.Combine(root, "content"), "*.png", SearchOption.AllDirectories)).ToList();
        // Guards against an empty or wrongly found folder, with which the loop below would pass
        // without checking anything.
        Assert.True(files.Count >= 20);
        foreach (var f in files)
        {
            var png = File.ReadAllBytes(f);
            var mine = PngDecoder.TryDecode(png, out var w, out var h);
            var general = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            Assert.True(mine is not null, f);
            Assert.Equal((general.Width, general.Height), (w, h));
            // The match is byte for byte, so TryDecode returns straight RGBA as the general
            // decoder does, not colours multiplied by alpha.
            Assert.True(general.Data.AsSpan().SequenceEqual(mine), f);

            // Half a file must give null rather than a partly filled picture, since null is the
            // sign that another decoder has to take over.
            Assert.Null(PngDecoder.TryDecode(png[..(png.Length / 2)], out _, out _));
        }

        Assert.Null(PngDecoder.TryDecode([1, 2, 3], out _, out _));
    }
}
