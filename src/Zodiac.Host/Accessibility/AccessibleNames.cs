using System.Globalization;

namespace Zodiac.Host.Accessibility;

/// <summary>What a screen reader calls the controls that show a picture and no words, and the
/// app's own dialogs and regions, per content folder (ru, en, fr, de, is = Spanish, pt). The
/// countdown line is in the ad texts' language, like the rest of the ad.</summary>
public sealed record AccessibleNames(
    string Folder,
    string Locale,
    string Language,
    string Rate,
    string Quit,
    string Back,
    string MoreApps,
    string Privacy,
    string PreviousFact,
    string NextFact,
    string Close,
    string LanguagePanel,
    string Advertisement,
    string ClosesInFormat,
    string Press,
    string NextSign,
    string PreviousSign)
{
    public static readonly AccessibleNames Russian = new("ru", "ru_RU", "Язык", "Оценить приложение", "Закрыть приложение", "Назад",
        "Другие приложения", "Политика конфиденциальности", "Предыдущий факт", "Следующий факт", "Закрыть", "Выбор языка",
        "Реклама", "Закрыть можно через {0} с", "нажать", "следующий знак", "предыдущий знак");

    public static readonly AccessibleNames English = new("en", "en_US", "Language", "Rate the app", "Close the app", "Back",
        "More apps", "Privacy policy", "Previous fact", "Next fact", "Close", "Choose a language",
        "Advertisement", "Can be closed in {0} s", "press", "next sign", "previous sign");

    public static readonly AccessibleNames French = new("fr", "fr_FR", "Langue", "Noter l’application", "Fermer l’application", "Retour",
        "Autres applications", "Politique de confidentialité", "Fait précédent", "Fait suivant", "Fermer", "Choisir la langue",
        "Publicité", "Fermeture possible dans {0}\u00A0s", "appuyer", "signe suivant", "signe précédent");

    public static readonly AccessibleNames German = new("de", "de_DE", "Sprache", "App bewerten", "App schließen", "Zurück",
        "Weitere Apps", "Datenschutzerklärung", "Vorheriger Fakt", "Nächster Fakt", "Schließen", "Sprache wählen",
        "Werbung", "Schließbar in {0} s", "drücken", "nächstes Zeichen", "vorheriges Zeichen");

    public static readonly AccessibleNames Spanish = new("is", "es_ES", "Idioma", "Valorar la aplicación", "Cerrar la aplicación", "Volver",
        "Más aplicaciones", "Política de privacidad", "Dato anterior", "Dato siguiente", "Cerrar", "Elegir idioma",
        "Publicidad", "Se podrá cerrar en {0} s", "pulsar", "signo siguiente", "signo anterior");

    public static readonly AccessibleNames Portuguese = new("pt", "pt_BR", "Idioma", "Avaliar o app", "Fechar o app", "Voltar",
        "Mais apps", "Política de privacidade", "Fato anterior", "Próximo fato", "Fechar", "Escolher o idioma",
        "Publicidade", "Dá para fechar em {0} s", "tocar", "próximo signo", "signo anterior");

    public static IReadOnlyList<AccessibleNames> All { get; } = [Russian, English, French, German, Spanish, Portuguese];

    /// <summary>The names for a content folder, or for the ad texts' language ("es" is the folder
    /// "is"); English for anything else.</summary>
    public static AccessibleNames For(string folderOrLanguage) =>
        folderOrLanguage.Trim('/') switch
        {
            "ru" => Russian,
            "fr" => French,
            "de" => German,
            "is" or "es" => Spanish,
            "pt" => Portuguese,
            _ => English,
        };

    public string ClosesIn(double secondsLeft) =>
        string.Format(CultureInfo.InvariantCulture, ClosesInFormat, (int)Math.Ceiling(Math.Max(0, secondsLeft)));

    /// <summary>The name of an icon-only control of the layout, or null for one that shows its words.</summary>
    public string? ForControl(string id) => id switch
    {
        "langButton" => Language,
        "rateButton" => Rate,
        "exit" => Quit,
        "back" => Back,
        "More" => MoreApps,
        "privacy" => Privacy,
        "nazad" => PreviousFact,
        "vpered" => NextFact,
        "langClose" => Close,
        _ => null,
    };
}
