namespace Zodiac.Content;

public enum ResourceKind
{
    /// <summary>Split into lines at load.</summary>
    Lines,

    /// <summary>Kept whole; split where it is used.</summary>
    WholeText,

    Picture,
}

/// <summary>How the lines of a resource are shown, which decides what the content check asks of it.</summary>
public enum LineUse
{
    /// <summary>Lines read by index; a final LF adds an unread entry.</summary>
    Indexed,

    /// <summary>Predictions: every line but the last is drawn, so the file ends with one LF.</summary>
    DrawnButLast,

    /// <summary>One page per line: every entry is shown, so there is no final LF.</summary>
    EveryLine,

    /// <summary>Question bank: groups of four lines.</summary>
    QuestionBank,
}

public sealed record CatalogueEntry(string Path, ResourceKind Kind, int MinLines, LineUse Use = LineUse.Indexed);

/// <summary>Every resource of a content folder, in load order. Paths follow the folder and carry no
/// extension; the Cyrillic folder and file names are the same in every language.</summary>
public static class Catalogue
{
    /// <summary>Sign names as they name the per-sign resources, in sign-index order.</summary>
    public static readonly string[] SignFileNames =
    [
        "Овен", "Телец", "Близнецы", "Рак", "Лев", "Дева", "Весы", "Скорпион", "Стрелец", "Козерог", "Водолей", "Рыбы",
    ];

    public static readonly string[] Folders = ["ru", "en", "fr", "de", "is", "pt"];

    public const string CompatibilityFolder = "/СОВМЕСТИМОСТЬ/";
    public const string FactsFolder = "/Факты/";
    public const string MorePicture = "/море";

    public static IReadOnlyList<CatalogueEntry> Entries { get; } = Build();

    private static List<CatalogueEntry> Build()
    {
        var e = new List<CatalogueEntry>
        {
            new("/Znaki", ResourceKind.Lines, 12),
            new("/Ruzeravo", ResourceKind.Lines, 3, LineUse.DrawnButLast),
            new("/Keys", ResourceKind.Lines, 30),
            new(MorePicture, ResourceKind.Picture, 0),
        };
        for (var i = 0; i < 12; i++)
        {
            e.Add(new(CompatibilityFolder + SignFileNames[i], ResourceKind.WholeText, 12 - i));
        }

        for (var i = 0; i < 12; i++)
        {
            e.Add(new(FactsFolder + SignFileNames[i], ResourceKind.WholeText, 2, LineUse.EveryLine));
        }

        e.Add(new("/NameFlirt", ResourceKind.Lines, 12));
        e.Add(new("/NameMoney", ResourceKind.Lines, 12));
        e.Add(new("/NameLost", ResourceKind.Lines, 12));
        e.Add(new("/NameFact", ResourceKind.Lines, 12));
        foreach (var bank in new[] { "/Int", "/Nerv", "/Hit", "/Exp", "/Dva", "/Opt" })
        {
            e.Add(new(bank, ResourceKind.WholeText, 80, LineUse.QuestionBank));
        }

        e.Add(new("/Flirt", ResourceKind.WholeText, 12));
        e.Add(new("/Money", ResourceKind.WholeText, 12));
        e.Add(new("/Iskl", ResourceKind.WholeText, 12));
        e.Add(new("/AnsExp", ResourceKind.Lines, 3));
        e.Add(new("/AnsOpt", ResourceKind.Lines, 3));
        e.Add(new("/AnsDva", ResourceKind.Lines, 2));
        e.Add(new("/AnsInt", ResourceKind.Lines, 2));
        e.Add(new("/AnsNerv", ResourceKind.Lines, 2));
        e.Add(new("/AnsHit", ResourceKind.Lines, 3));
        return e;
    }
}
