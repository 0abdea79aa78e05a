/*
 * Chooses a content folder and fills the class's captions, line lists and texts from it. At
 * start-up detectLang maps the device language to a folder, and later RestateLang takes one from
 * the language panel; both store it in PATH and then call langDo, which does the loading. PATH
 * must be set before langDo runs, since it is the only input.
 */
using Zodiac.Content;

namespace Zodiac.App;

public sealed partial class Game
{
    /// <summary>Picks the content folder from the device language and loads it.</summary>
    private void detectLang()
    {
        var folder = FolderForLanguage(_services.System.DeviceLanguage);
        if (folder is null)
        {
            // An unsupported language gets English content with the language panel open over it,
            // so the user can choose; the load below still runs.
            PATH = "en";
            openLang();
        }
        else
        {
            PATH = folder;
        }

        langDo();
    }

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

    /// <summary>Loads the whole content of the folder in PATH. A missing line list stops the load
    /// there; a missing whole text leaves its field empty; a missing picture leaves the button bare.</summary>
    public void langDo()
    {
        // Fields are replaced one by one as the steps run, so if the load stops, the earlier ones
        // hold the new language and the later ones keep their previous values.
        var f = PATH;
        grs = LoadLines(f, Catalogue.ZnakiFile);
        ruzeravo = LoadLines(f, Catalogue.RuzeravoFile);
        keys = LoadLines(f, Catalogue.KeysFile);
        More.SetPicture(_services.Resources.LoadPicture(f + Catalogue.MorePicture));

        bannerTxt1.Text = keys[0];
        bannerTxt2.Text = keys[1];
        TxtToady.Text = keys[2];
        TxtTest.Text = keys[3];
        TxtInteres.Text = keys[18];
        TxtFact.Text = keys[5];
        TxtBannerRuzeravo.Text = keys[0];
        TxtChoose.Text = keys[6] + "\n" + keys[7];
        TxtDalee.Text = keys[8];
        TxtZavtra.Text = keys[9];
        TxtSeychas.Text = keys[10];
        TxtChooseTest.Text = keys[11];
        for (var i = 0; i < 6; i++)
        {
            // Six test names from keys 12 to 17; name_test needs at least six labels.
            name_test[i].Text = keys[12 + i];
        }

        TxtBannerInterst.Text = keys[18];
        TxtFlirt.Text = keys[19];
        TxtIskl.Text = keys[20];
        TxtMoney.Text = keys[21];
        TxtSovmest.Text = keys[22];
        TxtChooseZnaki.Text = keys[23];
        TxtGirl.Text = keys[24];
        TxtBoy.Text = keys[25];
        TxtProverit.Text = keys[26];
        TxtVashaLove.Text = keys[27];
        TxtHome.Text = keys[28];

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
        var all = new TextResource?[12];
        for (var i = 0; i < 12; i++)
        {
            // The slot number is the sign index. A missing text leaves null in its own slot, so
            // the other signs keep their places.
            all[i] = LoadWhole(folder, subfolder + Catalogue.SignFileNames[i]);
        }

        return all;
    }
}
