/*
 * Turns the running game's state into a JSON snapshot on disk and drives the page named on the
 * command line. The factory returns an instance only when one of the two options is set, so each
 * method checks its own option again before acting. Write gathers the game's element fields, the
 * widgets, the ad boxes and the page fit into one ScreenState and replaces the output file with
 * it. The time of the last write is the only state kept between calls; it spaces the writes out
 * and sets when the pacer is asked for another frame.
 */
using System.Text;
using System.Text.Json;
using Zodiac.Desktop.Screen;
using Zodiac.Platform;

namespace Zodiac.Desktop;

/// <summary>The window's probe for tests and benchmarks, made only when --state-out or
/// --open-page is given. It writes a small JSON picture of what is on screen for tests that drive
/// the real window from outside, and opens a page by pressing its controls through the same
/// bindings a click uses.</summary>
public sealed class StateProbe(HostOptions options, App.Game game, IReadOnlyList<Component> components, ScreenBuilder screen, AdPresenter ads,
    Ads.AdDrawer adDrawer, OverPage over, HouseAdSdk sdk, Notices notices, Func<string> title, FramePacer pacer, Input.KeyDriver keys, PageView page, Func<bool> fullScreen)
{
    /// <summary>
    /// On the same clock in seconds as the now passed to Write. Starting at -1 lets a first call at
    /// time 0 through, since 0 - (-1) = 1 is past the 0.1 limit.
    /// </summary>
    private double _writtenAt = -1;

    /// <summary>
    /// Either option alone is enough for a probe, but TurnWheel alone is not: without the other two
    /// the result is null and no wheel is turned.
    /// </summary>
    public static StateProbe? For(HostOptions options, App.Game game, IReadOnlyList<Component> components, ScreenBuilder screen, AdPresenter ads,
        Ads.AdDrawer adDrawer, OverPage over, HouseAdSdk sdk, Notices notices, Func<string> title, FramePacer pacer, Input.KeyDriver keys, PageView page, Func<bool> fullScreen) =>
        options.StateOut is not null || options.OpenPage is not null
            ? new StateProbe(options, game, components, screen, ads, adDrawer, over, sdk, notices, title, pacer, keys, page, fullScreen)
            : null;

    /// <summary>With --open-page: after the first frame, the page the frame measurements are made on;
    /// with --turn-wheel, then a degree more of the sign wheel every frame.</summary>
    public void AfterFrame(long frame)
    {
        // Turning starts with frame 2, so the presses made after frame 1 come before the first
        // degree.
        if (options.TurnWheel && frame > 1)
        {
            game.koleso.Rotation.Rotate(1f);
        }

        if (frame != 1)
        {
            return;
        }

        // The compat page takes two presses in this order. A null or unlisted page name matches no
        // case, so nothing is pressed.
        switch (options.OpenPage)
        {
            case "wheel":
                screen.Adapters.Press("St");
                break;
            case "compat":
                screen.Adapters.Press("Like");
                screen.Adapters.Press("Sovmest");
                break;
        }
    }

    /// <summary>With --state-out, at most about ten times a second while frames run (and once more
    /// at exit); a frame whose state is not written asks for a frame that writes it, so the file
    /// always ends with what is on screen when the app comes to rest.</summary>
    public void Write(double now, long frame, Presenting.PresentCounts presented, bool active, Microsoft.Xna.Framework.Point window, bool force = false)
    {
        if (options.StateOut is null)
        {
            return;
        }

        // With a write at 5.00, a call at 5.04 writes nothing and asks the pacer for a frame at
        // 5.10. A forced call skips this test, so the last state is not lost to the interval.
        if (!force && now - _writtenAt < 0.1)
        {
            pacer.FrameAt(_writtenAt + 0.1);
            return;
        }

        _writtenAt = now;
        var visible = new HashSet<string>(StringComparer.Ordinal);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        // A field holding an array gives each of its items, any other field its single value;
        // nulls and values that are not elements are skipped below.
        foreach (var f in ScreenDescription.ElementFields(typeof(App.Game)))
        {
            var value = f.GetValue(game);
            foreach (var e in value is Array a ? a.Cast<IElement?>() : [value as IElement])
            {
                if (e is null)
                {
                    continue;
                }

                if (e.Visible)
                {
                    visible.Add(e.Id);
                }

                // Texts are taken from hidden labels too, so a key here does not mean the label is
                // shown; Visible tells that.
                if (e is ITextLabel l)
                {
                    texts[e.Id] = l.Text;
                }
            }
        }

        var lines = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var id in visible)
        {
            if (screen.Queries.Widget(id) is Myra.Graphics2D.UI.Label { Wrap: true } wrapped)
            {
                lines[id] = LineBreaks.DrawnLines(wrapped);
            }
        }

        var bounds = new Dictionary<string, int[]>(StringComparer.Ordinal);
        foreach (var (id, b) in screen.Queries.ControlsOnScreen())
        {
            bounds[id] = [b.X, b.Y, b.Width, b.Height];
        }

        var size = new System.Drawing.Size(window.X, window.Y);
        static int[] Box(System.Drawing.Rectangle r) => [r.X, r.Y, r.Width, r.Height];
        static int[] XnaBox(Microsoft.Xna.Framework.Rectangle r) => [r.X, r.Y, r.Width, r.Height];
        // The order decides which creative owns the press: an interstitial, then a video, and the
        // banner only while no full-screen ad is showing. With none of them the value is null.
        var action = ads.InterstitialCreative is { } full ? AdPresenter.InterstitialAction(size, full)
            : ads.Video is not null ? AdPresenter.LearnMoreBox(size)
            : ads.Showing is null && ads.BannerCreative is { } banner ? AdPresenter.BannerAction(size, banner)
            : (System.Drawing.Rectangle?)null;
        var fit = page.Fit;
        // AdClosable follows the ad's kind: an interstitial once its countdown is at or below 0, a
        // video once Rewarded is set, and false with neither. Page holds the scaled size rounded
        // to whole pixels, which OnPage uses to map reference points into the window.
        var state = new ScreenState
        {
            Frame = frame,
            Presented = presented.Presented,
            PresentedInParts = presented.Parts,
            Active = active,
            Mode = game.Type.ToString(),
            Path = game.PATH,
            NumberZnak = game.NumberZnak,
            Z1 = game.z1,
            Z2 = game.z2,
            Ad = game.ad,
            Fad = game.fad,
            Count = game.count,
            Overlay = ads.Showing,
            AdClosable = ads.Interstitial is not null ? ads.CloseCountdown(now) <= 0 : ads.Video is not null && ads.Rewarded,
            AdQuestion = ads.Confirming,
            Banner = ads.BannerShown,
            InterstitialLoaded = game.interstitial?.IsLoaded() ?? false,
            VideoLoaded = game.rewardBaseVideoAd?.IsLoaded() ?? false,
            VideoWatched = ads.VideoWatched,
            WheelsRunning = [.. components.OfType<Wheels.DragWheel>().Where(w => w.run).Select(w => w.GetType().Name)],
            Focus = keys.Focus,
            Visible = visible,
            Texts = texts,
            Lines = lines,
            Bounds = bounds,
            FullScreen = fullScreen(),
            Window = [window.X, window.Y],
            Page = [fit.X, fit.Y, (int)Math.Round(Look.ReferenceWidth * fit.Scale), (int)Math.Round(Look.ReferenceHeight * fit.Scale)],
            AdClose = ads.Showing is not null ? Box(AdPresenter.CloseBox(size)) : null,
            AdQuit = ads.Confirming ? Box(AdPresenter.QuitBox(size)) : null,
            AdResume = ads.Confirming ? Box(AdPresenter.ResumeBox(size)) : null,
            AdQuestionFocus = ads.QuestionFocus,
            AdAction = action is { } act ? Box(act) : null,
            AdClicks = sdk.Clicks,
            BannerPicture = adDrawer.DrawnBanner,
            BannerBadge = ads.BannerShown ? XnaBox(adDrawer.BannerBadge) : null,
            FullScreenPicture = adDrawer.DrawnFullScreen,
            Notice = notices.Text,
            NoticeBounds = over.NoticeBounds is { } n ? XnaBox(n) : null,
            Title = title(),
        };
        // The text goes to a neighbouring file first and is then moved over the target, so a test
        // polling the target does not read a half-written snapshot. The encoding leaves out the
        // byte order mark.
        var tmp = options.StateOut + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(state, ScreenStateJson.Default.ScreenState), new UTF8Encoding(false));
        File.Move(tmp, options.StateOut, overwrite: true);
    }
}
