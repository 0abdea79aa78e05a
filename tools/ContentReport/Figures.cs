using System.Text.RegularExpressions;

namespace Zodiac.ContentReport;

/// <summary>A word and the predictions it occurs in (or opens), out of all predictions.</summary>
internal sealed record Share(string Word, int Count, double Fraction);

/// <summary>Two predictions (lines from 1) and their similarity.</summary>
internal sealed record NearPair(int LineA, int LineB, double Similarity);

/// <summary>The length of the predictions in words: median, shortest, longest (and its line, from 1),
/// and how many are under and over the length the writers aim at.</summary>
internal sealed record Lengths(double Median, int Shortest, int Longest, int LongestLine, int Under, int Over, double MedianSentences);

/// <summary>The figures over the list of predictions.</summary>
internal static partial class Figures
{
    /// <summary>The predictions of a prediction file as the app draws them: every entry between
    /// LFs, but not the last one after the final LF.</summary>
    public static List<string> Predictions(string text)
    {
        var lines = text.Split('\n').ToList();
        if (lines.Count > 0 && lines[^1].Length == 0)
        {
            lines.RemoveAt(lines.Count - 1);
        }

        return lines;
    }

    /// <summary>The words that occur in the most predictions, each counted once per prediction; the
    /// stop words are left out.</summary>
    public static List<Share> TopWords(IReadOnlyList<List<string>> predictions, IReadOnlySet<string> stop, int take)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var words in predictions)
        {
            foreach (var w in words.Distinct())
            {
                if (!stop.Contains(w))
                {
                    counts[w] = counts.GetValueOrDefault(w) + 1;
                }
            }
        }

        return Ranked(counts, predictions.Count, take);
    }

    /// <summary>The first words of the predictions, every word counted (stop words too).</summary>
    public static List<Share> Openings(IReadOnlyList<List<string>> predictions, int take)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var words in predictions)
        {
            if (words.Count > 0)
            {
                counts[words[0]] = counts.GetValueOrDefault(words[0]) + 1;
            }
        }

        return Ranked(counts, predictions.Count, take);
    }

    /// <summary>The first two words of the predictions, as "first second"; a prediction of one word
    /// has no pair but still counts in the whole.</summary>
    public static List<Share> OpeningPairs(IReadOnlyList<List<string>> predictions, int take) =>
        Ranked(PairCounts(predictions), predictions.Count, take);

    /// <summary>How many predictions open with the same two words as at least one other prediction.</summary>
    public static int SharedOpeningPairs(IReadOnlyList<List<string>> predictions) =>
        PairCounts(predictions).Values.Where(c => c > 1).Sum();

    private static Dictionary<string, int> PairCounts(IReadOnlyList<List<string>> predictions)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var words in predictions)
        {
            if (words.Count > 1)
            {
                var pair = words[0] + " " + words[1];
                counts[pair] = counts.GetValueOrDefault(pair) + 1;
            }
        }

        return counts;
    }

    [GeneratedRegex(@"[^\p{L}\p{M}\s'’ʼ\-‑*]+")]
    private static partial Regex ClauseBreak();

    /// <summary>The stretches of a text between punctuation marks (the bold markers, apostrophes and
    /// hyphens are not breaks): a phrase or a form is looked for within one of them.</summary>
    public static string[] Clauses(string text) => ClauseBreak().Split(Words.Normalize(text));

    /// <summary>The phrases of <paramref name="minWords"/> to <paramref name="maxWords"/> words found
    /// in at least two predictions and in more than <paramref name="above"/> of them, each counted
    /// once per prediction. A phrase does not run across punctuation, and one that only ever occurs
    /// inside a longer listed phrase is left out for it ("un buen momento" when every one is "es un
    /// buen momento para"). Most frequent first, then the longer first.</summary>
    public static List<Share> StockPhrases(IReadOnlyList<string> predictions, double above, int minWords = 3, int maxWords = 6)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in predictions)
        {
            seen.Clear();
            foreach (var clause in Clauses(p))
            {
                var words = Words.Split(clause);
                for (var n = minWords; n <= maxWords; n++)
                {
                    for (var at = 0; at + n <= words.Count; at++)
                    {
                        var phrase = string.Join(' ', words.Skip(at).Take(n));
                        if (seen.Add(phrase))
                        {
                            counts[phrase] = counts.GetValueOrDefault(phrase) + 1;
                        }
                    }
                }
            }
        }

        var total = predictions.Count;
        var listed = counts.Where(kv => kv.Value >= 2 && (double)kv.Value / total > above)
            .ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
        // A phrase inside a listed longer one with the same count is that phrase: every occurrence of
        // it is inside the longer one. One word longer is enough to look at, since the counts of the
        // phrases in between lie between the two.
        var inside = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (phrase, count) in listed)
        {
            var cut = phrase.IndexOf(' ', StringComparison.Ordinal);
            var last = phrase.LastIndexOf(' ');
            foreach (var shorter in new[] { phrase[(cut + 1)..], phrase[..last] })
            {
                if (listed.TryGetValue(shorter, out var c) && c == count)
                {
                    inside.Add(shorter);
                }
            }
        }

        return listed.Where(kv => !inside.Contains(kv.Key))
            .OrderByDescending(kv => kv.Value)
            .ThenByDescending(kv => kv.Key.Count(ch => ch == ' '))
            .ThenBy(kv => kv.Key, StringComparer.Ordinal)
            .Select(kv => new Share(kv.Key, kv.Value, (double)kv.Value / total))
            .ToList();
    }

    [GeneratedRegex(@"[.!?…]+(?=[\s""»”’)*]|$)")]
    private static partial Regex SentenceEnd();

    /// <summary>The sentences of a text: the ends found (., !, ?, … before a space, a closing mark or
    /// the end), and one more when words follow the last end.</summary>
    public static int Sentences(string text)
    {
        var ends = SentenceEnd().Matches(text);
        var after = ends.Count == 0 ? text : text[(ends[^1].Index + ends[^1].Length)..];
        return ends.Count + (Words.Split(after).Count > 0 ? 1 : 0);
    }

    /// <summary>The predictions' lengths in words (as <see cref="Words.Split"/> counts them) against
    /// the range from <paramref name="least"/> to <paramref name="most"/> words.</summary>
    public static Lengths Length(IReadOnlyList<string> predictions, int least, int most)
    {
        if (predictions.Count == 0)
        {
            return new Lengths(0, 0, 0, 0, 0, 0, 0);
        }

        var counts = predictions.Select(p => Words.Split(p).Count).ToList();
        var longest = counts.Max();
        return new Lengths(
            Median(counts),
            counts.Min(),
            longest,
            counts.IndexOf(longest) + 1,
            counts.Count(c => c < least),
            counts.Count(c => c > most),
            Median(predictions.Select(Sentences).ToList()));
    }

    /// <summary>The middle value; for an even count the mean of the two middle ones.</summary>
    public static double Median(IReadOnlyList<int> values)
    {
        var sorted = values.Order().ToList();
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }

    private static List<Share> Ranked(Dictionary<string, int> counts, int total, int take) =>
        counts
            .OrderByDescending(kv => kv.Value)
            .ThenBy(kv => kv.Key, StringComparer.Ordinal)
            .Take(take)
            .Select(kv => new Share(kv.Key, kv.Value, total == 0 ? 0 : (double)kv.Value / total))
            .ToList();

    /// <summary>Every pair of predictions whose word similarity is above <paramref name="above"/>.</summary>
    public static List<NearPair> NearDuplicates(IReadOnlyList<List<string>> predictions, double above)
    {
        var pairs = new List<NearPair>();
        for (var i = 0; i < predictions.Count; i++)
        {
            for (var j = i + 1; j < predictions.Count; j++)
            {
                var a = predictions[i];
                var b = predictions[j];
                if (a.Count == 0 || b.Count == 0)
                {
                    continue;
                }

                // At least |n - m| edits are needed, so the similarity is at most min / max.
                if ((double)Math.Min(a.Count, b.Count) / Math.Max(a.Count, b.Count) <= above)
                {
                    continue;
                }

                var s = Similarity(a, b);
                if (s > above)
                {
                    pairs.Add(new NearPair(i + 1, j + 1, s));
                }
            }
        }

        return pairs;
    }

    /// <summary>1 − (words inserted, deleted or replaced to turn one into the other) ÷ (words in the
    /// longer one): 1 for the same words in the same order, 0.9 for one word changed in ten.</summary>
    public static double Similarity(IReadOnlyList<string> a, IReadOnlyList<string> b)
    {
        var longer = Math.Max(a.Count, b.Count);
        if (longer == 0)
        {
            return 1;
        }

        var prev = new int[b.Count + 1];
        var cur = new int[b.Count + 1];
        for (var j = 0; j <= b.Count; j++)
        {
            prev[j] = j;
        }

        for (var i = 1; i <= a.Count; i++)
        {
            cur[0] = i;
            for (var j = 1; j <= b.Count; j++)
            {
                var replace = prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1);
                cur[j] = Math.Min(replace, Math.Min(prev[j], cur[j - 1]) + 1);
            }

            (prev, cur) = (cur, prev);
        }

        return 1 - (double)prev[b.Count] / longer;
    }
}
