/*
 * Runs the external hunspell program over a text and returns the distinct words it rejects.
 * Unknown first needs the program, a dictionary name for the folder and an installed dictionary;
 * if one is lacking it returns null with a reason that the caller can print. Otherwise it feeds
 * the text through standard input, collects the output and returns the words with a note on the
 * dictionary or on a failing exit code.
 */
using System.Diagnostics;

namespace Zodiac.ContentReport;

/// <summary>Asks hunspell which words of a folder's texts its dictionary does not know.</summary>
internal static class Spelling
{
    /// <summary>The dictionary names tried for each folder, in order (the Debian packages
    /// hunspell-ru, hunspell-en-us, hunspell-fr, hunspell-de-de, hunspell-es, hunspell-pt-br).</summary>
    private static readonly Dictionary<string, string[]> DictionaryNames = new()
    {
        ["ru"] = ["ru_RU"],
        ["en"] = ["en_US"],
        ["fr"] = ["fr_FR", "fr"],
        ["de"] = ["de_DE"],
        ["is"] = ["es_ES", "es"],
        ["pt"] = ["pt_BR"],
    };

    /// <summary>
    /// Searched in this order for each dictionary name.
    /// </summary>
    private static readonly string[] DictionaryDirs = ["/usr/share/hunspell", "/usr/share/myspell/dicts", "/usr/share/myspell"];

    /// <summary>The unknown words, or null with the reason when hunspell or the dictionary is not installed.</summary>
    public static (List<string>? Words, string Note) Unknown(string folder, string text)
    {
        var hunspell = FindOnPath("hunspell");
        if (hunspell is null)
        {
            return (null, "hunspell is not installed (apt-get install hunspell), spelling not checked");
        }

        if (!DictionaryNames.TryGetValue(folder, out var names))
        {
            return (null, $"no dictionary is known for the folder \"{folder}\", spelling not checked");
        }

        // The name takes precedence over the directory: for fr, "fr_FR" is tried in the listed
        // directories before "fr" is tried in any. The result has no extension, as hunspell's -d
        // expects, and both the .dic and .aff file must exist.
        var dic = names
            .SelectMany(n => DictionaryDirs.Select(d => Path.Combine(d, n)))
            .FirstOrDefault(p => File.Exists(p + ".dic") && File.Exists(p + ".aff"));
        if (dic is null)
        {
            return (null, $"no hunspell dictionary {string.Join(" or ", names)} is installed, spelling not checked");
        }

        // The input encoding is created without a byte order mark, which would otherwise arrive in
        // front of the first word.
        var start = new ProcessStartInfo(hunspell)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = new System.Text.UTF8Encoding(false),
            StandardOutputEncoding = System.Text.Encoding.UTF8,
        };
        // -l makes hunspell print only the misspelled words. ArgumentList passes each item as its
        // own argument, so a path with spaces needs no quoting.
        foreach (var a in new[] { "-i", "UTF-8", "-d", dic, "-l" })
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start) ?? throw new InvalidOperationException("hunspell did not start");
        // Both reads must start before the text is written. If hunspell filled an output pipe that
        // nobody reads, it would stop taking input and the write below would block for good.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardInput.Write(text);
        // Closing the input signals the end of the text; without it hunspell keeps waiting and
        // WaitForExit does not return.
        p.StandardInput.Close();
        p.WaitForExit();
        var words = output.Result
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            // Some dictionaries take a sentence's full stop as part of the word ("Date.").
            .Select(w => w.TrimEnd('.'))
            .Where(w => w.Length > 0)
            .Distinct(StringComparer.Ordinal)
            .ToList();
        // A non-zero exit code does not discard the words: they are returned with hunspell's error
        // text as the note, so the list may be incomplete.
        var note = p.ExitCode == 0 ? $"dictionary {Path.GetFileName(dic)}" : $"hunspell exited with {p.ExitCode}: {errors.Result.Trim()}";
        return (words, note);
    }

    /// <summary>
    /// The first PATH directory holding a file of exactly this name wins; an unset PATH gives null.
    /// </summary>
    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name))
            .FirstOrDefault(File.Exists);
}
