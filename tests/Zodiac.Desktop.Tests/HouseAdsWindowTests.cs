using Zodiac.Host.Ads;
using Zodiac.Host.Screen;

namespace Zodiac.Desktop.Tests;

/// <summary>The house ads a user can trust, in a real window: drawn in the locale's language, their
/// actions opening the advertised app's page once a press, the close-early question answered by
/// keys; and the notices of a press that could not do what it promised.</summary>
[Collection("real window")]
public class HouseAdsWindowTests
{
    /// <summary>An opener that writes each address it is given to a file, a line each.</summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static (string Opener, string Opened) RecordingOpener()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zodiac-opener-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var opened = Path.Combine(folder, "opened");
        var opener = Path.Combine(folder, "opener.sh");
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{opened}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return (opener, opened);
    }

    private static string[] Opened(string file) => File.Exists(file) ? File.ReadAllLines(file) : [];

    /// <summary>The facts of the first sign, from the main menu.</summary>
    private static void OpenFacts(RealWindow app)
    {
        app.ClickControl("_2018");
        app.WaitFor(s => s.Mode == "FactSign" && s.WheelsRunning.Contains("NewBehaviourScript"), "the facts' wheel taking input");
        app.Drag(270, 420, 420 + 135);
        app.WaitFor(s => s.Texts["znak"].Length > 0, "a sign on the wheel");
        app.ClickControl("dalee");
        app.WaitFor(s => s.Mode == "FactPages" && s.Visible.Contains("vpered"), "the facts");
    }

    /// <summary>Seven forward pages by the Right key: the seventh shows the interstitial (as the arrow's seventh press does).</summary>
    private static ScreenState InterstitialByPagerKeys(RealWindow app)
    {
        app.WaitFor(s => s.InterstitialLoaded, "an interstitial loaded");
        for (var press = 1; press <= 7; press++)
        {
            var before = press - 1;
            app.WaitFor(s => s.Fad == before && s.Overlay is null, $"{before} pages turned");
            app.Key("Right");
        }

        return app.WaitFor(s => s.Overlay == "interstitial" && s.FullScreenPicture is not null, "the interstitial on screen");
    }

    private static void AnswerPanel(RealWindow app)
    {
        app.ClickControl("St");
        app.WaitFor(s => s.Mode == "HoroscopeSign" && s.WheelsRunning.Contains("NewBehaviourScript"), "the wheel taking input");
        app.Drag(270, 420, 420 + 135);
        app.WaitFor(s => s.Texts["znak"].Length > 0, "a sign on the wheel");
        app.ClickControl("dalee");
        app.WaitFor(s => s.Mode == "HoroscopeAnswer" && s.Bounds.ContainsKey("uznatnow"), "the answer panel");
    }

    [Theory]
    [InlineData("ru_RU.UTF-8", "ru")]
    [InlineData("es_MX.UTF-8", "is")]
    [InlineData("pt_BR.UTF-8", "pt")]
    [InlineData("ja_JP.UTF-8", "en")]
    public void The_creatives_are_drawn_in_the_locales_language(string locale, string folder)
    {
        using var app = new RealWindow(locale, env: new Dictionary<string, string> { ["ZODIAC_AD_CLOSE_SECONDS"] = "30" });
        var banner = app.WaitFor(s => s.BannerPicture is not null, "the banner drawn");
        Assert.Matches($"^art/ads/{folder}/ad_banner_[12]\\.png$", banner.BannerPicture);
        if (folder == "en")
        {
            // No content in the locale's language: the language panel is up; the ads follow the locale anyway.
            app.ClickControl("lang_en");
        }

        OpenFacts(app);
        var full = InterstitialByPagerKeys(app);
        Assert.Matches($"^art/ads/{folder}/ad_full_[12]\\.png$", full.FullScreenPicture);
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_press_on_a_creatives_action_opens_its_apps_page_once_and_the_interstitial_stays_up()
    {
        var (opener, opened) = RecordingOpener();
        using var app = new RealWindow(env: new Dictionary<string, string>
        {
            ["ZODIAC_URL_OPENER"] = opener,
            ["ZODIAC_AD_CLOSE_SECONDS"] = "30",
        });

        // The banner's button: its app's page, one click counted.
        var menu = app.WaitFor(s => s.BannerPicture is not null && s.AdAction is not null, "the banner and its action");
        var banner = HouseCreatives.Banners.Single(c => menu.BannerPicture!.EndsWith("/" + c.Picture + ".png", StringComparison.Ordinal));
        var (bx, by) = ScreenState.Middle(menu.AdAction!);
        app.Click(bx, by);
        app.WaitFor(s => s.AdClicks == 1 && Opened(opened).Length == 1, "the banner's page opened");
        Assert.Equal([banner.App.Address], Opened(opened));
        Assert.StartsWith(Zodiac.App.Game.Site + "/", banner.App.Address, StringComparison.Ordinal);
        Assert.True(app.Read().Visible.Contains("St"), "the press on the banner changed the page");

        // A press beside the button opens nothing.
        app.Click(menu.AdAction![0] - 20, by);

        // The interstitial's button: its app's page; the ad stays up and the page under it is untouched.
        OpenFacts(app);
        var shown = InterstitialByPagerKeys(app);
        var interstitial = HouseCreatives.Interstitials.Single(c => shown.FullScreenPicture!.EndsWith("/" + c.Picture + ".png", StringComparison.Ordinal));
        var (ix, iy) = ScreenState.Middle(shown.AdAction!);
        app.Click(ix, iy);
        app.WaitFor(s => s.AdClicks == 2 && Opened(opened).Length == 2, "the interstitial's page opened");
        Assert.Equal(interstitial.App.Address, Opened(opened)[1]);
        var after = app.Read();
        Assert.Equal(("interstitial", "FactPages", 7), (after.Overlay, after.Mode, after.Fad));
        Assert.Equal(2, Opened(opened).Length);
        Assert.DoesNotContain("Unhandled exception", app.Errors, StringComparison.Ordinal);
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_close_early_question_is_answered_by_keys_and_the_videos_learn_more_opens_its_apps_page()
    {
        var (opener, opened) = RecordingOpener();
        using var app = new RealWindow(env: new Dictionary<string, string>
        {
            ["ZODIAC_URL_OPENER"] = opener,
            // Long enough that the reward never comes while the keys are tried.
            ["ZODIAC_AD_VIDEO_SECONDS"] = "120",
        });
        AnswerPanel(app);
        var prediction = app.WaitFor(s => s.VideoLoaded, "a video loaded").Texts["TxtOtvetGor"];
        app.ClickControl("uznatnow");
        var video = app.WaitFor(s => s.Overlay == "video" && s.AdAction is not null, "the video");

        var (lx, ly) = ScreenState.Middle(video.AdAction!);
        app.Click(lx, ly);
        app.WaitFor(s => s.AdClicks == 1 && Opened(opened).Length == 1, "the video's page opened");
        Assert.Equal([HouseCreatives.Videos[0].App.Address], Opened(opened));
        Assert.Equal("video", app.Read().Overlay);

        // Escape asks; asked by a key, the ring is on Resume; Escape again resumes.
        app.Key("Escape");
        Assert.Equal("resume", app.WaitFor(s => s.AdQuestion, "the question").AdQuestionFocus);
        app.Key("Escape");
        app.WaitFor(s => !s.AdQuestion && s.Overlay == "video", "the video resumed by Escape");

        // Tab and the arrows move the ring between the two buttons; Enter presses Close.
        app.Key("Escape");
        app.WaitFor(s => s.AdQuestion, "the question again");
        foreach (var (key, focus) in new[] { ("Tab", "close"), ("Tab", "resume"), ("Left", "close"), ("Right", "resume"), ("shift+Tab", "close") })
        {
            app.Key(key);
            app.WaitFor(s => s.AdQuestionFocus == focus, $"the ring on {focus} after {key}");
        }

        app.Key("Return");
        var closed = app.WaitFor(s => s.Overlay is null, "the video closed by Enter on Close");
        Assert.Equal(("HoroscopeAnswer", prediction), (closed.Mode, closed.Texts["TxtOtvetGor"]));
        Assert.False(closed.VideoWatched);
        Assert.DoesNotContain("Unhandled exception", app.Errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("en_US.UTF-8", "en")]
    [InlineData("fr_FR.UTF-8", "fr")]
    public void A_press_that_cannot_do_its_part_says_so_in_a_notice_that_goes_by_itself(string locale, string folder)
    {
        using var app = new RealWindow(locale, env: new Dictionary<string, string>
        {
            ["ZODIAC_AD_FILL"] = "0",
            ["ZODIAC_URL_OPENER"] = "false",
        });

        // No video: the press changes nothing on the page and says why.
        AnswerPanel(app);
        var before = app.Read();
        app.ClickControl("uznatnow");
        var noticed = app.WaitFor(s => s.Notice is not null, "the notice of no video");
        Assert.Equal(Notices.TextOf(NoticeKind.NoVideo, folder), noticed.Notice);
        Inside(noticed.NoticeBounds!, noticed.Page);
        Assert.Equal((before.Mode, before.Texts["TxtOtvetGor"], (string?)null), (noticed.Mode, noticed.Texts["TxtOtvetGor"], noticed.Overlay));

        // It goes by itself: the window, at rest, runs the frame that takes it away.
        var gone = app.WaitFor(s => s.Notice is null, "the notice gone", Notices.ShownSeconds + 10);
        Assert.Null(gone.NoticeBounds);

        // An opener that fails: the same kind of notice.
        app.ClickControl("back");
        app.ClickControl("privacy");
        var failed = app.WaitFor(s => s.Notice is not null, "the notice of the failed opener");
        Assert.Equal(Notices.TextOf(NoticeKind.NoBrowser, folder), failed.Notice);
        Assert.Contains("St", failed.Visible);
        app.WaitFor(s => s.Notice is null, "the second notice gone", Notices.ShownSeconds + 10);
    }

    private static void Inside(int[] box, int[] page)
    {
        Assert.True(box[0] >= page[0] && box[1] >= page[1] && box[0] + box[2] <= page[0] + page[2] && box[1] + box[3] <= page[1] + page[3],
            $"the notice [{string.Join(",", box)}] is not on the page [{string.Join(",", page)}]");
    }
}
