/*
 * Runs one app process through a whole user session: horoscope, facts, test, interest menu,
 * compatibility, language panel, outbound links, exit. Each section starts on the page the
 * previous one left, so the sections can't be reordered without moving the returns between them.
 * Every action is a click or drag on the window, and the next one waits until the screen state
 * read back from the app shows its effect. PickOnWheel and Back hold the two sequences that recur,
 * choosing a sign and leaving a page. Exit code and error output are judged once, at the end.
 */
using System.Globalization;

namespace Zodiac.Desktop.Tests;

/// <summary>Every page of the app with real input events, then the exit control: nothing stops,
/// nothing is thrown, the process exits 0.</summary>
[Collection("real window")]
public class TourWindowTests
{
    /// <summary>
    /// Expects the app to be on its way to the page named by mode, and leaves it after the press on
    /// dalee. The caller must wait for whatever page follows.
    /// </summary>
    private static void PickOnWheel(RealWindow app, string mode, int signs)
    {
        app.WaitFor(s => s.Mode == mode && s.Visible.Contains("dalee"), mode);
        // The page can be visible before its wheel runs, and a drag sent then could be lost.
        app.WaitFor(s => s.WheelsRunning.Count > 0, $"the {mode} wheel to take input");
        // The distance grows by 135 per sign and the steps grow with it: 1 sign drags from 420 to
        // 555 in 8 steps, 2 signs from 420 to 690 in 12.
        app.DragMiddle(420, 420 + (135 * signs), steps: 4 + (4 * signs));
        app.WaitFor(s => s.Texts["znak"].Length > 0, $"a sign on the {mode} wheel");
        app.ClickControl("dalee");
    }

    /// <summary>
    /// The condition describes the page expected after the press, since back leads to the menu from
    /// some pages and to the interest menu from others.
    /// </summary>
    private static void Back(RealWindow app, Func<ScreenState, bool> then, string what)
    {
        app.ClickControl("back");
        app.WaitFor(then, what);
    }

    [Fact]
    public void A_tour_of_every_page_with_real_input_ends_in_a_clean_exit()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zodiac-tour-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var opened = Path.Combine(dir, "opened.txt");
        var opener = Path.Combine(dir, "opener.sh");
        // The script appends its first argument as one line, so the file ends up listing the
        // opened addresses in press order.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{opened}'\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        using var app = new RealWindow(stateHome: dir, env: new Dictionary<string, string>
        {
            ["ZODIAC_AD_FILL"] = "0",
            ["ZODIAC_URL_OPENER"] = opener,
        });
        // St alone doesn't prove the menu is reached; the back control must be gone as well.
        bool Menu(ScreenState s) => s.Visible.Contains("St") && !s.Visible.Contains("back");

        // Horoscope.
        app.ClickControl("St");
        // Two signs of drag must end on Gemini, which the assertion on TxtData below relies on.
        PickOnWheel(app, "HoroscopeSign", 2);
        var answer = app.WaitFor(s => s.Visible.Contains("TxtOtvetGor"), "the prediction");
        Assert.StartsWith("Gemini\n", answer.Texts["TxtData"], StringComparison.Ordinal);
        Assert.NotEqual("", answer.Texts["TxtOtvetGor"]);
        app.ClickControl("uznatnow"); // no video loads at fill 0: nothing happens
        Back(app, Menu, "the menu after the horoscope");

        // Facts pager: forward twice, back once.
        app.ClickControl("_2018");
        PickOnWheel(app, "FactSign", 1);
        var facts = app.WaitFor(s => s.Mode == "FactPages" && s.Visible.Contains("vpered"), "the facts");
        // The total comes from the page's own counter, "1/N" split at the slash, so the number of
        // facts may change as long as there are at least three.
        var total = facts.Texts["countFact"].Split('/')[1];
        Assert.Equal("1/" + total, facts.Texts["countFact"]);
        app.ClickControl("vpered");
        app.WaitFor(s => s.Texts["countFact"] == "2/" + total, "the second fact");
        app.ClickControl("vpered");
        app.WaitFor(s => s.Texts["countFact"] == "3/" + total, "the third fact");
        app.ClickControl("nazad");
        app.WaitFor(s => s.Texts["countFact"] == "2/" + total, "back to the second fact");
        Back(app, Menu, "the menu after the facts");

        // A whole test.
        app.ClickControl("btnTest");
        app.WaitFor(s => s.Mode == "TestChoice" && s.Visible.Contains("tests"), "the test list");
        app.ClickControl("testButton0");
        app.WaitFor(s => s.Texts["countText"] == "1/20", "the first question");
        // The counter shows 1/20 before the answer buttons can be counted on to take a press; the
        // retries below cover a slower start.
        Thread.Sleep(2200);
        for (var q = 1; q <= 20; q++)
        {
            // This is the counter while question q is still open, so a different text means the
            // answer was taken. For q = 3 it is "3/20", and the wait ends once that changes. The
            // last question may leave the counter alone, hence the second condition on TestResult.
            var next = q.ToString(CultureInfo.InvariantCulture) + "/20";
            for (var attempt = 0; ; attempt++)
            {
                // The remainder varies the chosen answer: 1, 2, 0, 1 and so on.
                app.ClickControl($"answerBttns[{q % 3}]");
                try
                {
                    app.WaitFor(s => s.Texts["countText"] != next || s.Mode == "TestResult", $"the answer to question {q}", 2.5);
                    // Timeouts of attempts 0 to 2 are swallowed and the press repeated; the fourth
                    // one fails the test.
                    break;
                }
                catch (TimeoutException) when (attempt < 3)
                {
                    // The buttons were not pressable yet; press again.
                }
            }

            if (q < 20)
            {
                // Gives the next question time to become pressable; after question 20 there is
                // none.
                Thread.Sleep(1450);
            }
        }

        var result = app.WaitFor(s => s.Mode == "TestResult" && s.Visible.Contains("ResultText"), "the test result");
        Assert.NotEqual("", result.Texts["ResultText"]);
        Back(app, Menu, "the menu after the test");

        // The interest menu: three readings and the compatibility.
        app.ClickControl("Like");
        foreach (var (control, mode) in new[] { ("Flirt", "FlirtSign"), ("Iskl", "IsklSign"), ("Money", "MoneySign") })
        {
            // Needed on each round, because the control to press differs and the menu must show it
            // first.
            app.WaitFor(s => s.Mode == "InterestMenu" && s.Visible.Contains(control), "the interest menu");
            app.ClickControl(control);
            PickOnWheel(app, mode, 1);
            var reading = app.WaitFor(s => s.Visible.Contains("ResultText") && s.Texts["ResultText"].Length > 0, $"the {control} reading");
            Assert.NotEqual("", reading.Texts["FactBanner"]);
            Back(app, s => s.Mode == "InterestMenu" && s.Visible.Contains("Flirt"), "the interest menu");
        }

        app.ClickControl("Sovmest");
        app.WaitFor(s => s.Mode == "CompatSigns" && s.Visible.Contains("ras"), "the compatibility wheels");
        Thread.Sleep(1200);
        // The two drags cover separate stretches, 150 to 330 and 650 to 820, one for each wheel.
        // Both sign texts must be filled before ras is pressed.
        app.DragMiddle(150, 330);
        app.DragMiddle(650, 820);
        app.WaitFor(s => s.Texts["znak1"].Length > 0 && s.Texts["znak2"].Length > 0, "both signs");
        app.ClickControl("ras");
        var pair = app.WaitFor(s => s.Mode == "CompatResult" && s.Visible.Contains("LoveAnswer"), "the compatibility result");
        Assert.NotEqual("", pair.Texts["scrollAnsLove"]);
        Back(app, s => s.Mode == "InterestMenu" && s.Visible.Contains("Flirt"), "the interest menu");
        Back(app, Menu, "the menu after the interest menu");

        // The language panel: German, then English again, then closed.
        app.ClickControl("langButton");
        app.WaitFor(s => s.Visible.Contains("lang"), "the language panel");
        app.ClickControl("lang_de");
        app.WaitFor(s => s.Path == "de" && !s.Visible.Contains("lang"), "German");
        // Choosing a language closes the panel, so it has to be opened again for the next choice.
        app.ClickControl("langButton");
        app.WaitFor(s => s.Visible.Contains("lang"), "the language panel");
        app.ClickControl("lang_en");
        app.WaitFor(s => s.Path == "en" && !s.Visible.Contains("lang"), "English");
        app.ClickControl("langButton");
        app.WaitFor(s => s.Visible.Contains("lang"), "the language panel");
        app.ClickControl("langClose");
        app.WaitFor(s => !s.Visible.Contains("lang"), "the panel closed");

        // The outbound links go to the stand-in web handler.
        app.ClickControl("privacy");
        app.ClickControl("More");
        app.ClickControl("rateButton");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The opener runs as its own process and writes in its own time, so the file is polled
        // until it has three lines or ten seconds pass. On a timeout the comparison below fails
        // and shows which addresses did arrive.
        while (DateTime.UtcNow < deadline && (!File.Exists(opened) || File.ReadAllLines(opened).Length < 3))
        {
            Thread.Sleep(50);
        }

        Assert.Equal(
            [App.Game.PrivacyPolicyAddress, App.Game.DeveloperPageAddress, App.Game.AppPageAddress],
            File.Exists(opened) ? File.ReadAllLines(opened) : []);

        app.ClickControl("exit");
        Assert.True(app.WaitForExit(10_000), "the exit control quits");
        Assert.Equal(0, app.ExitCode);
        Assert.DoesNotContain("Unhandled exception", app.Errors, StringComparison.Ordinal);
        // .NET prints stack frames with this prefix, so an exception that was caught and logged
        // fails the test even when the exit code is 0.
        Assert.DoesNotContain("   at ", app.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("stopped:", app.Errors, StringComparison.Ordinal);
    }
}
