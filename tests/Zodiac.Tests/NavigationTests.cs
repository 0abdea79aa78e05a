/*
 * Follows the player's path between pages: main menu, sign wheel, result and back again. Each step
 * calls a Game operation, then compares the mode in Game.Type and the set of shown elements with
 * the expected page. Theory rows name the operations as strings, which are invoked by reflection
 * on a started rig. Mode and visible page are checked separately because Back can change the page
 * and leave the mode as it was.
 */
using Zodiac.App;

namespace Zodiac.Tests;

public class NavigationTests
{
    private static readonly string[] MainMenu = Rig.MainMenu;
    private static readonly string[] WheelSet = ["TxtChoose", "koleso", "galkaZnak", "spin", "plahaZnak", "dalee"];
    private static readonly string[] InterestMenu = ["Flirt", "Iskl", "Money", "Sovmest", "TxtBannerInterst"];

    /// <summary>
    /// Sorted ordinally because the result is compared item by item with the sorted set from
    /// PageOf, so an unsorted list would fail even with the right elements.
    /// </summary>
    private static string[] With(params string[][] sets) => [.. sets.SelectMany(s => s).Order(StringComparer.Ordinal)];

    /// <summary>Elements that stay shown on every page in this fixture: the sign labels and scroll
    /// contents that no operation hides, plus captions the layout places inside other elements.</summary>
    private static SortedSet<string> PageOf(Rig rig)
    {
        var shown = rig.Shown();
        // The && binds tighter than ||, so the list of exceptions applies only to ids starting
        // with "Txt": TxtDalee is dropped, TxtChoose is kept. An element removed here is invisible
        // to the page comparisons, so a test about it must use rig.Shown() directly.
        shown.RemoveWhere(id => id is "znak" or "znak1" or "znak2" or "scrollAnsLove" or "scr" or "countText"
            || id.StartsWith("name_test", StringComparison.Ordinal) || id.StartsWith("answersText", StringComparison.Ordinal)
            || id.StartsWith("Txt", StringComparison.Ordinal) && id is not ("TxtChoose" or "TxtData" or "TxtOtvetGor" or "TxtChooseTest" or "TxtUpTest" or "TxtBannerInterst")
            || id.StartsWith("bannerTxt", StringComparison.Ordinal));
        return shown;
    }

    /// <summary>
    /// Each row holds the operation's name, the mode it must set and the full sorted page. The
    /// horoscope and fact wheels show identical elements, so only the mode tells them apart.
    /// </summary>
    public static TheoryData<string, ScreenMode, string[]> Entries => new()
    {
        { nameof(Game.CloseMenu), ScreenMode.HoroscopeSign, With(WheelSet, ["back"]) },
        { nameof(Game.CloseMenu2), ScreenMode.FactSign, With(WheelSet, ["back"]) },
        { nameof(Game.CloseMenu1), ScreenMode.TestChoice, With(["TxtChooseTest", "back", "tests"]) },
        { nameof(Game.CloseMenu3), ScreenMode.InterestMenu, With(InterestMenu, ["back"]) },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Main_menu_entries_open_their_page(string entry, ScreenMode mode, string[] page)
    {
        var rig = new Rig().Start();
        typeof(Game).GetMethod(entry)!.Invoke(rig.Game, null);
        Assert.Equal(mode, rig.Game.Type);
        Assert.Equal(page, PageOf(rig));
        rig.Game.Back();
        Assert.Equal(MainMenu.Order(StringComparer.Ordinal), PageOf(rig));
        // Back brings the main menu up again without resetting Type, which keeps the mode of the
        // page just left.
        Assert.Equal(mode, rig.Game.Type);
    }

    [Theory]
    [InlineData(nameof(Game.BtnFlirt), ScreenMode.FlirtSign)]
    [InlineData(nameof(Game.BtnIskl), ScreenMode.IsklSign)]
    [InlineData(nameof(Game.BtnMoney), ScreenMode.MoneySign)]
    public void Interest_wheels_return_to_the_interest_menu(string entry, ScreenMode mode)
    {
        var rig = new Rig().Start();
        // The interest menu has to be open first, as it is the page these wheels are entered from
        // and return to.
        rig.Game.CloseMenu3();
        typeof(Game).GetMethod(entry)!.Invoke(rig.Game, null);
        Assert.Equal(mode, rig.Game.Type);
        Assert.Equal(With(WheelSet, ["back"]), PageOf(rig));
        Assert.False(rig.Wheel.run);
        rig.Game.Back();
        // Unlike the return to the main menu, this step does set the mode, and a second Back is
        // needed to reach the main menu.
        Assert.Equal(ScreenMode.InterestMenu, rig.Game.Type);
        Assert.Equal(With(InterestMenu, ["back"]), PageOf(rig));
        Assert.False(rig.Wheel.run);
        rig.Game.Back();
        Assert.Equal(MainMenu.Order(StringComparer.Ordinal), PageOf(rig));
    }

    /// <summary>
    /// Rows give the opening operation, the mode while the wheel is open, the mode after a sign is
    /// accepted and the page then shown. The three interest results share one page and differ only
    /// in mode.
    /// </summary>
    public static TheoryData<string, ScreenMode, ScreenMode, string[]> Accepts => new()
    {
        { nameof(Game.CloseMenu), ScreenMode.HoroscopeSign, ScreenMode.HoroscopeAnswer, ["ANSWERPANEL", "TxtData", "TxtOtvetGor", "back", "uznatnow", "zavtra"] },
        { nameof(Game.CloseMenu2), ScreenMode.FactSign, ScreenMode.FactPages, ["FactBanner", "FactsText", "back", "countFact", "vpered"] },
        { nameof(Game.BtnFlirt), ScreenMode.FlirtSign, ScreenMode.FlirtResult, ["FactBanner", "ResultText", "back"] },
        { nameof(Game.BtnIskl), ScreenMode.IsklSign, ScreenMode.IsklResult, ["FactBanner", "ResultText", "back"] },
        { nameof(Game.BtnMoney), ScreenMode.MoneySign, ScreenMode.MoneyResult, ["FactBanner", "ResultText", "back"] },
    };

    [Theory]
    [MemberData(nameof(Accepts))]
    public void FFF_accepts_a_chosen_sign_and_closes_the_wheel(string entry, ScreenMode wheel, ScreenMode result, string[] page)
    {
        var rig = new Rig().Start();
        if (wheel is ScreenMode.FlirtSign or ScreenMode.IsklSign or ScreenMode.MoneySign)
        {
            rig.Game.CloseMenu3();
        }

        typeof(Game).GetMethod(entry)!.Invoke(rig.Game, null);
        rig.Game.FFF(); // no sign chosen yet: nothing happens
        Assert.Equal(wheel, rig.Game.Type);
        // The ad counter must not move for a press that is ignored.
        Assert.Equal(0, rig.Game.ad);

        rig.ChooseSign(3);
        Assert.Equal(3, rig.Game.NumberZnak);
        rig.Game.FFF();
        Assert.Equal(result, rig.Game.Type);
        Assert.Equal(page.Order(StringComparer.Ordinal), PageOf(rig));
        // Accepting clears the sign label and stops the wheel, so the next wheel starts without a
        // selection.
        Assert.Equal("", rig.Game.znak.Text);
        Assert.False(rig.Wheel.run);

        rig.Game.Back();
        // Horoscope and fact pages lead straight back to the main menu, while flirt, iskl and
        // money results go one level up to the interest menu.
        string[] expected = result == ScreenMode.HoroscopeAnswer || result == ScreenMode.FactPages
            ? [.. MainMenu.Order(StringComparer.Ordinal)]
            : With(InterestMenu, ["back"]);
        Assert.Equal(expected, PageOf(rig));
        if (result is ScreenMode.FlirtResult or ScreenMode.IsklResult or ScreenMode.MoneyResult)
        {
            Assert.Equal(ScreenMode.InterestMenu, rig.Game.Type);
            // The result text is emptied on the way back, so an old reading cannot show through on
            // the next page.
            Assert.Equal("", rig.Game.ResultText.Text);
        }
    }

    [Fact]
    public void Reopening_a_wheel_needs_a_fresh_press()
    {
        var rig = new Rig().Start();
        rig.Game.CloseMenu();
        // The choice made on the horoscope wheel must not carry over: after Back and CloseMenu2
        // the label is empty, a second of idling selects nothing, and FFF is ignored until a new
        // press picks a sign.
        rig.ChooseSign(2);
        rig.Game.Back();
        rig.Game.CloseMenu2();
        Assert.Equal("", rig.Game.znak.Text);
        rig.Run(1);
        rig.Game.FFF();
        Assert.Equal(ScreenMode.FactSign, rig.Game.Type);
        rig.Press(300);
        Assert.Equal("en:Gemini", rig.Game.znak.Text);
    }

    [Fact]
    public void Test_result_back_keeps_the_mode_while_the_main_menu_is_shown()
    {
        var rig = new Rig().Start();
        // Builds the result page by hand, setting the mode and visibility directly, which avoids
        // playing through a whole test to check Back.
        rig.Game.Type = ScreenMode.TestResult;
        rig.Game.back.Visible = rig.Game.TxtUpTest.Visible = rig.Game.ResultText.Visible = true;
        foreach (var id in MainMenu)
        {
            rig.Element(id).Visible = false;
        }

        rig.Game.Back();
        Assert.Equal(ScreenMode.TestResult, rig.Game.Type);
        Assert.Equal(MainMenu.Order(StringComparer.Ordinal), PageOf(rig));
    }

    [Fact]
    public void Compatibility_result_back_resets_the_scroll_but_keeps_x()
    {
        var rig = new Rig().Start();
        rig.Game.CloseMenu3();
        rig.Game.BtnSovmest();
        Assert.Equal(ScreenMode.CompatSigns, rig.Game.Type);
        rig.Game.Back();
        Assert.Equal(With(InterestMenu, ["back"]), PageOf(rig));

        rig.Game.BtnSovmest();
        // Reaching the result takes a wait of just over a second and two presses, each ended by a
        // release, before Rasschitat is called.
        rig.Run(1.05);
        rig.Press(900);
        rig.Release();
        rig.Press(100);
        rig.Release();
        rig.Game.Rasschitat();
        Assert.Equal(ScreenMode.CompatResult, rig.Game.Type);
        // Each axis gets a different non-zero value so the reset can be told apart: x stays 7,
        // while y goes from 250 to 0 and z from 3 to 0.
        rig.Game.scr.ContentLocalPosition = new Platform.Vector3(7, 250, 3);
        rig.Game.Back();
        Assert.Equal(new Platform.Vector3(7, 0, 0), rig.Game.scr.ContentLocalPosition);
        Assert.Equal(ScreenMode.InterestMenu, rig.Game.Type);
        Assert.Equal(With(InterestMenu, ["back"]), PageOf(rig));
    }

    [Fact]
    public void Outbound_links_open_their_address_and_change_nothing()
    {
        var rig = new Rig().Start();
        rig.Game.CloseMenu3();
        var before = PageOf(rig);
        rig.Game.Policy();
        rig.Game.Mores();
        rig.Game.Likes();
        Assert.Equal(ScreenMode.InterestMenu, rig.Game.Type);
        Assert.Equal(before, PageOf(rig));
        // The list is in call order: Policy, Mores, Likes.
        Assert.Equal([Game.PrivacyPolicyAddress, Game.DeveloperPageAddress, Game.AppPageAddress], rig.System.Opened);
        // All three on the project's own placeholder site; the store pages keep the store's paths and query key.
        var pages = rig.System.Opened.Select(a => new Uri(a)).ToList();
        Assert.All(pages, u => Assert.Equal(("https", "zodiac-wheel.example.org"), (u.Scheme, u.Host)));
        Assert.Equal(["/privacy", "/store/apps/developer", "/store/apps/details"], pages.Select(u => u.AbsolutePath));
        // Uri.Query includes the leading question mark and is empty when there is no query. The
        // plus signs are the encoded spaces of the developer name.
        Assert.Equal(["", "?id=Zodiac+Wheel+Studio", "?id=org.example.zodiacwheel"], pages.Select(u => u.Query));
        rig.Game.Exit();
        Assert.Equal(1, rig.System.Quits);
    }

    [Fact]
    public void A_reading_that_stops_leaves_the_wheel_closed_and_back_still_returns()
    {
        var rig = new Rig();
        // A single line is too little for the reading of sign 5, so FFF fails partway through.
        rig.Resources.Texts["en/Flirt"] = "only one line";
        rig.Start();
        rig.Game.CloseMenu3();
        rig.Game.BtnFlirt();
        rig.ChooseSign(5);
        rig.Loop.Boundary.Run("press", rig.Game.FFF);
        // The wheel was hidden before the failure but the mode had not yet changed. Back works
        // from that mode, which is why it still finds the interest menu.
        Assert.Equal(ScreenMode.FlirtSign, rig.Game.Type);
        Assert.Equal(["back"], PageOf(rig));
        rig.Game.Back();
        Assert.Equal(With(InterestMenu, ["back"]), PageOf(rig));
    }
}
