/*
 * Checks how the game picks a content folder from the device language, loads its texts into labels
 * and arrays, and reacts to missing or short content. A test builds a Rig, changes the device
 * language or the resource dictionaries, and only then calls Start, because Start performs the
 * load and later edits would come too late for it. Results are read from the game's fields, the
 * fake labels and the load counter. The last test needs no rig and checks the rich text parser
 * alone.
 */
using Zodiac.App;
using Zodiac.Content;

namespace Zodiac.Tests;

public class LanguageAndContentTests
{
    /// <summary>
    /// The folder need not match the language code: Ukrainian and Belarusian load ru, Dutch loads
    /// de, and Spanish loads the folder named is. The bare "pt" row shows that a region is not
    /// required.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", "ru")]
    [InlineData("uk-UA", "ru")]
    [InlineData("be-BY", "ru")]
    [InlineData("en-GB", "en")]
    [InlineData("fr-CA", "fr")]
    [InlineData("de-AT", "de")]
    [InlineData("nl-NL", "de")]
    [InlineData("es-MX", "is")]
    [InlineData("pt-BR", "pt")]
    [InlineData("pt", "pt")]
    public void Device_language_picks_its_folder_without_the_panel(string device, string folder)
    {
        var rig = new Rig();
        rig.System.DeviceLanguage = device;
        rig.Start();
        Assert.Equal(folder, rig.Game.PATH);
        Assert.False(rig.Game.lang.Visible);
        // Key 0 carries its folder's name, so this proves the texts were loaded and not just that
        // PATH was set.
        Assert.Equal($"{folder} key 0", rig.Label("bannerTxt1").Text);
    }

    [Theory]
    [InlineData("it-IT")]
    [InlineData("")] // C and POSIX give the invariant culture
    [InlineData("ja-JP")]
    public void Other_languages_load_English_once_and_show_the_panel(string device)
    {
        var rig = new Rig();
        rig.System.DeviceLanguage = device;
        rig.Start();
        Assert.Equal("en", rig.Game.PATH);
        Assert.True(rig.Game.lang.Visible);
        // Exactly one load means the fallback does not read English twice, and the next check
        // rules out a try at another folder first.
        Assert.Equal(1, rig.Resources.Loads["en/Keys"]);
        Assert.DoesNotContain(rig.Resources.Loads.Keys, k => !k.StartsWith("en/", StringComparison.Ordinal));
    }

    [Fact]
    public void Load_fills_every_label_of_the_label_table()
    {
        var rig = new Rig().Start();
        string K(int i) => $"en key {i}";
        // Several labels share a key: 0 feeds bannerTxt1 and TxtBannerRuzeravo, 18 feeds
        // TxtInteres and TxtBannerInterst. TxtChoose joins keys 6 and 7 with a line feed.
        var expected = new Dictionary<string, string>
        {
            ["bannerTxt1"] = K(0),
            ["bannerTxt2"] = K(1),
            ["TxtToady"] = K(2),
            ["TxtTest"] = K(3),
            ["TxtInteres"] = K(18),
            ["TxtFact"] = K(5),
            ["TxtBannerRuzeravo"] = K(0),
            ["TxtChoose"] = K(6) + "\n" + K(7),
            ["TxtDalee"] = K(8),
            ["TxtZavtra"] = K(9),
            ["TxtSeychas"] = K(10),
            ["TxtChooseTest"] = K(11),
            ["TxtBannerInterst"] = K(18),
            ["TxtFlirt"] = K(19),
            ["TxtIskl"] = K(20),
            ["TxtMoney"] = K(21),
            ["TxtSovmest"] = K(22),
            ["TxtChooseZnaki"] = K(23),
            ["TxtGirl"] = K(24),
            ["TxtBoy"] = K(25),
            ["TxtProverit"] = K(26),
            ["TxtVashaLove"] = K(27),
            ["TxtHome"] = K(28),
        };
        // The six test names use consecutive keys, from 12 for index 0 to 17 for index 5.
        for (var i = 0; i < 6; i++)
        {
            expected[$"name_test[{i}]"] = K(12 + i);
        }

        foreach (var (id, text) in expected)
        {
            Assert.Equal(text, rig.Label(id).Text);
        }

        // Collects labels by reflection from the public fields, both single labels and arrays of
        // them, so a newly added label field is covered too. Key 4 must appear in none of them.
        var labels = typeof(Game).GetFields().Select(f => f.GetValue(rig.Game)).SelectMany(v => v switch
        {
            FakeLabel l => [l],
            Array a => a.OfType<FakeLabel>(),
            _ => [],
        });
        Assert.DoesNotContain(K(4), labels.Select(l => l.Text));
        Assert.Equal(new FakePicture("en/море"), rig.Button("More").Picture);
        Assert.Equal("en pair 0+11", rig.Game.TxtSov[0]!.Lines("t")[11]);
        Assert.Equal("en fact 11.0", rig.Game.fcts[11]!.Lines("t")[0]);
        Assert.Equal("en AnsHit 2", rig.Game.AnsHit[2]);
    }

    [Fact]
    public void A_missing_line_list_stops_the_load_there_and_keeps_the_later_fields()
    {
        // The position of NameMoney in the load order decides the outcome: keys, nameFlirt and
        // facts are already filled, while nameLost and In still hold their initial empty and null
        // values.
        var rig = new Rig();
        rig.Resources.Texts.Remove("en/NameMoney");
        rig.Start();
        Assert.Equal("en key 0", rig.Label("bannerTxt1").Text);
        Assert.Equal("en NameFlirt 0", rig.Game.nameFlirt[0]);
        Assert.NotNull(rig.Game.fcts[0]);
        Assert.Empty(rig.Game.nameLost);
        Assert.Null(rig.Game.In);
        // Start-up stopped with the load: no advertising set-up, no date stamp.
        Assert.Empty(rig.Ads.Calls);
        Assert.Equal("", rig.Game.d1);
        Assert.Contains("NameMoney", rig.Errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_whole_texts_and_picture_do_not_stop_the_load()
    {
        var rig = new Rig();
        rig.Resources.Texts.Remove("en/Int");
        // Лев is the sign at index 4, so only fcts[4] is lost and its neighbour at 5 still loads.
        rig.Resources.Texts.Remove("en" + Catalogue.FactsFolder + "Лев");
        rig.Resources.Pictures.Remove("en/море");
        rig.Start();
        Assert.Null(rig.Game.In);
        Assert.Null(rig.Game.fcts[4]);
        Assert.NotNull(rig.Game.fcts[5]);
        Assert.Null(rig.Button("More").Picture);
        Assert.Equal("en AnsHit 0", rig.Game.AnsHit[0]);
        // A filled date stamp shows that start-up ran on past the load.
        Assert.NotEmpty(rig.Game.d1);
    }

    [Fact]
    public void Keys_of_29_lines_load_fully_and_of_28_stop_at_the_label_table()
    {
        var rig = new Rig();
        rig.Resources.Texts["en/Keys"] = Fixture.Lines(Enumerable.Range(0, 29).Select(i => $"k{i}"));
        rig.Start();
        Assert.Equal("k28", rig.Label("TxtHome").Text);
        Assert.Equal("en AnsHit 0", rig.Game.AnsHit[0]);

        var shorter = new Rig();
        shorter.Resources.Texts["en/Keys"] = Fixture.Lines(Enumerable.Range(0, 28).Select(i => $"k{i}"));
        shorter.Start();
        Assert.Equal("k27", shorter.Label("TxtVashaLove").Text);
        Assert.Equal("", shorter.Label("TxtHome").Text);
        Assert.Null(shorter.Game.TxtSov[0]);
    }

    [Fact]
    public void Line_lists_keep_CR_before_LF()
    {
        var rig = new Rig();
        rig.Resources.Texts["en/Keys"] = string.Join("\r\n", Enumerable.Range(0, 30).Select(i => $"k{i}"));
        rig.Start();
        // Splitting happens at LF only, so each CR stays at the end of its line, and the LF
        // between k6 and k7 is the one TxtChoose adds.
        Assert.Equal("k6\r\nk7\r", rig.Label("TxtChoose").Text);
        Assert.Equal("k0\r", rig.Label("bannerTxt1").Text);
    }

    [Fact]
    public void RestateLang_reloads_even_the_current_folder_and_hides_the_panel()
    {
        var rig = new Rig();
        rig.System.DeviceLanguage = "fr-FR";
        rig.Start();
        rig.Game.openLang();
        rig.Game.RestateLang("fr");
        // One load comes from Start and one from the call, so choosing the current language is not
        // skipped.
        Assert.Equal(2, rig.Resources.Loads["fr/Keys"]);
        Assert.False(rig.Game.lang.Visible);

        rig.Game.openLang();
        rig.Game.RestateLang("de");
        Assert.Equal("de key 2", rig.Label("TxtToady").Text);
        rig.Game.openLang();
        rig.Game.closeLang();
        Assert.False(rig.Game.lang.Visible);
        Assert.Equal("de", rig.Game.PATH);
    }

    [Fact]
    public void A_failed_language_change_leaves_the_panel_shown()
    {
        var rig = new Rig().Start();
        rig.Game.openLang();
        // The boundary catches the failure and lets the test go on. The panel is hidden only after
        // a successful load, so here it stays open over the old texts.
        rig.Loop.Boundary.Run("press", () => rig.Game.RestateLang("xx"));
        Assert.True(rig.Game.lang.Visible);
        Assert.Equal("en key 0", rig.Label("bannerTxt1").Text);
    }

    [Fact]
    public void After_a_language_change_the_next_wheel_shows_the_new_sign_names()
    {
        var rig = new Rig().Start();
        rig.Game.RestateLang("pt");
        rig.Game.CloseMenu();
        rig.ChooseSign(4);
        Assert.Equal("pt:Leo", rig.Game.znak.Text);
    }

    [Fact]
    public void Rich_text_markup_marks_bold_runs_and_leaves_the_rest_literal()
    {
        // The third ** has no partner and stays as text, and "/n" is not turned into a line break.
        Assert.Equal(
            [new RichText.Run("Hi ", false), new RichText.Run("bold", true), new RichText.Run(" and/n ** alone", false)],
            RichText.Parse("Hi **bold** and/n ** alone"));
        Assert.Equal("plain 12/03", RichText.Plain("plain 12/03"));
        Assert.Equal("Title. Rest", RichText.Plain("**Title.** Rest"));
    }
}
