namespace Zodiac.Desktop.Tests;

/// <summary>The answer panel with the longest prediction the writers aim at (70 long words, three
/// sentences): all of it, the caption and the redraw button stay on the page above the banner's
/// strip, at the reference size and at the small one.</summary>
[Collection("real window")]
public class AnswerPanelWindowTests
{
    private const string Longest =
        "Unterschiedliche Gewohnheiten, verschiedene Geschwindigkeiten und ungewohnte Sichtweisen " +
        "begegnen einander heute freundlicher als gewöhnlich; aufmerksame Gesprächspartnerinnen und " +
        "Gesprächspartner entdecken Gemeinsamkeiten, die vorher verborgen geblieben waren. " +
        "Verabredungen, Überlegungen und Entscheidungen gewinnen Gelassenheit, wenn niemand drängt und " +
        "jede Stimme ausreden darf, selbst die leiseste, zögerlichste oder ungeduldigste. Vielleicht " +
        "schreibst du abschließend einer langjährigen Vertrauensperson einige herzliche Zeilen, " +
        "ausführlich, ehrlich und ohne Erwartungen, über Erinnerungen, Hoffnungen, Wünsche, " +
        "Begegnungen und Kleinigkeiten, die dich berührt haben.";

    [Fact]
    public void The_longest_prediction_stays_above_the_banner_at_540x960_and_360x640()
    {
        Assert.InRange(Longest.Split(' ').Length, 60, 70);
        var root = BadContentWindowTests.RootWith(en =>
        {
            var count = File.ReadAllText(Path.Combine(en, "Ruzeravo.txt")).Split('\n').Length - 1;
            File.WriteAllText(Path.Combine(en, "Ruzeravo.txt"),
                string.Concat(Enumerable.Range(0, count).Select(i => $"{Longest} {i}\n")));
        });
        try
        {
            using var app = new RealWindow(env: new Dictionary<string, string> { ["ZODIAC_ROOT"] = root, ["ZODIAC_AD_FILL"] = "0" });
            app.MoveWindow(0, 0);
            app.Resize(540, 960);
            app.WaitFor(s => s.Window[0] == 540 && s.Window[1] == 960 && s.Bounds.ContainsKey("St"), "the menu at 540x960");
            app.ClickControl("St");
            app.WaitFor(s => s.Visible.Contains("dalee"), "the horoscope wheel");
            Thread.Sleep(900);
            app.DragMiddle(420, 555);
            app.WaitFor(s => s.Texts["znak"].Length > 0, "a sign on the wheel");
            app.ClickControl("dalee");
            var answer = app.WaitFor(s => s.Visible.Contains("TxtOtvetGor") && s.Bounds.ContainsKey("uznatnow"), "the prediction");
            Assert.StartsWith(Longest, answer.Texts["TxtOtvetGor"], StringComparison.Ordinal);
            AssertAboveTheBanner(answer, "540x960");

            app.Resize(360, 640);
            var small = app.WaitFor(s => s.Window[0] == 360 && s.Page[2] == 360 && s.Bounds.TryGetValue("uznatnow", out var b) && b[2] < 300,
                "the answer panel laid out at 360x640");
            AssertAboveTheBanner(small, "360x640");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>The redraw button is the panel's last row: its bottom, with the panel's padding under
    /// it, is inside the page and above the 56 reference pixels kept for the banner.</summary>
    private static void AssertAboveTheBanner(ScreenState s, string size)
    {
        var button = s.Bounds["uznatnow"];
        var (_, bannerTop) = s.OnPage(0, 960 - 56);
        var (_, paddingBelow) = s.OnPage(0, 26);
        var bottom = button[1] + button[3] + (paddingBelow - s.Page[1]);
        Assert.True(button[1] > s.Page[1] && bottom <= bannerTop, $"{size}: the panel ends at {bottom}, the banner's strip starts at {bannerTop}");
    }
}
