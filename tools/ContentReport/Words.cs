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
/// the front of a word), warn-&lt;folder&gt;.txt (sections [time], [gambling], [money]),
/// gender-&lt;folder&gt;.txt (forms that give the reader a grammatical gender) and
/// accepted-&lt;folder&gt;.txt (words the spelling dictionary does not know but the texts may use:
/// names, sign forms). Lines starting with # are comments. Warn and gender entries are patterns
/// (see <see cref="Term"/>).</summary>
internal sealed class WordLists
{
    public HashSet<string> Stop { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Elisions { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Accepted { get; } = new(StringComparer.Ordinal);

    public List<Term> Warn { get; } = [];

    public List<Term> Gender { get; } = [];

    public List<string> Missing { get; } = [];

    /// <summary>Entries that are not a pattern (say, a lone "|"), with their file.</summary>
    public List<string> Unreadable { get; } = [];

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

        lists.ReadTerms(dataDir, $"warn-{folder}.txt", "other", lists.Warn);
        lists.ReadTerms(dataDir, $"gender-{folder}.txt", "gender", lists.Gender);
        return lists;
    }

    private void ReadTerms(string dataDir, string name, string section, List<Term> into)
    {
        foreach (var line in Read(dataDir, name))
        {
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                section = line[1..^1];
                continue;
            }

            var term = Term.Parse(section, line, Elisions);
            if (term is null)
            {
                Unreadable.Add($"{name}: {line}");
            }
            else
            {
                into.Add(term);
            }
        }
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

/// <summary>One way a word slot of a <see cref="Term"/> matches: the word itself, any word ending
/// with it (a leading *), any word beginning with it (a final *), any word containing it (both), or
/// any word at all (a lone *); with <see cref="Not"/> (a leading !) a word it matches is one the
/// slot refuses.</summary>
internal sealed record WordMatch(string Core, bool AnyStart, bool AnyEnd, bool Not = false)
{
    public bool Matches(string word) => (AnyStart, AnyEnd) switch
    {
        (false, false) => word == Core,
        (false, true) => word.StartsWith(Core, StringComparison.Ordinal),
        (true, false) => word.EndsWith(Core, StringComparison.Ordinal),
        _ => word.Contains(Core, StringComparison.Ordinal),
    };
}

/// <summary>A warning or gender pattern: a word or a phrase matched against the lower-case words
/// of a line. In each word, * at the end matches any ending ("invest*"), at the start any
/// beginning ("*л"), and a lone * any one word; a|b matches either ("prêt|prête"), and !c refuses
/// a word the rest would take ("*ла|!сначала"). The words are
/// split as the texts are, so a listed elided form is cut off ("d'argent" is "argent").</summary>
internal sealed record Term(string Section, string Text, IReadOnlyList<IReadOnlyList<WordMatch>> Slots)
{
    public static Term? Parse(string section, string text, IReadOnlyCollection<string> elisions)
    {
        var slots = new List<IReadOnlyList<WordMatch>>();
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!token.Contains('*', StringComparison.Ordinal) && !token.Contains('|', StringComparison.Ordinal) && !token.StartsWith('!'))
            {
                // A plain token may hold more than one word ("l'été," or "c'est-à-dire").
                slots.AddRange(Words.Split(token, elisions).Select(w => (IReadOnlyList<WordMatch>)[new WordMatch(w, false, false)]));
                continue;
            }

            var alternatives = new List<WordMatch>();
            foreach (var written in token.Split('|'))
            {
                var not = written.StartsWith('!');
                var alt = not ? written[1..] : written;
                if (alt == "*")
                {
                    alternatives.Add(new WordMatch("", true, true, not));
                    continue;
                }

                var anyStart = alt.StartsWith('*');
                var anyEnd = alt.EndsWith('*') && alt.Length > 1;
                var core = Words.Split(alt.Trim('*'), elisions);
                if (core.Count != 1)
                {
                    return null;
                }

                alternatives.Add(new WordMatch(core[0], anyStart, anyEnd, not));
            }

            if (alternatives.All(a => a.Not))
            {
                return null;
            }

            slots.Add(alternatives);
        }

        return slots.Count == 0 ? null : new Term(section, text, slots);
    }

    public bool MatchesAt(IReadOnlyList<string> words, int at)
    {
        if (at + Slots.Count > words.Count)
        {
            return false;
        }

        for (var i = 0; i < Slots.Count; i++)
        {
            var w = words[at + i];
            if (!Slots[i].Any(p => !p.Not && p.Matches(w)) || Slots[i].Any(p => p.Not && p.Matches(w)))
            {
                return false;
            }
        }

        return true;
    }
}
