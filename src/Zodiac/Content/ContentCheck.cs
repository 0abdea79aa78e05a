using System.Text;

namespace Zodiac.Content;

/// <summary>A fault in a content folder: the resource, the line (from 0) when there is one, and what is wrong.</summary>
public sealed record ContentProblem(string Resource, int? Line, string What)
{
    public override string ToString() => Line is int l ? $"{Resource}, line {l}: {What}" : $"{Resource}: {What}";
}

/// <summary>Checks that a content folder has every resource of the catalogue in the shape the app
/// reads it: present, UTF-8 without BOM, LF line ends, enough lines, no empty or repeated entry
/// where one would be shown, and the final LF only where it belongs.</summary>
public static class ContentCheck
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <param name="read">The bytes of a file under the content root ("en/Keys.txt"), or null when there is none.</param>
    public static List<ContentProblem> Check(string folder, Func<string, byte[]?> read)
    {
        var problems = new List<ContentProblem>();
        foreach (var entry in Catalogue.Entries)
        {
            var resource = folder + entry.Path;
            if (entry.Kind == ResourceKind.Picture)
            {
                var png = read(resource + ".png");
                if (png is null)
                {
                    problems.Add(new(resource, null, "missing picture"));
                }
                else if (png.Length < 8 || png[0] != 0x89 || png[1] != (byte)'P' || png[2] != (byte)'N' || png[3] != (byte)'G')
                {
                    problems.Add(new(resource, null, "not a PNG file"));
                }

                continue;
            }

            var bytes = read(resource + ".txt");
            if (bytes is null)
            {
                problems.Add(new(resource, null, "missing resource"));
                continue;
            }

            CheckText(resource, entry, bytes, problems);
        }

        return problems;
    }

    private static void CheckText(string resource, CatalogueEntry entry, byte[] bytes, List<ContentProblem> problems)
    {
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            problems.Add(new(resource, 0, "starts with a byte order mark"));
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException ex)
        {
            var at = Math.Max(0, ex.Index);
            var line = bytes.Take(Math.Min(at, bytes.Length)).Count(b => b == (byte)'\n');
            problems.Add(new(resource, line, "is not valid UTF-8"));
            return;
        }

        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Contains('\r'))
            {
                problems.Add(new(resource, i, "has a CR (line ends must be LF)"));
            }
            else if (lines[i].Length > 0 && char.IsWhiteSpace(lines[i][^1]))
            {
                problems.Add(new(resource, i, "ends in a space"));
            }
        }

        if (lines.Length < entry.MinLines)
        {
            problems.Add(new(resource, lines.Length - 1, $"has {lines.Length} lines, needs at least {entry.MinLines}"));
        }

        // The entries a user can see.
        var shown = entry.Use switch
        {
            LineUse.DrawnButLast => lines.Length - 1,
            LineUse.EveryLine => lines.Length,
            LineUse.QuestionBank => Math.Min(lines.Length, 80),
            _ => Math.Min(lines.Length, Math.Max(entry.MinLines, 1)),
        };

        if (entry.Use == LineUse.DrawnButLast && lines[^1].Length != 0)
        {
            problems.Add(new(resource, lines.Length - 1, "must end with one LF (its last entry is never drawn)"));
        }

        if (entry.Use == LineUse.EveryLine && lines[^1].Length == 0)
        {
            problems.Add(new(resource, lines.Length - 1, "ends with an LF, which adds an empty last page"));
        }

        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < shown; i++)
        {
            var line = lines[i];
            if (line.Length == 0)
            {
                problems.Add(new(resource, i, "empty entry where one is shown"));
                continue;
            }

            if (seen.TryGetValue(line, out var first))
            {
                problems.Add(new(resource, i, $"repeats line {first}"));
            }
            else
            {
                seen[line] = i;
            }
        }
    }
}
