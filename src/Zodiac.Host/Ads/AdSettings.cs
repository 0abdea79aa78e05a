using System.Globalization;

namespace Zodiac.Host.Ads;

/// <summary>How the house ad network behaves; from environment variables so that a user or a test
/// can make loads fail, slow or instant. A value outside its range is brought into it; a value that
/// is not a finite number (NaN, infinity, text) is replaced by the default, with one line on the
/// error stream, so no setting can make an interstitial that never closes or a video that never pays.</summary>
public sealed record AdSettings(double FillRate, int LoadDelayMs, double VideoSeconds, double CloseAfterSeconds, int Seed)
{
    /// <param name="log">Where an unusable value is reported; standard error by default.</param>
    public static AdSettings FromEnvironment(TextWriter? log = null) => From(Environment.GetEnvironmentVariable, log ?? Console.Error);

    internal static AdSettings From(Func<string, string?> variable, TextWriter log)
    {
        double Read(string name, double fallback, double min, double max)
        {
            var text = variable(name);
            if (string.IsNullOrEmpty(text))
            {
                return fallback;
            }

            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v))
            {
                return Math.Clamp(v, min, max);
            }

            log.WriteLine($"zodiac: {name}={LogText.OneLine(text)} is not a finite number; using {fallback.ToString(CultureInfo.InvariantCulture)}");
            return fallback;
        }

        return new(
            FillRate: Read("ZODIAC_AD_FILL", 1.0, 0, 1),
            LoadDelayMs: (int)Read("ZODIAC_AD_DELAY_MS", 1200, -1, 600_000),
            VideoSeconds: Read("ZODIAC_AD_VIDEO_SECONDS", 5, 0.2, 120),
            CloseAfterSeconds: Read("ZODIAC_AD_CLOSE_SECONDS", 3, 0, 60),
            Seed: (int)Read("ZODIAC_AD_SEED", Environment.TickCount, int.MinValue, int.MaxValue));
    }

    /// <summary>A delay of -1 means a load never answers.</summary>
    public bool LoadsNeverAnswer => LoadDelayMs < 0;
}
