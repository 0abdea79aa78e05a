namespace Zodiac.Host.Screen;

/// <summary>What a short notice tells the user.</summary>
public enum NoticeKind
{
    /// <summary>A video was asked for and none is loaded.</summary>
    NoVideo,

    /// <summary>An address was to open and the web opener failed.</summary>
    NoBrowser,
}

/// <summary>The short notices the host shows over the page when a press could not do what it
/// promised (the press's own effect on the app is unchanged): one at a time, in the content
/// language, going by themselves after a few seconds, the last second fading. A notice may be
/// asked for from any thread (an opener fails on its own); it comes up in the next frame.</summary>
public sealed class Notices(Func<string> folder)
{
    public const double ShownSeconds = 3.5;
    public const double FadeSeconds = 0.5;

    private readonly object _gate = new();
    private NoticeKind? _asked;
    private double _shownAt = double.NegativeInfinity;

    /// <summary>A woken window's frame picks an asked notice up: the host wires this to the pacer.</summary>
    public event Action? Asked;

    /// <summary>The notice's text while one is shown (main thread).</summary>
    public string? Text { get; private set; }

    public void Show(NoticeKind kind)
    {
        lock (_gate)
        {
            _asked = kind;
        }

        Asked?.Invoke();
    }

    /// <summary>Once a frame, on the main thread: an asked notice comes up, a shown one goes when its time is over.</summary>
    public void Step(double now)
    {
        NoticeKind? asked;
        lock (_gate)
        {
            asked = _asked;
            _asked = null;
        }

        if (asked is { } kind)
        {
            Text = TextOf(kind, folder());
            _shownAt = now;
        }
        else if (Text is not null && now >= _shownAt + ShownSeconds)
        {
            Text = null;
        }
    }

    /// <summary>How opaque the notice is now: 1 until its last <see cref="FadeSeconds"/>, then less, 0 once gone.</summary>
    public float Opacity(double now) =>
        Text is null ? 0f : (float)Math.Clamp((_shownAt + ShownSeconds - now) / FadeSeconds, 0, 1);

    /// <summary>When the notice next changes by itself: now while it fades or is asked for, the start of its fade while it shows, or null.</summary>
    public double? NextStepAt(double now)
    {
        lock (_gate)
        {
            if (_asked is not null)
            {
                return now;
            }
        }

        if (Text is null)
        {
            return null;
        }

        var fade = _shownAt + ShownSeconds - FadeSeconds;
        return now >= fade ? now : fade;
    }

    /// <summary>The notice's words in a content folder's language (English for a folder without them).</summary>
    public static string TextOf(NoticeKind kind, string folder) => (kind, Folder(folder)) switch
    {
        (NoticeKind.NoVideo, "ru") => "Видео пока нет — попробуй через минуту",
        (NoticeKind.NoVideo, "fr") => "Pas de vidéo pour l’instant, réessayez dans une minute",
        (NoticeKind.NoVideo, "de") => "Gerade kein Video da – versuch es in einer Minute noch mal",
        (NoticeKind.NoVideo, "is") => "Ahora no hay vídeo, prueba dentro de un minuto",
        (NoticeKind.NoVideo, "pt") => "Nenhum vídeo agora, tente de novo em um minuto",
        (NoticeKind.NoVideo, _) => "No video right now, try again in a minute",
        (NoticeKind.NoBrowser, "ru") => "Не получилось открыть браузер",
        (NoticeKind.NoBrowser, "fr") => "Impossible d’ouvrir le navigateur",
        (NoticeKind.NoBrowser, "de") => "Der Browser ließ sich nicht öffnen",
        (NoticeKind.NoBrowser, "is") => "No se pudo abrir el navegador",
        (NoticeKind.NoBrowser, "pt") => "Não foi possível abrir o navegador",
        (NoticeKind.NoBrowser, _) => "Could not open the browser",
        _ => "",
    };

    /// <summary>The folder's own name, whatever path it is given as ("content/ru", "/ru").</summary>
    private static string Folder(string path) => path.TrimEnd('/').Split('/')[^1];
}
