using System.Globalization;

namespace Zodiac.Host.Ads;

/// <summary>The texts the house ads draw around a creative, in the SDK's six languages. The SDK
/// follows the device locale, as a mobile SDK does, and picks its language by the same rules the
/// app uses for its content folders: Ukrainian and Belarusian read Russian, Dutch reads German,
/// and a language it has no texts for reads English.</summary>
public sealed record AdStrings(
    string Language,
    string Badge,
    string RewardInFormat,
    string RewardEarned,
    string LearnMore,
    string CloseQuestion,
    string Resume,
    string Close)
{
    /// <summary>The folder of the creatives drawn in this language (the content folders' names:
    /// "is" for Spanish).</summary>
    public string Folder => Language == "es" ? "is" : Language;

    public static readonly AdStrings Russian = new("ru", "Реклама", "Награда через {0} с", "Награда получена — можно закрыть видео",
        "Подробнее", "Закрыть видео? Награда будет потеряна.", "Смотреть дальше", "Закрыть");

    public static readonly AdStrings English = new("en", "Ad", "Reward in {0} s", "Reward earned — close the video",
        "Learn more", "Close the video? You will lose the reward.", "Resume", "Close");

    public static readonly AdStrings French = new("fr", "Annonce", "Récompense dans {0}\u00A0s", "Récompense obtenue — vous pouvez fermer la vidéo",
        "En savoir plus", "Fermer la vidéo\u00A0? Vous perdrez la récompense.", "Reprendre", "Fermer");

    public static readonly AdStrings German = new("de", "Anzeige", "Belohnung in {0} s", "Belohnung erhalten – Video schließen",
        "Mehr erfahren", "Video schließen? Die Belohnung geht verloren.", "Weiterschauen", "Schließen");

    public static readonly AdStrings Spanish = new("es", "Anuncio", "Recompensa en {0} s", "Recompensa conseguida: ya puedes cerrar el vídeo",
        "Más información", "¿Cerrar el vídeo? Perderás la recompensa.", "Seguir viendo", "Cerrar");

    public static readonly AdStrings Portuguese = new("pt", "Anúncio", "Recompensa em {0} s", "Recompensa garantida — pode fechar o vídeo",
        "Saiba mais", "Fechar o vídeo? Você vai perder a recompensa.", "Continuar assistindo", "Fechar");

    public static IReadOnlyList<AdStrings> All { get; } = [Russian, English, French, German, Spanish, Portuguese];

    /// <summary>"Reward in 4 s" for the seconds left, rounded up.</summary>
    public string RewardIn(double secondsLeft) =>
        string.Format(CultureInfo.InvariantCulture, RewardInFormat, (int)Math.Ceiling(Math.Max(0, secondsLeft)));

    /// <summary>The texts for a POSIX locale name ("ru_UA.UTF-8", "pt_BR", "C", "").</summary>
    public static AdStrings ForLocale(string locale) =>
        locale.Split('-', '_', '.', '@')[0].ToLowerInvariant() switch
        {
            "ru" or "uk" or "be" => Russian,
            "fr" => French,
            "de" or "nl" => German,
            "es" => Spanish,
            "pt" => Portuguese,
            _ => English,
        };

    /// <summary>The device locale as POSIX sets it for messages: the first of LC_ALL, LC_MESSAGES
    /// and LANG that is set.</summary>
    public static string DeviceLocale(Func<string, string?> variable) =>
        new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(variable).FirstOrDefault(v => !string.IsNullOrEmpty(v)) ?? "";

    public static AdStrings FromEnvironment() => ForLocale(DeviceLocale(Environment.GetEnvironmentVariable));
}
