using System.Text;
using System.Text.Json;
using Zodiac.Desktop.Screen;
using Zodiac.Platform;

namespace Zodiac.Desktop;

/// <summary>The window's probe for tests and benchmarks, made only when --state-out or
/// --open-page is given. It writes a small JSON picture of what is on screen for tests that drive
/// the real window from outside, and opens a page by pressing its controls through the same
/// bindings a click uses.</summary>
public sealed class StateProbe(HostOptions options, App.Game game, IReadOnlyList<Component> components, ScreenBuilder screen, AdPresenter ads, FramePacer pacer, Input.KeyDriver keys)
{
    private double _writtenAt = -1;

    public static StateProbe? For(HostOptions options, App.Game game, IReadOnlyList<Component> components, ScreenBuilder screen, AdPresenter ads, FramePacer pacer, Input.KeyDriver keys) =>
        options.StateOut is not null || options.OpenPage is not null ? new StateProbe(options, game, components, screen, ads, pacer, keys) : null;

    /// <summary>With --open-page: after the first frame, the page the frame measurements are made on;
    /// with --turn-wheel, then a degree more of the sign wheel every frame.</summary>
    public void AfterFrame(long frame)
    {
        if (options.TurnWheel && frame > 1)
        {
            game.koleso.Rotation.Rotate(1f);
        }

        if (frame != 1)
        {
            return;
        }

        switch (options.OpenPage)
        {
            case "wheel":
                screen.Press("St");
                break;
            case "compat":
                screen.Press("Like");
                screen.Press("Sovmest");
                break;
        }
    }

    /// <summary>With --state-out, at most about ten times a second while frames run (and once more
    /// at exit); a frame whose state is not written asks for a frame that writes it, so the file
    /// always ends with what is on screen when the app comes to rest.</summary>
    public void Write(double now, long frame, (long All, long InParts) presented, bool active, bool force = false)
    {
        if (options.StateOut is null)
        {
            return;
        }

        if (!force && now - _writtenAt < 0.1)
        {
            pacer.FrameAt(_writtenAt + 0.1);
            return;
        }

        _writtenAt = now;
        var visible = new List<string>();
        var texts = new Dictionary<string, string>();
        var bounds = new Dictionary<string, int[]>();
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

                if (e is ITextLabel l)
                {
                    texts[e.Id] = l.Text;
                }
            }
        }

        foreach (var (id, b) in screen.ControlsOnScreen())
        {
            bounds[id] = [b.X, b.Y, b.Width, b.Height];
        }

        var state = new
        {
            frame,
            presented = presented.All,
            presentedInParts = presented.InParts,
            active,
            mode = game.Type.ToString(),
            path = game.PATH,
            numberZnak = game.NumberZnak,
            z1 = game.z1,
            z2 = game.z2,
            ad = game.ad,
            fad = game.fad,
            count = game.count,
            overlay = ads.Showing,
            adClosable = ads.Interstitial is not null ? ads.CloseCountdown(now) <= 0 : ads.Video is not null && ads.Rewarded,
            adQuestion = ads.Confirming,
            banner = ads.BannerShown,
            interstitialLoaded = game.interstitial?.IsLoaded() ?? false,
            videoLoaded = game.rewardBaseVideoAd?.IsLoaded() ?? false,
            videoWatched = ads.VideoWatched,
            wheelsRunning = components.OfType<Wheels.DragWheel>().Where(w => w.run).Select(w => w.GetType().Name).ToList(),
            focus = keys.Focus,
            visible,
            texts,
            bounds,
        };
        var tmp = options.StateOut + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(state), new UTF8Encoding(false));
        File.Move(tmp, options.StateOut, overwrite: true);
    }
}
