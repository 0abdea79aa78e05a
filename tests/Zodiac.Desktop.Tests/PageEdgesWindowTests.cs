using Zodiac.Host.Screen;

namespace Zodiac.Desktop.Tests;

/// <summary>Edges a new user met, in a real window: the facts pager's keys, where wrapped lines
/// break, the window's title, what Ctrl+C copies, and the window's place under a window manager.</summary>
[Collection("real window")]
public class PageEdgesWindowTests
{
    private static readonly Dictionary<string, string> NoAds = new() { ["ZODIAC_AD_FILL"] = "0" };

    [Fact]
    public void The_facts_pager_turns_by_the_arrow_and_page_keys_as_by_its_arrows()
    {
        using var app = new RealWindow(env: NoAds);
        app.ClickControl("_2018");
        app.WaitFor(s => s.Mode == "FactSign" && s.WheelsRunning.Contains("NewBehaviourScript"), "the facts' wheel taking input");
        app.Drag(270, 420, 420 + 135);
        app.WaitFor(s => s.Texts["znak"].Length > 0, "a sign on the wheel");
        app.ClickControl("dalee");
        var first = app.WaitFor(s => s.Mode == "FactPages" && s.Texts["countFact"].StartsWith("1/", StringComparison.Ordinal), "the first fact");
        var pages = int.Parse(first.Texts["countFact"][2..], System.Globalization.CultureInfo.InvariantCulture);

        // At the first page there is no way back: Left and Page Up do nothing.
        app.Key("Left", "Prior");
        foreach (var (key, page, fad) in new[] { ("Right", 2, 1), ("Next", 3, 2), ("Left", 2, 2), ("Prior", 1, 2), ("Right", 2, 3) })
        {
            app.Key(key);
            var state = app.WaitFor(s => s.Texts["countFact"] == $"{page}/{pages}", $"page {page} after {key}");
            Assert.Equal(fad, state.Fad);
        }

        // At the last page Right does nothing more.
        for (var page = 3; page <= pages; page++)
        {
            app.Key("Right");
            app.WaitFor(s => s.Texts["countFact"] == $"{page}/{pages}", $"page {page}");
        }

        app.Key("Right");
        app.Key("Tab");
        app.WaitFor(s => s.Focus is not null, "the Tab after the last Right taken");
        var last = app.Read();
        Assert.Equal(($"{pages}/{pages}", pages + 1), (last.Texts["countFact"], last.Fad));
        Assert.Equal("FactPages", last.Mode);
    }

    [Theory]
    [InlineData("en_US.UTF-8", "en")]
    [InlineData("fr_FR.UTF-8", "fr")]
    public void The_compatibility_result_breaks_only_at_spaces_the_title_names_the_page_and_the_copy_names_the_signs(string locale, string folder)
    {
        using var app = new RealWindow(locale, env: NoAds, args: ["--size", "360x640"]);
        var menu = app.Read();
        Assert.Equal(WindowTitle.Names[folder], menu.Title);
        Assert.Equal(menu.Title, app.WindowName());

        app.ClickControl("Like");
        app.ClickControl("Sovmest");
        var wheels = app.WaitFor(s => s.Mode == "CompatSigns" && s.Visible.Contains("ras"), "the compatibility wheels");
        app.WaitFor(s => s.WheelsRunning.Contains("Sovmest"), "the wheels taking input");
        var (x, _) = ScreenState.Middle(wheels.Page);
        var (_, upper) = wheels.OnPage(270, 240);
        var (_, lower) = wheels.OnPage(270, 720);
        app.Drag(x, upper, upper + 135);
        app.Drag(x, lower, lower + (3 * 135));
        app.WaitFor(s => s.Texts["znak1"].Length > 0 && s.Texts["znak2"].Length > 0, "both signs");
        var signs = app.Read();
        app.ClickControl("ras");
        var result = app.WaitFor(s => s.Mode == "CompatResult" && s.Lines.TryGetValue("scrollAnsLove", out var l) && l.Count > 1, "the result, wrapped");

        // Every line starts with a word, and the lines are the text cut at ordinary spaces only:
        // joined by one space again they give it back, no-break spaces and all.
        var text = result.Texts["scrollAnsLove"];
        var lines = result.Lines["scrollAnsLove"];
        Assert.All(lines, line => Assert.False(line.Length == 0 || char.IsWhiteSpace(line[0]), $"a line starts with a space: '{line}'"));
        Assert.Equal(text, string.Join(" ", lines));

        Assert.Equal($"{WindowTitle.Names[folder]} — {result.Texts["TxtSovmest"]}", result.Title);
        Assert.Equal(result.Title, app.WindowName());

        app.Key("ctrl+c");
        var copied = "";
        app.WaitFor(_ => (copied = app.Clipboard()).Length > 0, "the copied result");
        Assert.Equal($"{result.Texts["TxtVashaLove"]}\n\n{signs.Texts["znak1"]} + {signs.Texts["znak2"]}\n\n{text}", copied);
    }

    [Fact]
    public void Under_a_window_manager_the_window_comes_back_where_it_was_over_five_starts()
    {
        var home = Path.Combine(Path.GetTempPath(), "zodiac-place-" + Guid.NewGuid().ToString("N"));
        (int X, int Y)? shown = null;
        var saved = new List<(int X, int Y)>();
        for (var start = 1; start <= 5; start++)
        {
            using var app = new RealWindow(stateHome: home, env: NoAds, windowManager: "openbox");
            if (start == 1)
            {
                app.MoveWindow(200, 70);
                var moved = app.Geometry();
                shown = (moved.X, moved.Y);
            }
            else
            {
                // The window manager takes the window on over the first moments: wait for the place
                // to be the kept one (a window that creeps never gets there).
                var deadline = DateTime.UtcNow.AddSeconds(10);
                var here = app.Geometry();
                while ((here.X, here.Y) != shown && DateTime.UtcNow < deadline)
                {
                    Thread.Sleep(100);
                    here = app.Geometry();
                }

                Assert.True((here.X, here.Y) == shown, $"start {start}: the window is at {here.X},{here.Y}, not at {shown}");
            }

            app.ClickControl("exit");
            Assert.True(app.WaitForExit(15000), "the app did not quit");
            var file = System.Text.Json.JsonDocument.Parse(File.ReadAllText(app.WindowFile)).RootElement;
            saved.Add((file.GetProperty("x").GetInt32(), file.GetProperty("y").GetInt32()));
        }

        Assert.Single(saved.Distinct());
    }
}
