using System.Globalization;
using System.Text;
using Zodiac.Content;

namespace Zodiac.Desktop.Screen;

/// <summary>Text for the toolkit's labels, which read '/' as the start of a command: content is
/// shown literally by doubling it, and the app's bold markup becomes a font switch.</summary>
public static class ToolkitMarkup
{
    public static string Literal(string text) => text.Replace("/", "//", StringComparison.Ordinal);

    public static string Rich(string text, int size)
    {
        var sb = new StringBuilder(text.Length + 16);
        foreach (var run in RichText.Parse(text))
        {
            if (run.Bold)
            {
                sb.Append("/f[bold:").Append(size.ToString(CultureInfo.InvariantCulture)).Append(']')
                  .Append(Literal(run.Text)).Append("/fd");
            }
            else
            {
                sb.Append(Literal(run.Text));
            }
        }

        return sb.ToString();
    }
}
