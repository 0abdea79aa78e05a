using System.Xml.Linq;
using Myra.Graphics2D.UI;
using Zodiac.Desktop.Screen;
using Zodiac.DevTools;
using Zodiac.Wheels;

namespace Zodiac.Desktop.Tests;

/// <summary>The parts of the window a moving page's frame draws, and the copy left out under an opaque square.</summary>
public class DrawnPartsTests
{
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
        ScreenLayers.Merge(Parse(now), Parse(before), parts);
        Assert.Equal(Parse(expected).OrderBy(r => r.X).ThenBy(r => r.Y), parts.OrderBy(r => r.X).ThenBy(r => r.Y));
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
        WindowPicture.Subtract(part, cut, pieces);
        for (var y = -2; y < 44; y++)
        {
            for (var x = -2; x < 44; x++)
            {
                var wanted = part.Contains(x, y) && !cut.Contains(x, y) ? 1 : 0;
                Assert.Equal(wanted, pieces.Count(p => p.Contains(x, y)));
            }
        }

        Assert.All(pieces, p => Assert.False(p.IsEmpty));
    }
}
