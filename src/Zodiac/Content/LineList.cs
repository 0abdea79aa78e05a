using System.Collections;

namespace Zodiac.Content;

/// <summary>The lines of a text resource: the whole text split at every LF and nothing else
/// stripped. A CR before an LF stays on its line, empty lines are entries, and a final LF gives
/// a last, empty entry. Reading past the end throws, which stops the operation at that step.</summary>
public sealed class LineList : IReadOnlyList<string>
{
    private readonly string[] _lines;

    private LineList(string[] lines) => _lines = lines;

    public static LineList Empty { get; } = new([]);

    public static LineList Split(string text) => new(text.Split('\n'));

    public int Count => _lines.Length;

    public string this[int index] =>
        (uint)index < (uint)_lines.Length
            ? _lines[index]
            : throw new ContentMissingException($"line {index} of a list of {_lines.Length}");

    public IEnumerator<string> GetEnumerator() => ((IEnumerable<string>)_lines).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _lines.GetEnumerator();
}

/// <summary>A text resource kept whole; it is split where it is used.</summary>
public sealed class TextResource(string path, string text)
{
    public string Path { get; } = path;

    public string text { get; } = text;
}

/// <summary>Content that an operation needs is not there: a resource that did not load, or a list
/// shorter than the operation reads.</summary>
public sealed class ContentMissingException(string what) : Exception($"content missing: {what}");

public static class TextResources
{
    /// <summary>The whole text of a resource that may not have loaded.</summary>
    public static string WholeText(this TextResource? resource, string what) =>
        resource?.text ?? throw new ContentMissingException($"resource {what} did not load");

    /// <summary>The text resource at a path split into lines; a resource that does not load stops the caller.</summary>
    public static LineList LoadLines(this Platform.IResourceLoader resources, string path) =>
        LineList.Split(resources.LoadText(path) ?? throw new ContentMissingException($"resource {path} did not load"));

    /// <summary>The resource split into lines, afresh at every call.</summary>
    public static LineList Lines(this TextResource? resource, string what) => LineList.Split(resource.WholeText(what));
}
