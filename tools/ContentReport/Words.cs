using System.Text.RegularExpressions;

namespace Zodiac.ContentReport;

/// <summary>Splits a text into lower-case words: runs of letters (and marks), joined by an inner
/// apostrophe or hyphen ("aujourd'hui", "что-то"). The bold markers and all other punctuation
/// fall away. A leading elided form listed in the folder's stop list ("l'", "qu'") is cut off, so
/// "l'amour" counts as "amour".</summary>
internal static partial class Words
{
    [GeneratedRegex(@"[\p{L}\p{M}]+(?:['\-][\p{L}\p{M}]+)*")]
    private static partial Regex WordPattern();

    public static string Normalize(string text) => text.Replace('’', '\'').Replace('ʼ', '\'').Replace('‑', '-');

    public static List<string> Split(string text, IReadOnlyCollection<string>? elisions = null)
    {
        var words = new List<string>();
        foreach (Match m in WordPattern().Matches(Normalize(text)))
        {
            var w = m.Value.ToLowerInvariant();
            if (elisions is not null)
            {
                var cut = w.IndexOf('\'', StringComparison.Ordinal);
                if (cut > 0 && elisions.Contains(w[..(cut + 1)]))
                {
                    w = w[(cut + 1)..];
                }
            }

            words.Add(w);
        }

        return words;
    }
}

/// <summary>The word lists of a folder, kept in tools/content-report.d/: stop-&lt;folder&gt;.txt (function
/// words left out of the word counts; an entry ending in an apostrophe is an elided form cut off
/// the front of a word), warn-&lt;folder&gt;.txt (sections [time], [gambling], [money]; an entry is a
/// word or a phrase, a final * matches any ending) and accepted-&lt;folder&gt;.txt (words the spelling
/// dictionary does not know but the texts may use: names, sign forms). Lines starting with # are
/// comments.</summary>
internal sealed class WordLists
{
    public HashSet<string> Stop { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Elisions { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Accepted { get; } = new(StringComparer.Ordinal);

    public List<WarnTerm> Warn { get; } = [];

    public List<string> Missing { get; } = [];

    public static WordLists Load(string dataDir, string folder)
    {
        var lists = new WordLists();
        foreach (var line in lists.Read(dataDir, $"stop-{folder}.txt"))
        {
            var w = Words.Normalize(line).ToLowerInvariant();
            (w.EndsWith('\'') ? lists.Elisions : lists.Stop).Add(w);
        }

        foreach (var line in lists.Read(dataDir, $"accepted-{folder}.txt"))
        {
            lists.Accepted.Add(Words.Normalize(line).ToLowerInvariant());
        }

        var section = "other";
        foreach (var line in lists.Read(dataDir, $"warn-{folder}.txt"))
        {
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                section = line[1..^1];
                continue;
            }

            var prefix = line.EndsWith('*');
            var words = Words.Split(prefix ? line[..^1] : line, lists.Elisions);
            if (words.Count > 0)
            {
                lists.Warn.Add(new WarnTerm(section, line, words, prefix));
            }
        }

        return lists;
    }

    private IEnumerable<string> Read(string dataDir, string name)
    {
        var path = Path.Combine(dataDir, name);
        if (!File.Exists(path))
        {
            Missing.Add(name);
            return [];
        }

        return File.ReadAllLines(path)
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'));
    }
}

/// <summary>A warning term: its words in order; with <see cref="Prefix"/> the last word matches any word it begins.</summary>
internal sealed record WarnTerm(string Section, string Text, IReadOnlyList<string> Words, bool Prefix)
{
    public bool MatchesAt(IReadOnlyList<string> words, int at)
    {
        if (at + Words.Count > words.Count)
        {
            return false;
        }

        for (var i = 0; i < Words.Count; i++)
        {
            var last = i == Words.Count - 1;
            var ok = last && Prefix
                ? words[at + i].StartsWith(Words[i], StringComparison.Ordinal)
                : words[at + i] == Words[i];
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }
}
