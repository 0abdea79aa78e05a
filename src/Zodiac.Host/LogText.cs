using System.Globalization;
using System.Text;

namespace Zodiac.Host;

/// <summary>Outside text (an environment value, a path, an exception's message) put into a line
/// of the log: kept on its one line, so nothing in it can start a line of its own.</summary>
public static class LogText
{
    /// <summary>The text with every control character written as an escape (\n, \r, \t, \e, or
    /// \u{XXXX}), and a backslash as \\; everything else as it is.</summary>
    public static string OneLine(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        if (!text.Any(c => char.IsControl(c) || c is '\\' or '\u2028' or '\u2029' or '\u0085'))
        {
            return text;
        }

        var line = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            line.Append(c switch
            {
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\u001b' => "\\e",
                _ when char.IsControl(c) || c is '\u2028' or '\u2029' => "\\u{" + ((int)c).ToString("X4", CultureInfo.InvariantCulture) + "}",
                _ => c.ToString(),
            });
        }

        return line.ToString();
    }
}
