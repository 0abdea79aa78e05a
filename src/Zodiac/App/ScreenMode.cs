namespace Zodiac.App;

/// <summary>The page on screen, as <c>Back</c> and <c>FFF</c> read it. The main menu has no value of
/// its own: returning to it leaves the value of the page that was left.</summary>
public enum ScreenMode
{
    HoroscopeAnswer = 0,
    HoroscopeSign = 1,
    TestChoice = 2,
    TestResult = 3,
    FactSign = 4,
    FactPages = 5,
    InterestMenu = 6,
    FlirtSign = 7,
    FlirtResult = 8,
    IsklSign = 9,
    IsklResult = 10,
    MoneySign = 11,
    MoneyResult = 12,
    CompatSigns = 13,
    CompatResult = 14,
}
