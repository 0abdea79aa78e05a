/*
 * Moves the user between pages by making elements visible or hidden and recording the current page
 * in Type. The CloseMenu methods lead from the main menu to a page, the Btn methods from the
 * interest menu to the sign wheel, FFF from an accepted sign to its answer, and Back returns. Five
 * kinds of reading share the one wheel, so only Type tells FFF which answer to prepare and Back
 * what to hide. Code that opens a page must therefore set Type to match before the user can press
 * either control.
 */
using Zodiac.Wheels;

namespace Zodiac.App;

public sealed partial class Game
{
    /// <summary>The project's own placeholder site: the three outbound pages all live there, the
    /// store pages under the store's paths and query keys, so that they can be served as the
    /// project's pages rather than land on a real store's missing page.</summary>
    public const string Site = "https://zodiac-wheel.example.org";
    public const string PrivacyPolicyAddress = Site + "/privacy";
    /// <summary>
    /// Each plus sign in the query stands for a space.
    /// </summary>
    public const string DeveloperPageAddress = Site + "/store/apps/developer?id=Zodiac+Wheel+Studio";
    public const string AppPageAddress = Site + "/store/apps/details?id=org.example.zodiacwheel";

    /// <summary>
    /// Looked up on TxtChoose at each access, so that element must be assigned before the wheel is
    /// used.
    /// </summary>
    private NewBehaviourScript SignWheel => ComponentOn<NewBehaviourScript>(TxtChoose);

    private Wheels.Sovmest PairWheels => ComponentOn<Wheels.Sovmest>(PlahaSovmestimost);

    /// <summary>
    /// Built from the current field values at each access. Showing and hiding walk this same list,
    /// so an element added here is handled by both.
    /// </summary>
    private IEnumerable<Platform.IElement> MainMenu => [Banner, St, Like, krest, privacy, More, btnTest, exit, _2018];

    /// <summary>
    /// Leaves out back, which callers must show or hide themselves.
    /// </summary>
    private IEnumerable<Platform.IElement> InterestMenu => [Flirt, Iskl, Money, Sovmest, TxtBannerInterst];

    private void showMainMenu()
    {
        foreach (var e in MainMenu)
        {
            Show(e);
        }
    }

    private void hideMainMenu()
    {
        foreach (var e in MainMenu)
        {
            Hide(e);
        }
    }

    private void showInterestMenu()
    {
        foreach (var e in InterestMenu)
        {
            Show(e);
        }
    }

    private void hideInterestMenu()
    {
        foreach (var e in InterestMenu)
        {
            Hide(e);
        }
    }

    /// <summary>
    /// Only adds the wheel page: callers first hide the page they leave and set Type. PATH tells
    /// the wheel which content folder is current.
    /// </summary>
    private void openWheel()
    {
        Show(TxtChoose);
        SignWheel.go(PATH);
        Show(koleso);
        Show(galkaZnak);
        Show(spin);
        Show(plahaZnak);
        Show(dalee);
        Show(back);
    }

    /// <summary>
    /// Undoes openWheel except for back, which stays visible for the answer page that may follow. A
    /// return to the main menu has to hide it separately, as BackMenu2 does.
    /// </summary>
    private void closeWheel()
    {
        SignWheel.run = false;
        Hide(TxtChoose);
        // FFF ignores presses while this text is empty, so the next visit to the wheel cannot
        // accept the sign left over from this one.
        znak.Text = "";
        Hide(koleso);
        Hide(galkaZnak);
        Hide(spin);
        Hide(plahaZnak);
        Hide(dalee);
    }

    /// <summary>Main menu: the daily horoscope's wheel.</summary>
    public void CloseMenu()
    {
        hideMainMenu();
        Type = ScreenMode.HoroscopeSign;
        openWheel();
    }

    /// <summary>Main menu: the facts' wheel.</summary>
    public void CloseMenu2()
    {
        hideMainMenu();
        Type = ScreenMode.FactSign;
        openWheel();
    }

    /// <summary>Main menu: the test list.</summary>
    public void CloseMenu1()
    {
        hideMainMenu();
        Type = ScreenMode.TestChoice;
        Show(TxtChooseTest);
        Show(back);
        Show(tests);
    }

    /// <summary>Main menu: the interest menu.</summary>
    public void CloseMenu3()
    {
        hideMainMenu();
        Type = ScreenMode.InterestMenu;
        // These five are the elements of InterestMenu, named one by one; an element added to that
        // list needs a line here too.
        Show(TxtBannerInterst);
        Show(Flirt);
        Show(Iskl);
        Show(Money);
        Show(Sovmest);
        Show(back);
    }

    public void BtnFlirt() => OpenWheelFromInterest(ScreenMode.FlirtSign);

    public void BtnIskl() => OpenWheelFromInterest(ScreenMode.IsklSign);

    public void BtnMoney() => OpenWheelFromInterest(ScreenMode.MoneySign);

    /// <summary>
    /// The callers differ only in the mode. BtnMoney, for example, passes MoneySign; FFF then moves
    /// to MoneyResult, and Back from there returns to InterestMenu.
    /// </summary>
    private void OpenWheelFromInterest(ScreenMode mode)
    {
        hideInterestMenu();
        Hide(back);
        Type = mode;
        openWheel();
    }

    /// <summary>The wheel's next control: accepts the chosen sign. Does nothing until a sign is shown.</summary>
    public void FFF()
    {
        if (znak.Text.Length == 0)
        {
            return;
        }

        // Each case closes the wheel and moves Type from the sign value to the matching answer
        // value; in any other mode the press is ignored.
        switch (Type)
        {
            case ScreenMode.HoroscopeSign:
                // Advances the interstitial count: from ad = 0, the first call makes it 1 and
                // shows nothing, the second makes it 2 and shows an ad if one has loaded. The
                // FactSign and IsklSign cases do not count here; Back does so when their pages are
                // left.
                ObEveryOther();
                Type = ScreenMode.HoroscopeAnswer;
                closeWheel();
                AppearAnswer();
                break;
            case ScreenMode.FactSign:
                Type = ScreenMode.FactPages;
                closeWheel();
                Show(FactsText);
                Show(FactBanner);
                Show(countFact);
                // nazad is not shown here, yet Back hides it with the rest when the pages are
                // left.
                Show(vpered);
                FactAnswer();
                break;
            case ScreenMode.FlirtSign:
                ObEveryOther();
                closeWheel();
                FlirtAnswer();
                ShowReading(ScreenMode.FlirtResult);
                break;
            case ScreenMode.IsklSign:
                closeWheel();
                IsklAnswer();
                ShowReading(ScreenMode.IsklResult);
                break;
            case ScreenMode.MoneySign:
                ObEveryOther();
                closeWheel();
                MoneyAnswer();
                ShowReading(ScreenMode.MoneyResult);
                break;
        }
    }

    /// <summary>
    /// Common end of the Flirt, Iskl and Money cases. No call for back is needed, because
    /// closeWheel left it as it was.
    /// </summary>
    private void ShowReading(ScreenMode resultMode)
    {
        Type = resultMode;
        Show(ResultText);
        Show(FactBanner);
    }

    /// <summary>The back control: one level up, by screen mode.</summary>
    public void Back()
    {
        // Cases that return to the interest menu must set Type to InterestMenu, because back stays
        // on screen there and its next press has to reach CloseInterest.
        switch (Type)
        {
            case ScreenMode.HoroscopeAnswer:
                BackMenu();
                break;
            case ScreenMode.HoroscopeSign:
            case ScreenMode.FactSign:
                BackMenu2();
                break;
            case ScreenMode.TestChoice:
                showMainMenu();
                Hide(TxtChooseTest);
                Hide(back);
                Hide(tests);
                break;
            case ScreenMode.TestResult:
                showMainMenu();
                Hide(back);
                Hide(TxtUpTest);
                Hide(ResultText);
                break;
            case ScreenMode.FactPages:
                ObEveryOther();
                Hide(FactsText);
                Hide(FactBanner);
                Hide(countFact);
                Hide(vpered);
                Hide(back);
                Hide(nazad);
                showMainMenu();
                break;
            case ScreenMode.InterestMenu:
                CloseInterest();
                break;
            case ScreenMode.FlirtSign:
            case ScreenMode.IsklSign:
            case ScreenMode.MoneySign:
                showInterestMenu();
                Show(back);
                Type = ScreenMode.InterestMenu;
                closeWheel();
                break;
            case ScreenMode.FlirtResult:
            case ScreenMode.MoneyResult:
                LeaveReading();
                break;
            case ScreenMode.IsklResult:
                // The interstitial step that FFF does not take for this reading.
                ObEveryOther();
                LeaveReading();
                break;
            case ScreenMode.CompatSigns:
                ClosePairWheels();
                Type = ScreenMode.InterestMenu;
                showInterestMenu();
                Show(back);
                break;
            case ScreenMode.CompatResult:
                showInterestMenu();
                // Puts the content back to y = 0 and keeps its x, so the next compatibility text
                // does not open at the scroll position of this one.
                var p = scr.ContentLocalPosition;
                scr.ContentLocalPosition = new Platform.Vector3(p.X, 0, 0);
                Type = ScreenMode.InterestMenu;
                Hide(ras);
                Hide(LoveAnswer);
                break;
        }
    }

    /// <summary>
    /// Emptying ResultText keeps this reading from reappearing when the label is next shown. back
    /// is hidden and then shown again, so it ends up visible for the interest menu.
    /// </summary>
    private void LeaveReading()
    {
        Hide(back);
        ResultText.Text = "";
        Hide(ResultText);
        Hide(FactBanner);
        Type = ScreenMode.InterestMenu;
        showInterestMenu();
        Show(back);
    }

    private void BackMenu()
    {
        Hide(ANSWERPANEL);
        Hide(TxtOtvetGor);
        Hide(zavtra);
        Hide(TxtData);
        Hide(uznatnow);
        Hide(back);
        showMainMenu();
    }

    private void BackMenu2()
    {
        // Also stops the wheel and blanks znak, so a sign shown but not accepted is dropped.
        closeWheel();
        Hide(back);
        showMainMenu();
    }

    /// <summary>From the interest menu back to the main menu.</summary>
    public void CloseInterest()
    {
        // Type is left at InterestMenu; the next choice in the main menu overwrites it.
        showMainMenu();
        hideInterestMenu();
        Hide(back);
    }

    public void Policy() => _services.System.OpenUrl(PrivacyPolicyAddress);

    public void Mores() => _services.System.OpenUrl(DeveloperPageAddress);

    public void Likes() => _services.System.OpenUrl(AppPageAddress);

    public void Exit() => _services.System.Quit();
}
