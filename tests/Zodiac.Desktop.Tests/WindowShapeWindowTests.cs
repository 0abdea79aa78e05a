using System.Text.RegularExpressions;
using StbImageSharp;

namespace Zodiac.Desktop.Tests;

/// <summary>The window as a desktop citizen: its icon and smallest size, any shape, and the size
/// and place kept across runs.</summary>
[Collection("real window")]
public class WindowShapeWindowTests
{
    [Fact]
    public void The_window_shows_its_icon_at_every_size_and_keeps_a_smallest_size()
    {
        using var app = new RealWindow();

        var deadline = DateTime.UtcNow.AddSeconds(15);
        var icon = app.WindowProperty("_NET_WM_ICON");
        while (!icon.Contains("Icon (", StringComparison.Ordinal) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(100);
            icon = app.WindowProperty("_NET_WM_ICON");
        }

        var sizes = Regex.Matches(icon, @"Icon \((\d+) x (\d+)\)").Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(NativeWindow.IconSizes, sizes);
        Assert.Contains("minimum size: 360 by 640", app.WindowProperty("WM_NORMAL_HINTS"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_landscape_window_is_all_sky_with_the_page_working_and_the_next_run_opens_at_the_last_size()
    {
        var home = Path.Combine(Path.GetTempPath(), "zodiac-shape-" + Guid.NewGuid().ToString("N"));
        using (var app = new RealWindow(stateHome: home))
        {
            app.MoveWindow(0, 0); // all of it on the X screen, for the screenshot
            app.Resize(800, 600);
            // The page is scaled to the height and centred: the first menu button sits in the middle.
            var menu = app.WaitFor(s => s.Bounds.TryGetValue("St", out var b) && Math.Abs(b[0] + (b[2] / 2) - 400) <= 2 && b[1] + b[3] < 600, "the menu laid out at 800x600");

            var shot = Path.Combine(home, "800x600.png");
            app.Screenshot(shot);
            var picture = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((800, 600), (picture.Width, picture.Height));
            foreach (var x in new[] { 0, 799 })
            {
                var column = Enumerable.Range(0, 600 - 40).Select(y => Pixel(picture, x, y)).ToList();
                // Sky: no bar of one colour, but the gradient from the dark top to the lighter
                // violet below, with stars.
                Assert.True(column.Distinct().Count() > 20, $"the column at x {x} is flat: {column.Distinct().Count()} colours");
                Assert.True(column.TakeLast(40).Average(Brightness) > column.Take(40).Average(Brightness) + 20, $"no sky gradient at x {x}");
                Assert.InRange(column.Average(p => p.B - p.G), 15, 120); // night blue-violet, not black or grey
            }

            // The controls and the wheel's pixel rule hold at this scale: 135 window pixels down are one sign.
            app.ClickControl("St");
            app.WaitFor(s => s.WheelsRunning.Contains("NewBehaviourScript"), "the wheel to take input");
            app.Drag(400, 250, 385);
            Assert.Equal("Taurus", app.WaitFor(s => s.Texts["znak"].Length > 0, "a sign on the wheel label").Texts["znak"]);
            Assert.Contains("back", app.Read().Visible);

            app.Resize(720, 700);
            app.MoveWindow(40, 30);
            var fit = Zodiac.Host.Screen.PageFit.For(720, 700, 540, 960);
            app.WaitFor(s => s.Bounds.TryGetValue("back", out var b) && Math.Abs(b[0] - (fit.X + (14 * fit.Scale))) <= 2, "the page laid out at 720x700");
            app.ClickControl("back");
            app.ClickControl("exit");
            Assert.True(app.WaitForExit(15000), "the app did not quit");
            Assert.True(File.Exists(app.WindowFile), "no window.json beside the settings");
        }

        using (var again = new RealWindow(stateHome: home))
        {
            Assert.Equal((40, 30, 720, 700), again.Geometry());
            var menu = again.WaitFor(s => s.Bounds.ContainsKey("St"), "the menu's controls on screen");
            Assert.True(menu.Bounds["St"][1] + menu.Bounds["St"][3] < 700);
        }
    }

    private static (int R, int G, int B) Pixel(ImageResult picture, int x, int y)
    {
        var i = ((y * picture.Width) + x) * 3;
        return (picture.Data[i], picture.Data[i + 1], picture.Data[i + 2]);
    }

    private static int Brightness((int R, int G, int B) p) => p.R + p.G + p.B;
}
