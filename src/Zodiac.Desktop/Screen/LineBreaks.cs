using System.Reflection;
using System.Text;
using FontStashSharp;
using FontStashSharp.RichText;
using Myra.Graphics2D.UI;

namespace Zodiac.Desktop.Screen;

/// <summary>Where the wrapped labels break their lines. The toolkit's text layout breaks after any
/// white space (the no-break space too) and after a full stop, so a line could end at "«" or
/// start with the space after a sentence. Here each wrapped label's text is broken beforehand at
/// ordinary spaces only, for the width and the face it is laid out with, the space at a break
/// dropped; the toolkit then finds every line fitting and breaks nowhere else (a single word
/// wider than the label is the only exception). Run after each layout: a label whose text, width
/// or face changed is broken again, and the page laid out once more.</summary>
public sealed class LineBreaks(Widget root)
{
    private static readonly FieldInfo? Layout = typeof(Label).GetField("_richText", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Label, Tuple<string, string>> Sources = [];

    private readonly Dictionary<Label, (string Source, string Broken, int Width, SpriteFontBase Font)> _done = new(ReferenceEqualityComparer.Instance);
    private readonly RichTextLayout _measure = new() { SupportsCommands = true };
    private List<Label>? _labels;

    /// <summary>Breaks the texts that need it; true when one changed (the page needs laying out again).</summary>
    public bool Apply()
    {
        _labels ??= [.. WidgetTree.Descendants(root).OfType<Label>().Where(l => l.Wrap)];
        var changed = false;
        foreach (var label in _labels)
        {
            var text = label.Text;
            var width = label.ActualBounds.Width;
            if (string.IsNullOrEmpty(text) || width <= 0 || label.Font is not { } font || !label.Visible)
            {
                continue;
            }

            var known = _done.TryGetValue(label, out var done);
            if (known && ReferenceEquals(text, done.Broken) && width == done.Width && ReferenceEquals(font, done.Font))
            {
                continue;
            }

            // The text set since the last break, or the one broken before (for a new width or face).
            var source = known && ReferenceEquals(text, done.Broken) ? done.Source : text;
            var broken = Break(source, font, width);
            if (broken == text)
            {
                // Already broken where it should be: the label's own text is what the next layout
                // finds, so the label is not broken again while nothing changes.
                broken = text;
            }

            _done[label] = (source, broken, width, font);
            if (!ReferenceEquals(broken, text))
            {
                label.Text = broken;
                Sources.AddOrUpdate(label, Tuple.Create(broken, source));
                changed = true;
            }
        }

        return changed;
    }

    /// <summary>The label's text as it was given, before it was broken into lines here (what a
    /// reader of the text wants, not where this width breaks it).</summary>
    public static string Unbroken(Label label) =>
        label.Text is { } text && Sources.TryGetValue(label, out var known) && ReferenceEquals(known.Item1, text) ? known.Item2 : label.Text ?? "";

    /// <summary>The toolkit's markup broken into lines no wider than the width, at ordinary spaces.</summary>
    public string Break(string markup, SpriteFontBase font, int width)
    {
        var result = new StringBuilder(markup.Length + 8);
        var paragraphs = markup.Split('\n');
        var openFont = "";
        for (var p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0)
            {
                result.Append('\n');
            }

            var line = new StringBuilder();
            var lineFont = openFont;
            foreach (var word in paragraphs[p].Split(' '))
            {
                if (line.Length == 0)
                {
                    line.Append(word);
                    continue;
                }

                if (Width(lineFont + line + " " + word, font) <= width)
                {
                    line.Append(' ').Append(word);
                    continue;
                }

                result.Append(line).Append('\n');
                lineFont = FontAtEnd(lineFont + line);
                line.Clear().Append(word);
            }

            result.Append(line);
            openFont = FontAtEnd(lineFont + line);
        }

        return result.ToString();
    }

    private int Width(string markup, SpriteFontBase font)
    {
        _measure.Font = font;
        _measure.Text = markup;
        return _measure.Measure(null).X;
    }

    /// <summary>The face switch still in force at the end of the markup ("/f[...]"), or "".</summary>
    private static string FontAtEnd(string markup)
    {
        var open = "";
        for (var i = 0; i < markup.Length - 1; i++)
        {
            if (markup[i] != '/')
            {
                continue;
            }

            if (markup[i + 1] == '/')
            {
                i++;
            }
            else if (markup[i + 1] == 'f')
            {
                if (i + 2 < markup.Length && markup[i + 2] == 'd')
                {
                    open = "";
                }
                else if (markup.IndexOf(']', i) is var end and > 0)
                {
                    open = markup[i..(end + 1)];
                }
            }
        }

        return open;
    }

    /// <summary>The lines as the toolkit laid the label's text out, as plain text (the window tests read them).</summary>
    public static List<string> DrawnLines(Label label)
    {
        var lines = new List<string>();
        if (Layout?.GetValue(label) is not RichTextLayout layout)
        {
            return lines;
        }

        foreach (var line in layout.Lines)
        {
            var sb = new StringBuilder();
            foreach (var chunk in line.Chunks)
            {
                if (chunk is TextChunk text)
                {
                    sb.Append(text.Text);
                }
                else
                {
                    sb.Append(' ');
                }
            }

            lines.Add(sb.ToString().TrimEnd('\n'));
        }

        return lines;
    }
}
