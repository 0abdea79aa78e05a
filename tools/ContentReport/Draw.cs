namespace Zodiac.ContentReport;

/// <summary>The day a reader first meets again a prediction already seen: the median day and the
/// day by which one reader in ten has (day 1 is the first day the sign is opened).</summary>
internal sealed record Repeat(int Median, int Tenth);

/// <summary>Simulates the app's daily draw for readers who open their own sign every day: each day
/// one line is drawn uniformly from every entry but the last of the prediction file, drawn again
/// while it equals the sign's stored prediction (unless no other line exists); on the very first
/// day nothing is stored yet. A paid redraw draws the same way against the prediction just shown.
/// Lines are compared by their text, as the app compares them.</summary>
internal static class Draw
{
    public const int Readers = 10_000;
    public const int Seed = 1;

    /// <summary>The first-repeat day over <paramref name="readers"/> simulated readers, with
    /// <paramref name="redraws"/> paid redraws each day after the day's prediction.</summary>
    public static Repeat FirstRepeat(IReadOnlyList<string> entries, int redraws, int readers = Readers, int seed = Seed)
    {
        var days = FirstRepeatDays(entries, redraws, readers, seed);
        return new Repeat(Percentile(days, 0.5), Percentile(days, 0.1));
    }

    /// <summary>Each simulated reader's first-repeat day, in order; empty when the file has no line
    /// to draw (one entry or none).</summary>
    public static int[] FirstRepeatDays(IReadOnlyList<string> entries, int redraws, int readers, int seed)
    {
        var drawable = entries.Count - 1;
        if (drawable < 1)
        {
            return [];
        }

        // Text ids: two equal lines are one prediction to the reader and to the app's comparison.
        var idOf = new Dictionary<string, int>(StringComparer.Ordinal);
        var ids = new int[drawable];
        for (var i = 0; i < drawable; i++)
        {
            ids[i] = idOf.TryGetValue(entries[i], out var id) ? id : idOf[entries[i]] = idOf.Count;
        }

        var onlyOne = idOf.Count == 1;
        var random = new Random(seed);
        var result = new int[readers];
        var seen = new HashSet<int>();
        for (var reader = 0; reader < readers; reader++)
        {
            seen.Clear();
            int? stored = null;
            for (var day = 1; ; day++)
            {
                var repeated = false;
                for (var k = 0; k <= redraws; k++)
                {
                    var index = random.Next(1, drawable + 1) - 1;
                    while (stored is not null && !onlyOne && ids[index] == stored)
                    {
                        index = random.Next(1, drawable + 1) - 1;
                    }

                    stored = ids[index];
                    repeated |= !seen.Add(ids[index]);
                }

                if (repeated)
                {
                    result[reader] = day;
                    break;
                }
            }
        }

        return result;
    }

    /// <summary>The nearest-rank percentile: the smallest value with at least the share
    /// <paramref name="q"/> of the values at or under it; 0 for no values.</summary>
    public static int Percentile(IReadOnlyList<int> values, double q)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.Order().ToArray();
        var rank = (int)Math.Ceiling(q * sorted.Length);
        return sorted[Math.Clamp(rank, 1, sorted.Length) - 1];
    }
}
