using System.Globalization;

namespace Zodiac.Host.Ads;

/// <summary>How the house ad network behaves; from environment variables so that a user or a test
/// can make loads fail, slow or instant.</summary>
public sealed record AdSettings(double FillRate, int LoadDelayMs, double VideoSeconds, double CloseAfterSeconds, int Seed)
{
    public static AdSettings FromEnvironment() => new(
        FillRate: Read("ZODIAC_AD_FILL", 1.0, 0, 1),
        LoadDelayMs: (int)Read("ZODIAC_AD_DELAY_MS", 1200, -1, 600_000),
        VideoSeconds: Read("ZODIAC_AD_VIDEO_SECONDS", 5, 0.2, 120),
        CloseAfterSeconds: Read("ZODIAC_AD_CLOSE_SECONDS", 3, 0, 60),
        Seed: (int)Read("ZODIAC_AD_SEED", Environment.TickCount, int.MinValue, int.MaxValue));

    /// <summary>A delay of -1 means a load never answers.</summary>
    public bool LoadsNeverAnswer => LoadDelayMs < 0;

    private static double Read(string name, double fallback, double min, double max) =>
        double.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? Math.Clamp(v, min, max)
            : fallback;
}
