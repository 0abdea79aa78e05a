using FontStashSharp;
using Zodiac.Desktop.Screen;

namespace Zodiac.Desktop.Tests;

/// <summary>The page's text follows the page's scale: its glyphs are rasterised at the size they
/// are drawn, while the ads, drawn in window pixels, keep theirs.</summary>
[Collection("look")]
public sealed class PageScaleTests : IDisposable
{
    private readonly Look _look = new(AppFolders.Assets, new PictureDecoder(AppFolders.Assets, _ => false, Look.Mipmapped));

    public void Dispose() => _look.Dispose();

    private static float Factor(SpriteFontBase font) => ((DynamicSpriteFont)font).FontSystem.FontResolutionFactor;

    [Theory]
    [InlineData(2f)]
    [InlineData(1.125f)]
    [InlineData(0.625f)]
    public void Page_text_is_rasterised_at_the_page_scale_and_the_ads_text_at_its_own(float scale)
    {
        Assert.Equal(1f, Factor(_look.PageFont("serif-bold:34")));

        Assert.True(_look.UsePageScale(scale));

        Assert.Equal(scale, Factor(_look.PageFont("serif-bold:34")));
        Assert.Equal(scale, Factor(_look.PageFont("sans", 22)));
        Assert.Equal(1f, Factor(_look.Font("sans", 18)));
        Assert.Equal(34, ((DynamicSpriteFont)_look.PageFont("serif-bold:34")).FontSize);
    }

    [Fact]
    public void Only_a_change_of_scale_asks_the_texts_for_their_faces_again()
    {
        Assert.False(_look.UsePageScale(1f));
        Assert.True(_look.UsePageScale(2f));
        Assert.False(_look.UsePageScale(2f));
        Assert.True(_look.UsePageScale(1f));

        // Back at the reference size the page shares the ads' faces, rasterised as drawn.
        Assert.Same(((DynamicSpriteFont)_look.Font("sans", 22)).FontSystem, ((DynamicSpriteFont)_look.PageFont("sans", 22)).FontSystem);
    }

    [Fact]
    public void Faces_two_changes_old_are_let_go_and_the_current_ones_still_draw()
    {
        _look.UsePageScale(2f);
        _look.UsePageScale(1.5f);
        _look.UsePageScale(1.25f);

        var font = _look.PageFont("sans", 22);
        Assert.Equal(1.25f, Factor(font));
        Assert.True(font.MeasureString("Horoscope").X > 0);
    }

    private static FontSystem Faces(SpriteFontBase font) => ((DynamicSpriteFont)font).FontSystem;

    /// <summary>A face that was let go has no outlines left to make a font of another size from.</summary>
    private static bool LetGo(FontSystem faces)
    {
        try
        {
            faces.GetFont(97);
            return false;
        }
        catch (Exception ex) when (ex.Message.Contains("font source", StringComparison.Ordinal))
        {
            return true;
        }
    }

    [Theory]
    [InlineData(1.125f, 1f)] // a portrait window's full screen and back
    [InlineData(2f, 1.5f)]
    [InlineData(0.75f, 1.125f)]
    public void Going_back_and_forth_between_two_scales_takes_up_the_same_faces_again(float a, float b)
    {
        _look.UsePageScale(a);
        var atA = Faces(_look.PageFont("serif-bold:34"));
        _look.UsePageScale(b);
        var atB = Faces(_look.PageFont("serif-bold:34"));

        for (var i = 0; i < 40; i++)
        {
            Assert.True(_look.UsePageScale(i % 2 == 0 ? a : b));
            Assert.Same(i % 2 == 0 ? atA : atB, Faces(_look.PageFont("serif-bold:34")));
            Assert.Equal(i % 2 == 0 ? a : b, _look.PageScale);
            Assert.InRange(_look.PageFaceSetsHeld, 0, 2);
        }

        Assert.False(LetGo(atA));
        Assert.False(LetGo(atB));
    }

    [Fact]
    public void Many_window_sizes_hold_at_most_the_faces_of_the_current_and_the_previous_scale()
    {
        var made = new List<(float Scale, FontSystem Faces)>();
        for (var i = 1; i <= 60; i++)
        {
            var scale = 0.6f + (i * 0.0271f);
            Assert.True(_look.UsePageScale(scale));
            made.Add((scale, Faces(_look.PageFont("sans", 22))));
            Assert.InRange(_look.PageFaceSetsHeld, 1, 2);
        }

        // Every set but the last two was let go; the last two still draw.
        Assert.All(made[..^2], m => Assert.True(LetGo(m.Faces), $"the faces at {m.Scale} are still held"));
        Assert.All(made[^2..], m => Assert.False(LetGo(m.Faces)));

        // The reference size's faces, which the ads use too, are never let go.
        Assert.True(_look.UsePageScale(1f));
        Assert.True(_look.UsePageScale(3f));
        Assert.True(_look.UsePageScale(2.5f));
        Assert.False(LetGo(Faces(_look.Font("sans", 18))));
        Assert.Equal(1f, Factor(_look.Font("sans", 18)));
    }
}
