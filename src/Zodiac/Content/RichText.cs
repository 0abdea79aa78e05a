namespace Zodiac.Content;

/// <summary>The markup content may use in rich text labels: <c>**words**</c> are bold. Everything
/// else is shown as it stands; an unpaired <c>**</c> is shown literally.</summary>
public static class RichText
{
    public readonly record struct Run(string Text, bool Bold);

    public static IReadOnlyList<Run> Parse(string text)
    {
        var runs = new List<Run>();
        var pos = 0;
        while (pos < text.Length)
        {
            var open = text.IndexOf("**", pos, StringComparison.Ordinal);
            var close = open < 0 ? -1 : text.IndexOf("**", open + 2, StringComparison.Ordinal);
            if (open < 0 || close < 0)
            {
                runs.Add(new Run(text[pos..], false));
                break;
            }

            if (open > pos)
            {
                runs.Add(new Run(text[pos..open], false));
            }

            if (close > open + 2)
            {
                runs.Add(new Run(text[(open + 2)..close], true));
            }

            pos = close + 2;
        }

        return runs;
    }

    /// <summary>The text without its markup, as a reader sees it.</summary>
    public static string Plain(string text) => string.Concat(Parse(text).Select(r => r.Text));
}
