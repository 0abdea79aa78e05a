/*
 * Exercises ContentCheck.Check from two sides: against the real content directory on disk, and
 * against an in-memory folder spoilt in one way at a time. The check gets its bytes through a
 * callback from relative path to content, where null means the file does not exist, so both sides
 * share the same entry point. The disk tests find the checkout through ContentRoot, while the
 * fault cases start from GoodFolder and let a delegate alter it.
 */
using Zodiac.Content;

namespace Zodiac.Tests;

/// <summary>The content check over the folders the app ships, and the faults it must report.</summary>
public class ContentFolderTests
{
    /// <summary>
    /// Climbs from the test binaries to the first ancestor holding both a content directory and
    /// Zodiac.sln. A content directory without the solution file beside it is passed over, and
    /// running out of parents throws.
    /// </summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(c) && File.Exists(Path.Combine(dir.FullName, "Zodiac.sln")))
            {
                return c;
            }
        }

        throw new DirectoryNotFoundException("content/ of the checkout");
    }

    private static byte[]? ReadFrom(string root, string relative)
    {
        var file = Path.Combine(root, relative);
        return File.Exists(file) ? File.ReadAllBytes(file) : null;
    }

    public static TheoryData<string> Folders()
    {
        var data = new TheoryData<string>();
        foreach (var f in Catalogue.Folders)
        {
            data.Add(f);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Folders))]
    public void Shipped_folder_passes_the_content_check(string folder)
    {
        var root = ContentRoot();
        // Checked first so that an absent folder gives one clear message instead of a problem for
        // its resources.
        Assert.True(Directory.Exists(Path.Combine(root, folder)), $"content/{folder} is missing");
        var problems = ContentCheck.Check(folder, rel => ReadFrom(root, rel));
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void Every_folder_holds_exactly_the_catalogue()
    {
        var root = ContentRoot();
        var expected = Catalogue.Entries.Select(e => e.Path.TrimStart('/') + (e.Kind == ResourceKind.Picture ? ".png" : ".txt"))
            .Order(StringComparer.Ordinal).ToArray();
        // Walks the directories found on disk, not Catalogue.Folders, so a stray directory is
        // compared too. A listed folder that is absent is caught by the test above.
        foreach (var folder in Directory.GetDirectories(root).Select(Path.GetFileName))
        {
            // Paths are made relative with forward slashes and sorted ordinally, as the expected
            // list is, so neither the platform's separator nor its listing order matters.
            var files = Directory.GetFiles(Path.Combine(root, folder!), "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(Path.Combine(root, folder!), f).Replace('\\', '/'))
                .Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(expected, files);
        }
    }

    /// <summary>
    /// Builds a new dictionary on each call, so a case that alters its copy cannot affect another.
    /// The picture is added by hand because the fixture supplies texts; the eight-byte PNG
    /// signature is enough for the check.
    /// </summary>
    private static Dictionary<string, byte[]> GoodFolder()
    {
        var r = new MemoryResources();
        Fixture.AddFolder(r, "en");
        var files = r.Texts.ToDictionary(kv => kv.Key + ".txt", kv => System.Text.Encoding.UTF8.GetBytes(kv.Value));
        files["en/море.png"] = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10];
        return files;
    }

    /// <summary>
    /// Each row holds a name, the change to make, and the resource, line and message part expected.
    /// Lines count from 0: a list cut to 11 names is reported at 10, its last line, and the bad
    /// bytes after "a" and "b" at 2. The line is null when the file itself is missing. A final LF
    /// is a fault in a facts file, where it opens an empty page, but its absence is a fault in the
    /// predictions.
    /// </summary>
    public static TheoryData<string, Action<Dictionary<string, byte[]>>, string, int?, string> Faults() => new()
    {
        { "missing", f => f.Remove("en/Keys.txt"), "en/Keys", null, "missing resource" },
        { "missing picture", f => f.Remove("en/море.png"), "en/море", null, "missing picture" },
        { "short", f => f["en/Znaki.txt"] = Bytes(Fixture.Lines(Fixture.SignNames.Take(11))), "en/Znaki", 10, "needs at least 12" },
        { "BOM", f => f["en/Flirt.txt"] = [0xEF, 0xBB, 0xBF, .. f["en/Flirt.txt"]], "en/Flirt", 0, "byte order mark" },
        { "CR LF", f => f["en/Money.txt"] = Bytes(Text(f["en/Money.txt"]).Replace("\n", "\r\n", StringComparison.Ordinal)), "en/Money", 0, "CR" },
        { "invalid UTF-8", f => f["en/Iskl.txt"] = [.. Bytes("a\nb\n"), 0xC3, 0x28, .. Bytes("\nc")], "en/Iskl", 2, "UTF-8" },
        { "duplicate", f => f["en/NameFact.txt"] = Bytes(Fixture.Lines(Enumerable.Repeat("Same", 12))), "en/NameFact", 1, "repeats line 0" },
        { "empty shown entry", f => f["en/Keys.txt"] = Bytes(Text(f["en/Keys.txt"]).Replace("en key 3", "", StringComparison.Ordinal)), "en/Keys", 3, "empty entry" },
        { "facts final LF", f => f["en/Факты/Рак.txt"] = [.. f["en/Факты/Рак.txt"], (byte)'\n'], "en/Факты/Рак", 12, "empty last page" },
        { "predictions without final LF", f => f["en/Ruzeravo.txt"] = Bytes("a\nb\nc"), "en/Ruzeravo", 2, "one LF" },
        { "trailing space", f => f["en/AnsDva.txt"] = Bytes("one \ntwo"), "en/AnsDva", 0, "space" },
    };

    private static byte[] Bytes(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    private static string Text(byte[] b) => System.Text.Encoding.UTF8.GetString(b);

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_check_reports_each_fault_with_its_resource_and_line(
        string name, Action<Dictionary<string, byte[]>> spoil, string resource, int? line, string what)
    {
        // Proves the unspoilt folder raises no problem, so whatever is reported below comes from
        // the change.
        Assert.Empty(ContentCheck.Check("en", rel => GoodFolder().GetValueOrDefault(rel)));
        var files = GoodFolder();
        spoil(files);
        var problems = ContentCheck.Check("en", rel => files.GetValueOrDefault(rel));
        // One matching problem is enough; a change may cause further reports without failing the
        // case.
        Assert.True(
            problems.Any(p => p.Resource == resource && p.Line == line && p.What.Contains(what, StringComparison.Ordinal)),
            $"{name}: " + string.Join("; ", problems));
    }
}
