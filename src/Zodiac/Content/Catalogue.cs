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
    /// <summary>The twelve signs, Aries first: every per-sign list and folder has one entry each.</summary>
    public const int SignCount = 12;

    public static readonly string[] SignFileNames =
    [
        "Овен", "Телец", "Близнецы", "Рак", "Лев", "Дева", "Весы", "Скорпион", "Стрелец", "Козерог", "Водолей", "Рыбы",
    ];

    public static readonly string[] Folders = ["ru", "en", "fr", "de", "is", "pt"];

    public const string CompatibilityFolder = "/СОВМЕСТИМОСТЬ/";
    public const string FactsFolder = "/Факты/";
    public const string MorePicture = "/море";

    // The resource paths the controller loads; the list below and the loader both use these.
    public const string ZnakiFile = "/Znaki";
    public const string RuzeravoFile = "/Ruzeravo";
    public const string KeysFile = "/Keys";
    public const string NameFlirtFile = "/NameFlirt";
    public const string NameMoneyFile = "/NameMoney";
    public const string NameLostFile = "/NameLost";
    public const string NameFactFile = "/NameFact";
    public const string IntFile = "/Int";
    public const string NervFile = "/Nerv";
    public const string HitFile = "/Hit";
    public const string ExpFile = "/Exp";
    public const string DvaFile = "/Dva";
    public const string OptFile = "/Opt";
    public const string FlirtFile = "/Flirt";
    public const string MoneyFile = "/Money";
    public const string IsklFile = "/Iskl";
    public const string AnsExpFile = "/AnsExp";
    public const string AnsOptFile = "/AnsOpt";
    public const string AnsDvaFile = "/AnsDva";
    public const string AnsIntFile = "/AnsInt";
    public const string AnsNervFile = "/AnsNerv";
    public const string AnsHitFile = "/AnsHit";

    public static IReadOnlyList<CatalogueEntry> Entries { get; } = Build();

    private static List<CatalogueEntry> Build()
    {
        var e = new List<CatalogueEntry>
        {
            new(ZnakiFile, ResourceKind.Lines, SignCount),
            new(RuzeravoFile, ResourceKind.Lines, 3, LineUse.DrawnButLast),
            new(KeysFile, ResourceKind.Lines, 30),
            new(MorePicture, ResourceKind.Picture, 0),
        };
        for (var i = 0; i < SignCount; i++)
        {
            e.Add(new(CompatibilityFolder + SignFileNames[i], ResourceKind.WholeText, SignCount - i));
        }

        for (var i = 0; i < SignCount; i++)
        {
            e.Add(new(FactsFolder + SignFileNames[i], ResourceKind.WholeText, 2, LineUse.EveryLine));
        }

        e.Add(new(NameFlirtFile, ResourceKind.Lines, SignCount));
        e.Add(new(NameMoneyFile, ResourceKind.Lines, SignCount));
        e.Add(new(NameLostFile, ResourceKind.Lines, SignCount));
        e.Add(new(NameFactFile, ResourceKind.Lines, SignCount));
        foreach (var bank in new[] { IntFile, NervFile, HitFile, ExpFile, DvaFile, OptFile })
        {
            e.Add(new(bank, ResourceKind.WholeText, 80, LineUse.QuestionBank));
        }

        e.Add(new(FlirtFile, ResourceKind.WholeText, SignCount));
        e.Add(new(MoneyFile, ResourceKind.WholeText, SignCount));
        e.Add(new(IsklFile, ResourceKind.WholeText, SignCount));
        e.Add(new(AnsExpFile, ResourceKind.Lines, 3));
        e.Add(new(AnsOptFile, ResourceKind.Lines, 3));
        e.Add(new(AnsDvaFile, ResourceKind.Lines, 2));
        e.Add(new(AnsIntFile, ResourceKind.Lines, 2));
        e.Add(new(AnsNervFile, ResourceKind.Lines, 2));
        e.Add(new(AnsHitFile, ResourceKind.Lines, 3));
        return e;
    }
}
