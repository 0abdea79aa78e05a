/*
 * Calls the picture code directly, with no app window. The decoding tests follow a picture from a
 * PNG to premultiplied levels, through PictureDecoder's workers or straight through Pictures and
 * PngDecoder. The turning tests draw small pictures in memory with TurningPicture and compare the
 * distances from SmoothTurningImage with ranges worked out by geometry. Tests on shipped art
 * depend on the real files, so replacing a picture can change the sizes expected here.
 */
using System.Xml.Linq;
using Myra.Graphics2D.UI;
using Zodiac.Desktop.Screen;
using Zodiac.DevTools;
using Zodiac.Wheels;

namespace Zodiac.Desktop.Tests;

/// <summary>The pictures the window shows: decoded ahead on workers, premultiplied, with their levels; the
/// turning pictures' reach and opaque middle; the app's own decoder against the general one.</summary>
public class PictureTests
{
    [Fact]
    public void A_picture_decoded_ahead_on_a_worker_is_the_one_taken_and_one_let_go_is_decoded_again_when_wanted()
    {
        var decoder = new PictureDecoder(AppFolders.Assets, _ => false, Look.Mipmapped);
        // A missing file must neither throw out of Prefetch nor count as decoded.
        decoder.Prefetch("art/no-such-picture.png");
        Assert.False(decoder.IsDecoded("art/no-such-picture.png"));

        decoder.Prefetch("art/wheel.png");
        // The worker is only polled here. Running out of time just ends the loop, and the
        // assertion after it reports the failure.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!decoder.IsDecoded("art/wheel.png") && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
        }

        Assert.True(decoder.IsDecoded("art/wheel.png"), "the worker never decoded the prefetched wheel");
        var wheel = decoder.Take("art/wheel.png");
        // 1024 is 2 to the power 10, so halving down to 1x1 gives 10 smaller levels plus the full
        // one, 11 in all.
        Assert.Equal((1024, 1024, 11), (wheel.Width, wheel.Height, wheel.Levels.Length));
        Assert.False(decoder.IsDecoded("art/wheel.png")); // let go of once taken

        decoder.Prefetch("art/moon.png");
        decoder.Forget("art/moon.png");
        Assert.False(decoder.IsDecoded("art/moon.png"));
        // Nothing is prefetched again after Forget, so Take has to decode by itself. The second
        // Take must do so too, as the first one lets the picture go.
        Assert.Equal((128, 128), (decoder.Take("art/moon.png").Width, decoder.Take("art/moon.png").Height));
    }

    /// <summary>
    /// A banner counts as early only in the ad folder passed in, which is ru for all rows: the same
    /// file name under en is not early.
    /// </summary>
    [Theory]
    [InlineData("art/sky.png", true)]
    [InlineData("art/button.png", true)]
    [InlineData("art/ads/ru/ad_banner_1.png", true)]
    [InlineData("art/ads/en/ad_banner_1.png", false)]
    [InlineData("art/wheel.png", false)]
    [InlineData("art/ads/ru/ad_full_1.png", false)]
    [InlineData("art/ads/ru/ad_video_1.png", false)]
    [InlineData("art/sky@2x.png", false)]
    [InlineData("art/ads/ru/ad_banner_1@2x.png", false)]
    [InlineData("icons/zodiac-512.png", false)]
    public void Only_the_first_screens_pictures_are_decoded_while_the_window_opens(string picture, bool early) =>
        Assert.Equal(early, Look.ShownAtStart(picture, adFolder: "ru"));

    [Fact]
    public void A_decoded_picture_is_premultiplied_and_its_smaller_levels_average_it()
    {
        // 2x2 RGBA: opaque red, half-transparent white, transparent green, opaque blue.
        byte[] pixels = [255, 0, 0, 255, 255, 255, 255, 128, 0, 255, 0, 0, 0, 0, 255, 255];
        using var file = new MemoryStream();
        Zodiac.Desktop.Capture.PngEncoder.Write(file, pixels, 2, 2);
        var png = file.ToArray();
        // Both ways of inflating must yield the same bytes.
        foreach (var platformInflate in new[] { false, true })
        {
            var flat = Pictures.Decode(png, mipmaps: false, platformInflate);
            Assert.Single(flat.Levels);
            // Each colour is multiplied by alpha / 255: half-transparent white becomes 255 * 128 /
            // 255 = 128, and the transparent green loses its colour altogether.
            Assert.Equal(new byte[] { 255, 0, 0, 255, 128, 128, 128, 128, 0, 0, 0, 0, 0, 0, 255, 255 }, flat.Levels[0]);

            var mipped = Pictures.Decode(png, mipmaps: true, platformInflate);
            Assert.Equal(2, mipped.Levels.Length);
            // The 1x1 level averages the premultiplied texels, rounding down: red 383 / 4 = 95,
            // alpha 638 / 4 = 159. Green is 128 / 4 = 32, with nothing from the transparent green
            // texel; averaging before premultiplying would let it bleed in.
            Assert.Equal(new byte[] { (255 + 128) / 4, 128 / 4, (128 + 255) / 4, (255 + 128 + 255) / 4 }, mipped.Levels[1]);
        }
    }

    /// <summary>
    /// The limits are in texels of a 64-texel side, while ReachesOf answers in fractions of the
    /// side, so the test multiplies back. Half the diagonal is 32 * √2, about 45.25.
    /// </summary>
    [Theory]
    [InlineData("opaque disc of radius 20", 21, 22)] // its rim, and the filter's two texels beyond
    [InlineData("fully opaque", 45.25, 45.26)] // the turned square's half diagonal, no more
    [InlineData("fully transparent", 2, 2)]
    [InlineData("one faint corner texel", 45.25, 45.26)] // any alpha above 0 draws
    public void A_turning_picture_reaches_as_far_as_its_farthest_texel_that_is_not_fully_transparent(string picture, double least, double most) =>
        Assert.InRange(SmoothTurningImage.ReachesOf(TurningPicture(picture), TurningSide, TurningSide).Reach * TurningSide, least, most);

    /// <summary>
    /// Distances run from the middle of the picture to texel centres. The translucent texel lies
    /// 10.5 across and 0.5 down, about 10.51 away, and less two texels that is 8.51. With the faint
    /// corner the middle itself is transparent, so the result stops at 0.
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

    /// <summary>
    /// The names must match those in the rows exactly: any name without a case gives alpha 0
    /// everywhere, which is also how "fully transparent" is made.
    /// </summary>
    private static byte[] TurningPicture(string picture)
    {
        const int side = TurningSide;
        var pixels = new Microsoft.Xna.Framework.Color[side * side];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                // The half moves from a texel's corner to its centre. With an even side the middle
                // falls between texels 31 and 32, so offsets run from -31.5 to 31.5.
                var (dx, dy) = (x + 0.5 - (side / 2.0), y + 0.5 - (side / 2.0));
                var alpha = picture switch
                {
                    "opaque disc of radius 20" => (dx * dx) + (dy * dy) <= 400 ? 255 : 0,
                    "fully opaque" => 255,
                    "opaque but one translucent texel 10 out" => x == (side / 2) + 10 && y == side / 2 ? 128 : 255,
                    "one faint corner texel" => x == 0 && y == side - 1 ? 1 : 0,
                    _ => 0,
                };
                // Colour equals alpha in every channel, which is premultiplied white.
                pixels[(y * side) + x] = new Microsoft.Xna.Framework.Color(alpha, alpha, alpha, alpha);
            }
        }

        return System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray();
    }

    [Fact]
    public void The_app_s_own_png_decoder_reads_every_shipped_picture_as_the_general_decoder_does()
    {
        // The shipped pictures use all five row filters; a damaged or other kind of PNG is left
        // to the general decoder.
        var root = Path.GetDirectoryName(TestFolders.Assets())!;
        var files = Directory.GetFiles(Path.Combine(root, "assets", "art"), "*.png")
            .Concat(Directory.GetFiles(Path.Combine(root, "content"), "*.png", SearchOption.AllDirectories)).ToList();
        // Guards against a wrong folder: with no files the loop would check nothing and the test
        // would still pass.
        Assert.True(files.Count >= 20);
        foreach (var f in files)
        {
            var png = File.ReadAllBytes(f);
            var mine = PngDecoder.TryDecode(png, out var w, out var h);
            // The reference is asked for four channels whatever the file holds, so that the two
            // results can be compared byte for byte.
            var general = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            Assert.True(mine is not null, f);
            Assert.Equal((general.Width, general.Height), (w, h));
            Assert.True(general.Data.AsSpan().SequenceEqual(mine), f);

            // A file cut in half must give null, not a partly filled picture or an exception.
            Assert.Null(PngDecoder.TryDecode(png[..(png.Length / 2)], out _, out _));
        }

        Assert.Null(PngDecoder.TryDecode([1, 2, 3], out _, out _));
    }
}
