namespace Zodiac.Host.Accessibility;

/// <summary>A text object's text as the bus's Text interface reads it: offsets count characters
/// (code points), and a text is cut into characters, words, sentences, lines or paragraphs.</summary>
public sealed class AccessibleText
{
    public enum Unit
    {
        Character,
        Word,
        Sentence,
        Line,
        Paragraph,
    }

    private readonly string[] _chars;

    public AccessibleText(string text)
    {
        _chars = [.. text.EnumerateRunes().Select(r => r.ToString())];
    }

    public int Length => _chars.Length;

    /// <summary>Characters from start to end; an end of -1 or past the text is the text's end.</summary>
    public string Slice(int start, int end)
    {
        if (end < 0 || end > _chars.Length)
        {
            end = _chars.Length;
        }

        start = Math.Clamp(start, 0, end);
        return string.Concat(_chars.AsSpan(start, end - start).ToArray());
    }

    public int CharacterAt(int offset) =>
        offset >= 0 && offset < _chars.Length ? char.ConvertToUtf32(_chars[offset], 0) : 0;

    /// <summary>The unit around an offset, or the one before or after it (which = -1, 0, 1); an
    /// empty range at the text's end when there is none.</summary>
    public (string Text, int Start, int End) Around(int offset, Unit unit, int which = 0)
    {
        var ranges = Ranges(unit);
        if (ranges.Count == 0)
        {
            return ("", 0, 0);
        }

        var i = ranges.FindIndex(r => offset >= r.Start && offset < r.End);
        if (i < 0)
        {
            i = offset < 0 ? 0 : ranges.Count - 1;
        }

        i += which;
        if (i < 0 || i >= ranges.Count)
        {
            return ("", _chars.Length, _chars.Length);
        }

        var (start, end) = ranges[i];
        return (Slice(start, end), start, end);
    }

    /// <summary>The units, each with what follows it up to the next (a word with its space, a
    /// line with its line end), so that they cover the whole text.</summary>
    private List<(int Start, int End)> Ranges(Unit unit)
    {
        var ranges = new List<(int, int)>();
        var start = 0;
        for (var i = 0; i < _chars.Length; i++)
        {
            var c = _chars[i];
            var next = i + 1 < _chars.Length ? _chars[i + 1] : "\n";
            var ends = unit switch
            {
                Unit.Character => true,
                Unit.Word => IsSpace(c) && !IsSpace(next),
                Unit.Sentence => (c is "." or "!" or "?" or "…" && IsSpace(next)) || (c == "\n" && next != "\n"),
                Unit.Line => c == "\n",
                _ => c == "\n" && next != "\n",
            };
            if (ends || i == _chars.Length - 1)
            {
                var end = i + 1;
                if (unit == Unit.Sentence)
                {
                    while (end < _chars.Length && IsSpace(_chars[end]))
                    {
                        end++;
                    }

                    i = end - 1;
                }

                ranges.Add((start, end));
                start = end;
            }
        }

        return ranges;
    }

    private static bool IsSpace(string c) => c.Length == 1 && char.IsWhiteSpace(c[0]);

    /// <summary>The unit of the bus's boundary numbers (char, word start and end, sentence start
    /// and end, line start and end) and of its granularity numbers (char, word, sentence, line,
    /// paragraph).</summary>
    public static Unit OfBoundary(uint boundary) => boundary switch
    {
        0 => Unit.Character,
        1 or 2 => Unit.Word,
        3 or 4 => Unit.Sentence,
        _ => Unit.Line,
    };

    public static Unit OfGranularity(uint granularity) => granularity switch
    {
        0 => Unit.Character,
        1 => Unit.Word,
        2 => Unit.Sentence,
        3 => Unit.Line,
        _ => Unit.Paragraph,
    };
}
