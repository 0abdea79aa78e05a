/*
 * Plays the app in a real window through RealWindow: a test clicks controls by id, then polls the
 * state the app writes until the expected mode, text or control shows up. Nearly every step is
 * such a click and wait pair, because the app reacts in its own time and a check made straight
 * after a click could read the page before. Each test opens its own window and closes it at the
 * end, so no page or setting is carried to the next.
 */
using System.Buffers.Binary;

namespace Zodiac.Desktop.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, not in parallel.
/// </summary>
[Collection("real window")]
public class PagesWindowTests
{
    /// <summary>
    /// RealWindow copies these entries over its own environment defaults, so an entry here wins.
    /// The tests contain no step that closes an ad.
    /// </summary>
    private static readonly Dictionary<string, string> NoAds = new() { ["ZODIAC_AD_FILL"] = "0" };

    /// <summary>
    /// Works only once the caller has clicked whatever opens the wheel. It returns right after the
    /// last click, so the caller has to wait for the page that follows.
    /// </summary>
    private static void ChooseOnWheel(RealWindow app, string mode)
    {
        app.WaitFor(s => s.Mode == mode && s.Visible.Contains("dalee"), $"the wheel of {mode}");
        app.WaitFor(s => s.WheelsRunning.Count > 0, "the wheel to take input"); // 0.7 s after it opens
        // Drag takes raw window pixels and waits for nothing, hence the two waits above. It moves
        // from y 420 to 690, so its 8 default steps are 33 or 34 pixels each.
        app.Drag(270, 420, 420 + 270);
        app.WaitFor(s => s.Texts["znak"].Length > 0, "a sign on the wheel");
        app.ClickControl("dalee");
    }

    [Fact]
    public void A_whole_test_is_answered_with_real_clicks_and_ends_on_a_result()
    {
        using var app = new RealWindow(env: NoAds);
        app.ClickControl("btnTest");
        app.WaitFor(s => s.Mode == "TestChoice" && s.Bounds.ContainsKey("testButton2"), "the test list");
        app.ClickControl("testButton2");
        for (var n = 1; n <= 20; n++)
        {
            // The counter ties the wait to question n; without it the click could land on the
            // question just answered.
            var shown = app.WaitFor(s => s.Texts["countText"] == $"{n}/20" && s.Visible.Contains("answerBttns[2]"), $"question {n}");
            Assert.NotEqual("", shown.Texts["qText"]);
            Assert.NotEqual("", shown.Texts["answersText[0]"]);
            // The remainder walks the three answers as 1, 2, 0, 1 and so on, so every button is
            // used.
            app.ClickControl($"answerBttns[{n % 3}]"); // waits until the runner makes it pressable
        }

        var result = app.WaitFor(s => s.Mode == "TestResult" && s.Visible.Contains("ResultText"), "the result");
        Assert.Equal("Your result", result.Texts["TxtUpTest"]);
        Assert.True(result.Texts["ResultText"].Length > 40);
        Assert.Contains("back", result.Visible);
        Assert.Equal("", result.Texts["countText"]);
        app.ClickControl("back");
        app.WaitFor(s => s.Visible.Contains("St"), "the main menu");
    }

    [Fact]
    public void Facts_page_forward_and_back_and_a_reading_returns_to_the_interest_menu()
    {
        using var app = new RealWindow(env: NoAds);
        app.ClickControl("_2018");
        ChooseOnWheel(app, "FactSign");
        var first = app.WaitFor(s => s.Mode == "FactPages" && s.Visible.Contains("vpered"), "the first facts page");
        Assert.Equal("1/12", first.Texts["countFact"]);
        Assert.DoesNotContain("nazad", first.Visible);
        // Line i of the file is the title of sign number i, counted from 0. The drag does not fix
        // which sign comes up, so the expected title is looked up by the number the app reports.
        var titles = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "en", "NameFact.txt")).Split('\n');
        Assert.Equal(titles[first.NumberZnak], first.Texts["FactBanner"]);
        app.ClickControl("vpered");
        var second = app.WaitFor(s => s.Texts["countFact"] == "2/12", "page 2");
        Assert.Contains("nazad", second.Visible);
        Assert.NotEqual(first.Texts["FactsText"], second.Texts["FactsText"]);
        app.ClickControl("nazad");
        var again = app.WaitFor(s => s.Texts["countFact"] == "1/12", "page 1 again");
        Assert.Equal(first.Texts["FactsText"], again.Texts["FactsText"]);
        Assert.DoesNotContain("nazad", again.Visible);
        app.ClickControl("back");
        app.WaitFor(s => s.Visible.Contains("Like"), "the main menu");

        app.ClickControl("Like");
        app.WaitFor(s => s.Mode == "InterestMenu" && s.Visible.Contains("Money"), "the interest menu");
        app.ClickControl("Money");
        ChooseOnWheel(app, "MoneySign");
        var reading = app.WaitFor(s => s.Mode == "MoneyResult" && s.Visible.Contains("ResultText"), "the money reading");
        Assert.True(reading.Texts["ResultText"].Length > 80);
        var moneyTitles = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "en", "NameMoney.txt")).Split('\n');
        Assert.Equal(moneyTitles[reading.NumberZnak], reading.Texts["FactBanner"]);
        app.ClickControl("back");
        var menu = app.WaitFor(s => s.Mode == "InterestMenu" && s.Visible.Contains("Flirt"), "the interest menu again");
        Assert.DoesNotContain("ResultText", menu.Visible);
    }

    [Fact]
    public void The_secondary_button_saves_numbered_screenshots_of_the_window()
    {
        // A new folder for each run lets the numbering begin at 01 and makes the count of two
        // files at the end exact.
        var work = Path.Combine(Path.GetTempPath(), "zodiac-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        using var app = new RealWindow(env: NoAds, workDir: work);
        app.RightClickPage();
        app.RightClickPage();
        var folder = Path.Combine(work, "Assets", "Screenshots");
        var first = Path.Combine(folder, "Sreenshot01_540x960__SceneIDZodiac.png");
        var second = Path.Combine(folder, "Sreenshot02_540x960__SceneIDZodiac.png");
        // A file can exist before its bytes are written, so the second must also have grown past
        // 1000 bytes. The last argument is the limit in seconds.
        app.WaitFor(_ => File.Exists(first) && File.Exists(second) && new FileInfo(second).Length > 1000, "two screenshots", 10);
        var png = File.ReadAllBytes(first);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // A PNG opens with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so the width is at 8 + 4 + 4 = 16 and the height at 20, both big-endian.
        Assert.Equal(540, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(960, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(2, Directory.GetFiles(folder).Length);
        // The right button presses no control: the main menu is still on screen.
        Assert.Contains("St", app.Read().Visible);
    }

    /// <summary>
    /// Each row gives the locale, the content folder it must lead to, and whether the language
    /// panel is already open at the start.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "fr", false)]
    [InlineData("es_MX.UTF-8", "is", false)]
    [InlineData("pt_BR.UTF-8", "pt", false)]
    [InlineData("nl_NL.UTF-8", "de", false)]
    [InlineData("ru_RU.UTF-8", "ru", false)]
    [InlineData("it_IT.UTF-8", "en", true)]
    public void The_system_language_picks_the_folder_and_the_panel_switches_it(string lang, string folder, bool panel)
    {
        using var app = new RealWindow(lang, env: NoAds);
        var start = app.WaitFor(s => s.Path.Length > 0, "the content folder");
        Assert.Equal(folder, start.Path);
        Assert.Equal(panel, start.Visible.Contains("lang"));
        if (!panel)
        {
            app.ClickControl("langButton");
            app.WaitFor(s => s.Visible.Contains("lang"), "the language panel");
        }

        // The target must differ from the starting folder, or the wait below could pass without a
        // switch: the nl_NL row starts in de and goes to pt, the others go to de.
        var target = folder == "de" ? "pt" : "de";
        app.ClickControl("lang_" + target);
        var switched = app.WaitFor(s => s.Path == target && !s.Visible.Contains("lang"), "the new language");
        Assert.Equal(target == "de" ? "Horoskop für heute" : "Horóscopo de hoje", switched.Texts["TxtToady"]);
    }
}
