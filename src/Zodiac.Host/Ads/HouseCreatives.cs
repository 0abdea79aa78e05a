using System.Drawing;
using Zodiac.App;

namespace Zodiac.Host.Ads;

/// <summary>One of the studio's other apps, which the house ads advertise: its name and its page
/// on the project's site, beside the page of this app (<see cref="Game.AppPageAddress"/>).</summary>
public sealed record HouseApp(string Name, string Id)
{
    public string Address => Game.Site + "/store/apps/details?id=" + Id;
}

/// <summary>A house creative: the picture (drawn per language under assets/art/ads/), its size
/// in the picture's own pixels, the app it advertises, and where on the picture its action
/// button is (empty where the host draws the action itself, as the video's "Learn more").</summary>
public sealed record HouseCreative(string Picture, Size Size, HouseApp App, Rectangle Action)
{
    /// <summary>The picture's path under assets/ in a language folder ("art/ads/ru/ad_banner_1.png").</summary>
    public string PathIn(string folder) => $"art/ads/{folder}/{Picture}.png";
}

/// <summary>What the house network shows. It cross-promotes the studio's other apps (those the
/// "more apps" page lists), never this app itself, and each creative claims only what its own
/// app does. The SDK numbers its loads; a load's number picks its creative.</summary>
public static class HouseCreatives
{
    public static readonly HouseApp MoonCalendar = new("Moon Calendar", "org.example.mooncalendar");
    public static readonly HouseApp StarAtlas = new("Star Atlas", "org.example.staratlas");
    public static readonly HouseApp TarotOfTheDay = new("Tarot of the Day", "org.example.dailytarot");

    public static readonly Size BannerSize = new(540, 56);
    public static readonly Size FullSize = new(480, 720);
    public static readonly Size VideoSize = new(480, 270);

    /// <summary>How far from its left edge a banner keeps free for the host's "Ad" badge (its icon starts beyond).</summary>
    public const int BadgeRoom = 64;

    private static readonly Rectangle BannerAction = new(428, 12, 100, 32);
    private static readonly Rectangle FullAction = new(32, 624, 416, 56);

    public static IReadOnlyList<HouseCreative> Banners { get; } =
    [
        new("ad_banner_1", BannerSize, MoonCalendar, BannerAction),
        new("ad_banner_2", BannerSize, StarAtlas, BannerAction),
    ];

    public static IReadOnlyList<HouseCreative> Interstitials { get; } =
    [
        new("ad_full_1", FullSize, TarotOfTheDay, FullAction),
        new("ad_full_2", FullSize, MoonCalendar, FullAction),
    ];

    public static IReadOnlyList<HouseCreative> Videos { get; } =
    [
        new("ad_video_1", VideoSize, StarAtlas, Rectangle.Empty),
    ];

    public static IEnumerable<HouseCreative> All => Banners.Concat(Interstitials).Concat(Videos);

    /// <summary>The banner creative of the n-th fill (they take turns).</summary>
    public static HouseCreative Banner(int creative) => Banners[(creative + 1) % Banners.Count];

    public static HouseCreative Interstitial(int creative) => Interstitials[(creative + 1) % Interstitials.Count];

    public static HouseCreative Video(int creative) => Videos[(creative + 1) % Videos.Count];
}
