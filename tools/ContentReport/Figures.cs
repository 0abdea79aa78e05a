namespace Zodiac.ContentReport;

/// <summary>A word and the predictions it occurs in (or opens), out of all predictions.</summary>
internal sealed record Share(string Word, int Count, double Fraction);

/// <summary>Two predictions (lines from 1) and their similarity.</summary>
internal sealed record NearPair(int LineA, int LineB, double Similarity);

/// <summary>The figures over the list of predictions.</summary>
internal static class Figures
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
