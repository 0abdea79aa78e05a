using System.Globalization;
using Zodiac.App;

namespace Zodiac.Tests;

/// <summary>What must hold of the app between any two events.</summary>
public static class AppChecks
{
    private static readonly string[] WheelPage = ["TxtChoose", "koleso", "galkaZnak", "spin", "plahaZnak", "dalee"];
    private static readonly string[] AnswerPage = ["ANSWERPANEL", "TxtOtvetGor", "zavtra", "TxtData", "uznatnow"];
    private static readonly string[] InterestPage = ["Flirt", "Iskl", "Money", "Sovmest", "TxtBannerInterst"];

    /// <summary>The pages by the element that marks each, in the order they are named in a failure.</summary>
    private static readonly (string Page, string Marker)[] Pages =
    [
        ("sign wheel", "dalee"), ("horoscope answer", "ANSWERPANEL"), ("facts", "FactsText"), ("test list", "tests"),
        ("test result", "TxtUpTest"), ("interest menu", "Flirt"), ("compatibility wheels", "PlahaSovmestimost"),
        ("compatibility result", "LoveAnswer"),
    ];

    /// <summary>A test runs from its first question until its result is shown.</summary>
    public static bool TestRuns(Rig rig) =>
        rig.Game.Type == ScreenMode.TestChoice && !rig.Game.tests.Visible && !rig.Game.St.Visible;

    /// <summary>The screen: the main menu or exactly one page (none while a test runs), each page
    /// whole, and the back control exactly when the main menu is not shown (except in a test).</summary>
    public static List<string> ScreenProblems(Rig rig)
    {
        var problems = new List<string>();
        var g = rig.Game;
        if (!Enum.IsDefined(g.Type))
        {
            problems.Add($"Type {(int)g.Type} is no screen mode");
        }

        var menu = Rig.MainMenu.Count(id => rig.Element(id).Visible);
        if (menu != 0 && menu != Rig.MainMenu.Length)
        {
            problems.Add($"{menu} of {Rig.MainMenu.Length} main menu elements shown");
        }

        var shown = Pages.Where(p => rig.Element(p.Marker).Visible).Select(p => p.Page).ToList();
        if (g.ResultText.Visible && !g.TxtUpTest.Visible)
        {
            shown.Add("reading");
        }

        var running = TestRuns(rig);
        var expected = menu > 0 || running ? 0 : 1;
        if (shown.Count != expected)
        {
            problems.Add($"main menu {(menu > 0 ? "shown" : "hidden")}, test {(running ? "running" : "not running")}, pages shown: [{string.Join(", ", shown)}]");
        }

        if (!running && g.back.Visible == (menu > 0))
        {
            problems.Add($"back {(g.back.Visible ? "shown" : "hidden")} with the main menu {(menu > 0 ? "shown" : "hidden")}");
        }

        foreach (var (name, group) in new[] { ("wheel", WheelPage), ("answer", AnswerPage), ("interest", InterestPage) })
        {
            var n = group.Count(id => rig.Element(id).Visible);
            if (n != 0 && n != group.Length)
            {
                problems.Add($"{n} of {group.Length} elements of the {name} page shown: " + string.Join(",", group.Where(id => rig.Element(id).Visible)));
            }
        }

        return problems;
    }

    /// <summary>The store and what is shown from it: every sign drawn today has its prediction, and
    /// the answer panel shows the stored prediction of the sign it names. Not strict (after a
    /// start-up that stopped, which takes no date stamp), the drawn flags count only once a day is stored.</summary>
    public static List<string> StoreProblems(Rig rig, bool strict = true)
    {
        var problems = new List<string>();
        var s = rig.Settings;
        if (!strict && !(s.HasKey("d1") && s.HasKey("d2") && s.HasKey("d3")))
        {
            return problems;
        }

        for (var i = 0; i < 12; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            if (s.GetInt("state" + n) == 1 && !s.HasKey("Pred" + n))
            {
                problems.Add($"sign {i} is drawn (state{n} = 1) but has no stored prediction");
            }
        }

        if (Enumerable.Range(0, 12).Any(i => s.GetInt("state" + i.ToString(CultureInfo.InvariantCulture)) == 1)
            && !(s.HasKey("d1") && s.HasKey("d2") && s.HasKey("d3")))
        {
            problems.Add("a sign is drawn but the day of the draw is not stored");
        }

        var g = rig.Game;
        if (g.TxtOtvetGor.Visible)
        {
            var stored = s.GetString("Pred" + g.NumberZnak.ToString(CultureInfo.InvariantCulture));
            if (g.TxtOtvetGor.Text != stored)
            {
                problems.Add($"the answer panel shows '{g.TxtOtvetGor.Text}' but sign {g.NumberZnak} has '{stored}' stored");
            }
        }

        return problems;
    }

    /// <summary>The facts pager agrees with itself: the page shown, its counter, and the arrows.</summary>
    public static List<string> PagerProblems(Rig rig)
    {
        var g = rig.Game;
        var problems = new List<string>();
        if (!g.FactsText.Visible || g.ListFacts is null)
        {
            return problems;
        }

        var n = g.ListFacts.Count;
        if (g.cntFcts < 0 || g.cntFcts >= n)
        {
            problems.Add($"facts page {g.cntFcts} of {n}");
            return problems;
        }

        if (g.FactsText.Text != g.ListFacts[g.cntFcts] || g.countFact.Text != $"{g.cntFcts + 1}/{n}")
        {
            problems.Add($"facts page {g.cntFcts} shows '{g.FactsText.Text}' counted '{g.countFact.Text}'");
        }

        if (g.vpered.Visible != (g.cntFcts < n - 1) || g.nazad.Visible != (g.cntFcts > 0))
        {
            problems.Add($"facts page {g.cntFcts + 1}/{n}: forward {(g.vpered.Visible ? "shown" : "hidden")}, back {(g.nazad.Visible ? "shown" : "hidden")}");
        }

        return problems;
    }
}
