/*
 * Walks the facts pages and the three readings (flirt, lost, money) from menu to result screen.
 * Each test prepares a Rig, swaps or removes text resources before Start where needed, picks a
 * sign on the wheel, confirms with FFF and compares banner, text, mode and visible controls.
 * Missing content is tested through the loop's error boundary, which reports the failure as false
 * instead of throwing into the test. The facts banner is shared with the readings, so several
 * tests check that nothing stale remains.
 */
using Zodiac.App;
using Zodiac.Content;
using Zodiac.Wheels;

namespace Zodiac.Tests;

public class FactsAndReadingsTests
{
    private static string FactsPath(int sign) => "en" + Catalogue.FactsFolder + Catalogue.SignFileNames[sign];

    /// <summary>Chooses any sign, the bottom one included: two degrees inside its sector.</summary>
    private static void ChooseAnySign(Rig rig, int sign)
    {
        // Waits just past the wheel's delay before turning and pressing it.
        rig.Run(NewBehaviourScript.Delay + 0.05);
        // Subtracting the current angle makes the turn absolute: each sign takes 30 degrees, so
        // sign 4 ends at -120 + 2 = -118. The two extra degrees keep it off the border between two
        // sectors.
        rig.Game.koleso.Rotation.Rotate(-rig.Game.koleso.Rotation.Angle - (30f * sign) + 2f);
        rig.Press(500);
        rig.Release();
    }

    private static void OpenFacts(Rig rig, int sign)
    {
        rig.Game.CloseMenu2();
        rig.ChooseSign(sign);
        rig.Game.FFF();
    }

    /// <summary>
    /// The page is zero-based but the label counts from one, so page 0 of 12 reads 1/12. The
    /// forward control must be hidden on the last page and the back control on the first; a single
    /// page hides both.
    /// </summary>
    private static void AssertPage(Rig rig, IReadOnlyList<string> pages, int page)
    {
        var g = rig.Game;
        Assert.Equal(pages[page], g.FactsText.Text);
        Assert.Equal($"{page + 1}/{pages.Count}", g.countFact.Text);
        // The page number sits on both sides of the comparison so that a failure message tells
        // which page was wrong.
        Assert.Equal((page, page < pages.Count - 1), (page, g.vpered.Visible));
        Assert.Equal((page, page > 0), (page, g.nazad.Visible));
    }

    [Theory]
    [InlineData(12, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(2, true)] // the empty entry after the final LF is a page of its own
    [InlineData(1, false)] // a single fact: no forward control, so nothing reads past the list
    public void The_pager_walks_forward_to_the_last_fact_and_back(int facts, bool finalLf)
    {
        // These are the expected pages. Two facts with a final LF give three: fact 0, fact 1 and
        // an empty one, labelled 3/3.
        var pages = Enumerable.Range(0, facts).Select(k => $"fact {k}").Concat(finalLf ? [""] : []).ToArray();
        var rig = new Rig();
        rig.Resources.Texts[FactsPath(4)] = string.Join("\n", Enumerable.Range(0, facts).Select(k => $"fact {k}")) + (finalLf ? "\n" : "");
        rig.Start();
        OpenFacts(rig, 4);

        Assert.Equal(ScreenMode.FactPages, rig.Game.Type);
        Assert.Equal("en NameFact 4", rig.Game.FactBanner.Text);
        Assert.Contains("FactsText", rig.Shown());
        Assert.Contains("FactBanner", rig.Shown());
        Assert.Contains("countFact", rig.Shown());
        AssertPage(rig, pages, 0);
        for (var p = 1; p < pages.Length; p++)
        {
            rig.Game.BtnVpered();
            AssertPage(rig, pages, p);
        }

        // The walk forward ended on the last page, so the way back starts one before it. With a
        // single page neither loop runs.
        for (var p = pages.Length - 2; p >= 0; p--)
        {
            rig.Game.BtnNazad();
            AssertPage(rig, pages, p);
        }
    }

    [Fact]
    public void A_missing_facts_resource_sets_the_banner_and_leaves_the_page()
    {
        var rig = new Rig();
        rig.Resources.Texts.Remove(FactsPath(4));
        rig.Start();
        // Sign 0 is opened first and moved to its second page, leaving a known text and counter
        // that the failed opening of sign 4 must not overwrite.
        OpenFacts(rig, 0);
        rig.Game.BtnVpered();
        rig.Game.Back();

        rig.Game.CloseMenu2();
        rig.ChooseSign(4);
        Assert.False(rig.Loop.Boundary.Run("next", rig.Game.FFF));

        // The banner is set before the facts are looked up, so it already names sign 4 while the
        // text and counter still belong to sign 0.
        Assert.Equal("en NameFact 4", rig.Game.FactBanner.Text);
        Assert.Equal("en fact 0.1", rig.Game.FactsText.Text);
        Assert.Equal("2/12", rig.Game.countFact.Text);
        Assert.Contains("content missing", rig.Errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_seventh_forward_press_of_the_run_shows_an_interstitial()
    {
        var rig = new Rig();
        // Every requested interstitial is ready at once, so a show depends on the press count and
        // not on loading.
        rig.Ads.LoadInstantly = true;
        rig.Start();

        // Per visit: the sign, then F forward and N back. Leaving the pages passes the shared
        // pacing, so the shows are counted only around the presses.
        var visits = new (int Sign, string Presses)[] { (0, "FFFNF"), (3, "FNFFFFFFNF"), (9, "FNF") };
        var forward = 0;
        var showsAt = new List<int>();
        foreach (var (sign, presses) in visits)
        {
            OpenFacts(rig, sign);
            foreach (var press in presses)
            {
                var before = rig.Ads.Shown;
                if (press == 'F')
                {
                    forward++;
                    rig.Game.BtnVpered();
                    if (rig.Ads.Shown > before)
                    {
                        showsAt.Add(forward);
                    }
                }
                else
                {
                    rig.Game.BtnNazad();
                    Assert.Equal(before, rig.Ads.Shown);
                }
            }

            rig.Game.Back();
        }

        Assert.Equal(14, forward);
        Assert.Equal([7, 14], showsAt);
    }

    /// <summary>
    /// Signs 0 and 11 are the first and last lines of each text, where an index off by one would
    /// show.
    /// </summary>
    [Theory]
    [InlineData("flirt", 0)]
    [InlineData("flirt", 11)]
    [InlineData("lost", 0)]
    [InlineData("lost", 11)]
    [InlineData("money", 0)]
    [InlineData("money", 11)]
    public void A_reading_shows_the_signs_title_and_text(string reading, int sign)
    {
        var rig = new Rig().Start();
        var (open, titles, texts, mode) = Reading(rig.Game, reading);
        rig.Game.CloseMenu3();
        open();
        rig.ChooseSign(sign);
        rig.Game.FFF();

        Assert.Equal($"en {titles} {sign}", rig.Game.FactBanner.Text);
        Assert.Equal($"en {texts} {sign}", rig.Game.ResultText.Text);
        Assert.Equal(mode, rig.Game.Type);
        Assert.Contains("ResultText", rig.Shown());
        Assert.Contains("FactBanner", rig.Shown());
        Assert.DoesNotContain("koleso", rig.Shown());
    }

    /// <summary>
    /// Pairs a reading with its menu action, resource names and result mode. The action is a
    /// delegate bound to the given game and runs when the caller invokes it. Anything but flirt or
    /// lost falls through to money.
    /// </summary>
    private static (Action Open, string Titles, string Texts, ScreenMode Result) Reading(Game g, string reading) => reading switch
    {
        "flirt" => (g.BtnFlirt, "NameFlirt", "Flirt", ScreenMode.FlirtResult),
        "lost" => (g.BtnIskl, "NameLost", "Iskl", ScreenMode.IsklResult),
        _ => (g.BtnMoney, "NameMoney", "Money", ScreenMode.MoneyResult),
    };

    [Theory]
    [InlineData("flirt")]
    [InlineData("lost")]
    [InlineData("money")]
    public void A_thirteenth_line_of_a_reading_is_never_shown(string reading)
    {
        var rig = new Rig();
        // Just the resource name is used here, since the text must be in place before Start. The
        // action is fetched again afterwards.
        var (_, _, texts, _) = Reading(rig.Game, reading);
        rig.Resources.Texts["en/" + texts] = Fixture.Lines(Enumerable.Range(0, 12).Select(i => $"text {i}").Append("thirteenth"));
        rig.Start();
        var (open, _, _, _) = Reading(rig.Game, reading);

        rig.Game.CloseMenu3();
        for (var sign = 0; sign < 12; sign++)
        {
            open();
            // The loop covers all twelve signs, including the bottom one, so it needs the helper
            // that turns the wheel itself.
            ChooseAnySign(rig, sign);
            rig.Game.FFF();
            Assert.Equal($"text {sign}", rig.Game.ResultText.Text);
            // Going back returns to where the next round can open the reading again.
            rig.Game.Back();
        }
    }

    /// <summary>
    /// Both readings write to the same banner and result labels, so changing reading and sign
    /// together shows whether either label kept its former value.
    /// </summary>
    [Fact]
    public void Switching_from_flirt_to_money_with_another_sign_changes_title_and_text()
    {
        var rig = new Rig().Start();
        rig.Game.CloseMenu3();
        rig.Game.BtnFlirt();
        rig.ChooseSign(2);
        rig.Game.FFF();
        Assert.Equal("en NameFlirt 2", rig.Game.FactBanner.Text);
        rig.Game.Back();

        rig.Game.BtnMoney();
        rig.ChooseSign(9);
        rig.Game.FFF();
        Assert.Equal("en NameMoney 9", rig.Game.FactBanner.Text);
        Assert.Equal("en Money 9", rig.Game.ResultText.Text);
        Assert.Equal(ScreenMode.MoneyResult, rig.Game.Type);
    }

    [Theory]
    [InlineData("flirt", ScreenMode.FlirtSign)]
    [InlineData("lost", ScreenMode.IsklSign)]
    [InlineData("money", ScreenMode.MoneySign)]
    public void A_reading_without_its_text_sets_the_title_and_shows_nothing(string reading, ScreenMode wheel)
    {
        var rig = new Rig();
        var (_, titles, texts, _) = Reading(rig.Game, reading);
        rig.Resources.Texts.Remove("en/" + texts);
        rig.Start();
        var (open, _, _, _) = Reading(rig.Game, reading);
        // A marker text: if it is still there afterwards, the failed reading did not touch the
        // label.
        rig.Game.ResultText.Text = "earlier text";

        rig.Game.CloseMenu3();
        open();
        rig.ChooseSign(3);
        Assert.False(rig.Loop.Boundary.Run("next", rig.Game.FFF));

        Assert.Equal($"en {titles} 3", rig.Game.FactBanner.Text);
        Assert.Equal("earlier text", rig.Game.ResultText.Text);
        // The lookup fails before the screen changes, so the game stays on the sign wheel with the
        // new title set but hidden.
        Assert.Equal(wheel, rig.Game.Type);
        Assert.DoesNotContain("ResultText", rig.Shown());
        Assert.DoesNotContain("FactBanner", rig.Shown());
    }
}
