/*
 * Drives a real HouseAdSdk and AdPresenter through hand-stepped frames, and checks the notices,
 * creatives and window title beside them. An ad test first calls Show, which loads an ad and runs
 * one frame, then finds a box on screen and sends pointer or key input to it. Each frame passes
 * the shared clock to the presenter and then advances it. Results are read from the presenter,
 * from the SDK's click count and from the list of opened addresses. The later tests use neither
 * the clock nor the presenter.
 */
using System.Drawing;
using Zodiac.App;
using Zodiac.Content;
using Zodiac.Host.Ads;
using Zodiac.Host.Keys;
using Zodiac.Host.Screen;
using Zodiac.Platform;

namespace Zodiac.Tests;

/// <summary>What a press on a creative does, the close-early question by keys, the creatives'
/// pictures and addresses, the notices' course and the window's title, on a stepped clock.</summary>
public sealed class HouseAdActionTests : IDisposable
{
    /// <summary>
    /// Update and the box calculations must get the same size, or a press computed from a box would
    /// land elsewhere on the presenter's screen.
    /// </summary>
    private static readonly Size Window = new(540, 960);
    private readonly HouseAdSdk _sdk;
    private readonly AdPresenter _ads;
    private readonly List<string> _opened = [];
    /// <summary>
    /// Seconds, starting at 0 for each case, since xUnit builds a new instance of the class per
    /// case.
    /// </summary>
    private double _now;

    public HouseAdActionTests()
    {
        // A 60 s video lasts 3600 of these frames, so it can't play to its end within a test that
        // runs only a handful.
        _sdk = new HouseAdSdk(new AdSettings(1, 0, VideoSeconds: 60, CloseAfterSeconds: 0.5, Seed: 7), new SteppedAdTimer(), () => true, AdStrings.English);
        // Collects addresses in the order they are opened, so no browser is started and a repeated
        // opening shows up as a second entry.
        _sdk.Opener = _opened.Add;
        _ads = new AdPresenter(_sdk);
    }

    public void Dispose() => _sdk.Dispose();

    private static Point Middle(Rectangle r) => new(r.X + (r.Width / 2), r.Y + (r.Height / 2));

    /// <summary>
    /// The clock moves on after the update, so the first frame is at 0 and the next at 1/60 s.
    /// </summary>
    private void Frame(Point at, bool held = false, bool escape = false)
    {
        _ads.Update(_now, at, held, escape, Window);
        _now += 1.0 / 60;
    }

    /// <summary>A press held for a few frames, from one point to another.</summary>
    private void Press(Point down, Point? up = null)
    {
        // Four frames: pointer arrives, button goes down, pointer moves while held, button comes
        // up. Separate down and up points let a test drag on to or off a control.
        Frame(down);
        Frame(down, held: true);
        Frame(up ?? down, held: true);
        Frame(up ?? down);
    }

    private void Show(string ad)
    {
        switch (ad)
        {
            case "banner":
                _sdk.CreateBanner("unit", AdSize.AdaptiveFullWidth, AdPosition.Bottom).LoadAd(AdRequest.Empty);
                break;
            case "interstitial":
                var i = _sdk.CreateInterstitial("unit");
                i.LoadAd(AdRequest.Empty);
                i.Show();
                break;
            default:
                _sdk.RewardedVideoAd.LoadAd(AdRequest.Empty, "unit");
                _sdk.RewardedVideoAd.Show();
                break;
        }

        _sdk.Flush(TimeSpan.FromSeconds(5));
        // Gives the presenter a frame to take up the ad before a test reads its creative; the
        // pointer sits in the corner, away from the controls.
        Frame(new Point(1, 1));
    }

    /// <summary>
    /// Call it after Show: the banner and interstitial boxes are worked out from the creative on
    /// screen, which is null until then. The video's box depends on the window alone.
    /// </summary>
    private Rectangle Action(string ad) => ad switch
    {
        "banner" => AdPresenter.BannerAction(Window, _ads.BannerCreative!),
        "interstitial" => AdPresenter.InterstitialAction(Window, _ads.InterstitialCreative!),
        _ => AdPresenter.LearnMoreBox(Window),
    };

    [Theory]
    [InlineData("banner", "on", 1)]
    [InlineData("banner", "beside", 0)]
    [InlineData("banner", "dragged onto", 0)]
    [InlineData("banner", "dragged off", 0)]
    [InlineData("interstitial", "on", 1)]
    [InlineData("interstitial", "beside", 0)]
    [InlineData("video", "on", 1)]
    public void A_press_on_a_creatives_action_opens_its_apps_page_once_and_the_ad_stays(string ad, string where, int opens)
    {
        Show(ad);
        var action = Action(ad);
        var creative = ad switch { "banner" => _ads.BannerCreative, "interstitial" => _ads.InterstitialCreative, _ => _ads.VideoCreative };
        // Eight pixels left of the action's edge at mid-height: just outside the box, so a hit
        // area that is too wide would be caught.
        var beside = new Point(action.X - 8, action.Y + (action.Height / 2));
        switch (where)
        {
            case "on":
                Press(Middle(action));
                break;
            case "beside":
                Press(beside);
                break;
            case "dragged onto":
                // A press counts only if it both starts and ends on the action; this case and the
                // next each break one half of that.
                Press(beside, Middle(action));
                break;
            default:
                Press(Middle(action), beside);
                break;
        }

        Frame(new Point(1, 1));
        // Repeating the address 0 times gives an empty list, so the same line also proves that a
        // miss opened nothing.
        Assert.Equal(Enumerable.Repeat(creative!.App.Address, opens), _opened);
        Assert.Equal(opens, _sdk.Clicks);
        // Showing names full-screen ads only, so it is null while a banner is up.
        Assert.Equal(ad == "banner" ? null : ad, _ads.Showing);
    }

    /// <summary>
    /// With no ring yet, Tab or Left goes to close and Shift+Tab to resume. A first Enter only
    /// brings the ring to resume, leaving the question open; "Tab Enter" therefore closes the
    /// video, and "Tab Tab Space" resumes it.
    /// </summary>
    [Theory]
    [InlineData("", null, true, true)]
    [InlineData("Tab", "close", true, true)]
    [InlineData("Tab Tab", "resume", true, true)]
    [InlineData("Shift+Tab", "resume", true, true)]
    [InlineData("Left", "close", true, true)]
    [InlineData("Left Right", "resume", true, true)]
    [InlineData("Up Down", "resume", true, true)]
    [InlineData("Enter", "resume", true, true)]
    [InlineData("Tab Enter", null, false, false)]
    [InlineData("Tab Tab Space", null, true, false)]
    public void The_close_early_question_asked_by_a_click_answers_to_keys(string keys, string? focus, bool videoOn, bool asking)
    {
        Show("video");
        Press(Middle(AdPresenter.CloseBox(Window)));
        Assert.True(_ads.Confirming);
        Assert.Null(_ads.QuestionFocus);
        foreach (var name in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The part after the last plus is the key: "Shift+Tab" gives Tab. An unlisted name
            // falls through to Enter, so a new key needs its own arm here.
            var key = name.Split('+')[^1] switch
            {
                "Tab" => Key.Tab,
                "Left" => Key.Left,
                "Right" => Key.Right,
                "Up" => Key.Up,
                "Down" => Key.Down,
                "Space" => Key.Space,
                _ => Key.Enter,
            };
            Assert.True(_ads.TakeKey(new KeyPress(key, Shift: name.StartsWith("Shift+", StringComparison.Ordinal))));
            Frame(new Point(1, 1));
        }

        Assert.Equal((focus, videoOn, asking), (_ads.QuestionFocus, _ads.Showing == "video", _ads.Confirming));
        Assert.False(_ads.Rewarded);
    }

    /// <summary>
    /// Unlike after a click, the ring is already on resume, so a single Enter answers. Keys the
    /// question has no use for return false, leaving them to the caller, and so does Tab once the
    /// question has gone.
    /// </summary>
    [Fact]
    public void Asked_by_escape_the_question_has_the_ring_on_resume_and_leaves_other_keys_alone()
    {
        Show("video");
        Frame(new Point(1, 1), escape: true);
        Frame(new Point(1, 1));
        Assert.Equal((true, AdPresenter.ResumeButton), (_ads.Confirming, _ads.QuestionFocus));
        Assert.False(_ads.TakeKey(new KeyPress(Key.F11)));
        Assert.False(_ads.TakeKey(new KeyPress(Key.Q, Control: true)));
        Assert.True(_ads.TakeKey(new KeyPress(Key.Enter)));
        Assert.Equal((false, (string?)null, "video"), (_ads.Confirming, _ads.QuestionFocus, _ads.Showing));
        Assert.False(_ads.TakeKey(new KeyPress(Key.Tab)));
    }

    [Fact]
    public void Every_creative_is_drawn_in_six_languages_and_advertises_another_app_on_the_site()
    {
        var assets = ScreenModel.AssetsFolder();
        string[] folders = ["ru", "en", "fr", "de", "is", "pt"];
        Assert.Equal(folders.Order(), AdStrings.All.Select(s => s.Folder).Order());
        foreach (var creative in HouseCreatives.All)
        {
            // Compared as Base64 text because Distinct on byte arrays would compare references and
            // find them all different.
            var pictures = folders.Select(f => File.ReadAllBytes(Path.Combine(assets, creative.PathIn(f)))).ToList();
            // Each language's picture is its own (its words differ), none a copy of another.
            Assert.Equal(folders.Length, pictures.Select(Convert.ToBase64String).Distinct().Count());
            // The added slash stops a longer host name that merely begins with the site's address
            // from passing.
            Assert.StartsWith(Game.Site + "/", creative.App.Address, StringComparison.Ordinal);
            Assert.NotEqual(Game.AppPageAddress, creative.App.Address);
            Assert.True(new Rectangle(Point.Empty, creative.Size).Contains(creative.Action), $"{creative.Picture}'s action is off its picture");
        }

        // Each of the studio's apps has its own picture in each kind of placement it is in.
        Assert.All(HouseCreatives.All.GroupBy(c => c.Picture), g => Assert.Single(g));
        Assert.True(HouseCreatives.All.Select(c => c.App).Distinct().Count() >= 3);
    }

    [Fact]
    public void A_notice_comes_up_in_the_next_frame_fades_and_goes_by_itself_asking_for_the_frames_it_needs()
    {
        var folder = "fr";
        // The lambda reads the local variable on each call, so assigning to it later changes the
        // language without a new Notices.
        var notices = new Notices(() => folder);
        var asked = 0;
        notices.Asked += () => asked++;
        Assert.Null(notices.NextStepAt(0));

        notices.Show(NoticeKind.NoVideo);
        // A step due at the very time asked about means a frame is wanted at once.
        Assert.Equal((1, 0.0), (asked, notices.NextStepAt(0)));
        // The display time counts from this first step at 10, not from the call to Show.
        notices.Step(10);
        Assert.Equal(Notices.TextOf(NoticeKind.NoVideo, "fr"), notices.Text);
        Assert.Equal(1f, notices.Opacity(10));
        var fade = 10 + Notices.ShownSeconds - Notices.FadeSeconds;
        Assert.Equal(fade, notices.NextStepAt(10));
        // During the fade the next step is always now, which asks for frame after frame; before
        // it, one wake at the fade's start is enough.
        Assert.Equal(fade + 0.1, notices.NextStepAt(fade + 0.1));
        Assert.InRange(notices.Opacity(fade + (Notices.FadeSeconds / 2)), 0.4f, 0.6f);

        notices.Step(10 + Notices.ShownSeconds);
        Assert.Null(notices.Text);
        Assert.Null(notices.NextStepAt(20));

        // Another while one shows starts it again, in the language of the content now.
        folder = "de";
        notices.Show(NoticeKind.NoBrowser);
        notices.Step(30);
        Assert.Equal(Notices.TextOf(NoticeKind.NoBrowser, "de"), notices.Text);
    }

    [Fact]
    public void The_notices_are_written_in_every_language()
    {
        foreach (var kind in Enum.GetValues<NoticeKind>())
        {
            var texts = new[] { "ru", "en", "fr", "de", "is", "pt" }.Select(f => Notices.TextOf(kind, f)).ToList();
            Assert.All(texts, t => Assert.InRange(t.Length, 10, 70));
            Assert.Equal(texts.Count, texts.Distinct().Count());
            // An unknown folder falls back to English.
            Assert.Equal(Notices.TextOf(kind, "en"), Notices.TextOf(kind, "xx"));
        }
    }

    /// <summary>
    /// The folder's last segment picks the name, with English for an unknown one, and the mode
    /// picks the line. On the menu the name stands alone, whatever the mode.
    /// </summary>
    [Theory]
    [InlineData("ru", ScreenMode.FactPages, false, "Зодиак — ru key 5")]
    [InlineData("content/de", ScreenMode.CompatResult, false, "Tierkreis — de key 22")]
    [InlineData("is", ScreenMode.MoneySign, false, "Zodiaco — is key 21")]
    [InlineData("pt", ScreenMode.TestResult, false, "Zodíaco — pt key 3")]
    [InlineData("fr", ScreenMode.FactPages, true, "Zodiaque")]
    [InlineData("xx", ScreenMode.InterestMenu, false, "Zodiac — xx key 18")]
    public void The_windows_title_is_the_apps_name_and_the_page(string folder, ScreenMode mode, bool onMenu, string title)
    {
        var name = folder.Split('/')[^1];
        var keys = LineList.Split(string.Join("\n", Enumerable.Range(0, 30).Select(i => i == 5 ? $"**{name} key {i}**" : $"{name} key {i}")));
        Assert.Equal(title, WindowTitle.Of(folder, keys, mode, onMenu));
    }

    [Fact]
    public void The_titles_names_are_the_desktop_entrys()
    {
        var entry = File.ReadAllLines(Path.Combine(ScreenModel.AssetsFolder(), "..", "tools", "desktop", "app.desktop.in"));
        // Matching up to the equals sign keeps "Name" from also finding "Name[fr]=". Single throws
        // if an entry is missing or doubled.
        string Name(string key) => entry.Single(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..];
        Assert.Equal(Name("Name"), WindowTitle.Names["en"]);
        // Content folders and desktop locales differ in two places: "is" pairs with "es", and "pt"
        // with "pt_BR".
        foreach (var (folder, lang) in new[] { ("ru", "ru"), ("fr", "fr"), ("de", "de"), ("is", "es"), ("pt", "pt_BR") })
        {
            Assert.Equal(Name($"Name[{lang}]"), WindowTitle.Names[folder]);
        }
    }
}
