using Zodiac.App;
using Zodiac.Content;

namespace Zodiac.Host.Screen;

/// <summary>The window's title: the app's name as its desktop entry gives it in the content
/// language, and after a dash the page shown, in the words of the menu button that leads there
/// (the main menu's title is the name alone).</summary>
public static class WindowTitle
{
    /// <summary>The app's name per content folder, as the desktop entry's Name keys have it.</summary>
    public static readonly IReadOnlyDictionary<string, string> Names = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["ru"] = "Зодиак",
        ["en"] = "Zodiac",
        ["fr"] = "Zodiaque",
        ["de"] = "Tierkreis",
        ["is"] = "Zodiaco",
        ["pt"] = "Zodíaco",
    };

    /// <summary>The label line that names each page (see the label table's lines).</summary>
    private static int? PageLine(ScreenMode mode) => mode switch
    {
        ScreenMode.HoroscopeSign or ScreenMode.HoroscopeAnswer => 2,
        ScreenMode.TestChoice or ScreenMode.TestResult => 3,
        ScreenMode.FactSign or ScreenMode.FactPages => 5,
        ScreenMode.InterestMenu => 18,
        ScreenMode.FlirtSign or ScreenMode.FlirtResult => 19,
        ScreenMode.IsklSign or ScreenMode.IsklResult => 20,
        ScreenMode.MoneySign or ScreenMode.MoneyResult => 21,
        ScreenMode.CompatSigns or ScreenMode.CompatResult => 22,
        _ => null,
    };

    /// <param name="folder">The content folder ("ru"; a path's last part counts).</param>
    /// <param name="keys">The label table of that folder.</param>
    /// <param name="onMainMenu">The main menu is shown (its mode is the horoscope's answer mode too).</param>
    public static string Of(string folder, LineList keys, ScreenMode mode, bool onMainMenu)
    {
        var name = Names.TryGetValue(folder.TrimEnd('/').Split('/')[^1], out var n) ? n : Names["en"];
        if (onMainMenu || PageLine(mode) is not { } line || line >= keys.Count)
        {
            return name;
        }

        var page = RichText.Plain(keys[line]).ReplaceLineEndings(" ").Trim();
        return page.Length == 0 ? name : $"{name} — {page}";
    }

}

/// <summary>The title of the page the game shows, made again only when the page or the language changed.</summary>
public sealed class TitleOfPage(Game game)
{
    private (string Folder, LineList Keys, ScreenMode Mode, bool Menu)? _made;
    private string _title = "";

    public string Now()
    {
        var key = (game.PATH, game.keys, game.Type, game.St?.Visible ?? true);
        if (_made != key)
        {
            _made = key;
            _title = WindowTitle.Of(key.PATH, key.keys, key.Type, key.Item4);
        }

        return _title;
    }
}
