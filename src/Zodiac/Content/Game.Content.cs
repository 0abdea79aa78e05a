using Zodiac.Content;
using Zodiac.Platform;

namespace Zodiac.App;

public sealed partial class Game
{
    /// <summary>Picks the content folder from the device language and loads it.</summary>
    private void detectLang()
    {
        var folder = FolderForLanguage(_services.System.DeviceLanguage);
        if (folder is null)
        {
            PATH = FallbackFolder;
            openLang();
        }
        else
        {
            PATH = folder;
        }

        langDo();
    }

    /// <summary>The folder shown, under the language panel, for a device language the app has no folder for.</summary>
    internal const string FallbackFolder = "en";

    /// <summary>The content folder of a device language ("pt-BR", "nl_NL.UTF-8", "ru"), or null
    /// for a language the app has no folder for.</summary>
    internal static string? FolderForLanguage(string deviceLanguage)
    {
        // Keeps the part before the first separator: "pt-BR" gives "pt" and "nl_NL.UTF-8" gives
        // "nl". An empty string gives an empty code, which ends as null. Invariant lower-casing
        // keeps the match independent of the device's culture.
        var code = deviceLanguage.Split('-', '_', '.', '@')[0].ToLowerInvariant();
        // The results are folder names, not language codes: "es" leads to the folder "is", and
        // "nl" shares "de".
        return code switch
        {
            "ru" or "uk" or "be" => "ru",
            "en" => "en",
            "fr" => "fr",
            "de" or "nl" => "de",
            "es" => "is",
            "pt" => "pt",
            _ => null,
        };
    }

    /// <summary>Which labels the label table's lines fill, in the order they are filled (a short
    /// table stops the fill at its first missing line); a label of two lines shows them one under
    /// the other. Line 4 is shown nowhere; lines 0 and 18 fill two labels each.</summary>
    private static readonly (Func<Game, ITextLabel> Label, int[] Lines)[] KeyLabels =
    [
        (g => g.bannerTxt1, [0]),
        (g => g.bannerTxt2, [1]),
        (g => g.TxtToady, [2]),
        (g => g.TxtTest, [3]),
        (g => g.TxtInteres, [18]),
        (g => g.TxtFact, [5]),
        (g => g.TxtBannerRuzeravo, [0]),
        (g => g.TxtChoose, [6, 7]),
        (g => g.TxtDalee, [8]),
        (g => g.TxtZavtra, [9]),
        (g => g.TxtSeychas, [10]),
        (g => g.TxtChooseTest, [11]),
        (g => g.name_test[0], [12]),
        (g => g.name_test[1], [13]),
        (g => g.name_test[2], [14]),
        (g => g.name_test[3], [15]),
        (g => g.name_test[4], [16]),
        (g => g.name_test[5], [17]),
        (g => g.TxtBannerInterst, [18]),
        (g => g.TxtFlirt, [19]),
        (g => g.TxtIskl, [20]),
        (g => g.TxtMoney, [21]),
        (g => g.TxtSovmest, [22]),
        (g => g.TxtChooseZnaki, [23]),
        (g => g.TxtGirl, [24]),
        (g => g.TxtBoy, [25]),
        (g => g.TxtProverit, [26]),
        (g => g.TxtVashaLove, [27]),
        (g => g.TxtHome, [28]),
    ];

    /// <summary>Loads the whole content of the folder in PATH. A missing line list stops the load
    /// there; a missing whole text leaves its field empty; a missing picture leaves the button bare.</summary>
    public void langDo()
    {
        var f = PATH;
        grs = LoadLines(f, Catalogue.ZnakiFile);
        ruzeravo = LoadLines(f, Catalogue.RuzeravoFile);
        keys = LoadLines(f, Catalogue.KeysFile);
        More.SetPicture(_services.Resources.LoadPicture(f + Catalogue.MorePicture));

        foreach (var (label, lines) in KeyLabels)
        {
            label(this).Text = string.Join("\n", lines.Select(line => keys[line]));
        }

        TxtSov = LoadPerSign(f, Catalogue.CompatibilityFolder);
        fcts = LoadPerSign(f, Catalogue.FactsFolder);

        nameFlirt = LoadLines(f, Catalogue.NameFlirtFile);
        nameMoney = LoadLines(f, Catalogue.NameMoneyFile);
        nameLost = LoadLines(f, Catalogue.NameLostFile);
        nameFact = LoadLines(f, Catalogue.NameFactFile);

        In = LoadWhole(f, Catalogue.IntFile);
        K = LoadWhole(f, Catalogue.NervFile);
        Hit = LoadWhole(f, Catalogue.HitFile);
        Ex = LoadWhole(f, Catalogue.ExpFile);
        Two = LoadWhole(f, Catalogue.DvaFile);
        Opt = LoadWhole(f, Catalogue.OptFile);
        FlirtText = LoadWhole(f, Catalogue.FlirtFile);
        moneyText = LoadWhole(f, Catalogue.MoneyFile);
        isklText = LoadWhole(f, Catalogue.IsklFile);

        AnsExp = LoadLines(f, Catalogue.AnsExpFile);
        AnsOpt = LoadLines(f, Catalogue.AnsOptFile);
        AnsDva = LoadLines(f, Catalogue.AnsDvaFile);
        AnsInt = LoadLines(f, Catalogue.AnsIntFile);
        AnsNerv = LoadLines(f, Catalogue.AnsNervFile);
        AnsHit = LoadLines(f, Catalogue.AnsHitFile);
    }

    /// <summary>A language button of the panel: loads the folder s, then hides the panel.</summary>
    public void RestateLang(string s)
    {
        // s is used as it stands, without FolderForLanguage, so it must be a folder name such as
        // "is". The panel is hidden only once langDo has returned.
        PATH = s;
        langDo();
        Hide(lang);
    }

    public void openLang() => Show(lang);

    public void closeLang() => Hide(lang);

    /// <summary>
    /// The catalogue paths begin with a slash, so "en" and "/Keys" join to "en/Keys".
    /// </summary>
    private LineList LoadLines(string folder, string path) => _services.Resources.LoadLines(folder + path);

    private TextResource? LoadWhole(string folder, string path)
    {
        var text = _services.Resources.LoadText(folder + path);
        return text is null ? null : new TextResource(folder + path, text);
    }

    private TextResource?[] LoadPerSign(string folder, string subfolder)
    {
        var all = new TextResource?[Catalogue.SignCount];
        for (var i = 0; i < Catalogue.SignCount; i++)
        {
            all[i] = LoadWhole(folder, subfolder + Catalogue.SignFileNames[i]);
        }

        return all;
    }
}
