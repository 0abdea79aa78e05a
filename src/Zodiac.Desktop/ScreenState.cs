using System.Text.Json.Serialization;

namespace Zodiac.Desktop;

/// <summary>What is on screen, as the probe writes it (--state-out) and the window tests read it:
/// one record for both, so the file's fields are defined once. Bounds are window pixels from the
/// top left, as [x, y, width, height].</summary>
public sealed record ScreenState
{
    /// <summary>Frames run (updated), and presented whole or in parts.</summary>
    public long Frame { get; init; }

    public long Presented { get; init; }

    public long PresentedInParts { get; init; }

    /// <summary>The window has the input focus.</summary>
    public bool Active { get; init; }

    public string Mode { get; init; } = "";

    public string Path { get; init; } = "";

    public int NumberZnak { get; init; }

    public int Z1 { get; init; }

    public int Z2 { get; init; }

    public int Ad { get; init; }

    public int Fad { get; init; }

    public int Count { get; init; }

    /// <summary>The full-screen ad shown ("interstitial", "video"), or null.</summary>
    public string? Overlay { get; init; }

    public bool AdClosable { get; init; }

    public bool AdQuestion { get; init; }

    public bool Banner { get; init; }

    public bool InterstitialLoaded { get; init; }

    public bool VideoLoaded { get; init; }

    public bool VideoWatched { get; init; }

    public HashSet<string> WheelsRunning { get; init; } = [];

    /// <summary>The control or wheel the focus ring is on, while it is shown.</summary>
    public string? Focus { get; init; }

    public HashSet<string> Visible { get; init; } = [];

    public Dictionary<string, string> Texts { get; init; } = [];

    /// <summary>The lines of the shown wrapped labels, as the toolkit laid them out.</summary>
    public Dictionary<string, List<string>> Lines { get; init; } = [];

    /// <summary>The controls a user can press now.</summary>
    public Dictionary<string, int[]> Bounds { get; init; } = [];

    /// <summary>The window is in full screen (F11), as the engine holds it.</summary>
    public bool FullScreen { get; init; }

    /// <summary>The window's size, [width, height].</summary>
    public int[] Window { get; init; } = [0, 0];

    /// <summary>Where the portrait page is drawn in the window.</summary>
    public int[] Page { get; init; } = [0, 0, 0, 0];

    /// <summary>The full-screen ad's close control, while one is shown.</summary>
    public int[]? AdClose { get; init; }

    /// <summary>The close-early question's Close and Resume buttons, while it is asked.</summary>
    public int[]? AdQuit { get; init; }

    public int[]? AdResume { get; init; }

    /// <summary>The question's button the focus ring is on ("close", "resume"), or null.</summary>
    public string? AdQuestionFocus { get; init; }

    /// <summary>The action of the creative a press opens now: the full-screen ad's (its button,
    /// the video's "Learn more"), else the banner's.</summary>
    public int[]? AdAction { get; init; }

    /// <summary>Presses on creatives' actions the ad SDK has counted.</summary>
    public int AdClicks { get; init; }

    /// <summary>The banner's picture as last drawn, by its path under assets ("art/ads/ru/ad_banner_1.png").</summary>
    public string? BannerPicture { get; init; }

    /// <summary>Where the banner's "Ad" badge is drawn.</summary>
    public int[]? BannerBadge { get; init; }

    /// <summary>The full-screen ad's picture as last drawn, while one is shown (a video's once its end card shows).</summary>
    public string? FullScreenPicture { get; init; }

    /// <summary>The notice shown over the page, and where, or null.</summary>
    public string? Notice { get; init; }

    public int[]? NoticeBounds { get; init; }

    /// <summary>The window's title.</summary>
    public string Title { get; init; } = "";

    /// <summary>A point of the page, given in the page's reference pixels (540 x 960), in window pixels.</summary>
    public (int X, int Y) OnPage(double x, double y) =>
        ((int)Math.Round(Page[0] + (x * Page[2] / 540.0)), (int)Math.Round(Page[1] + (y * Page[3] / 960.0)));

    /// <summary>The middle of a rectangle as the state gives it.</summary>
    public static (int X, int Y) Middle(int[] r) => (r[0] + (r[2] / 2), r[1] + (r[3] / 2));
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ScreenState))]
public sealed partial class ScreenStateJson : JsonSerializerContext;
