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
}
