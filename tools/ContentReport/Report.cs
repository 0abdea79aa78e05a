/*
 * Turns the command line into a list of content folders, prints a report for each and closes with
 * one summary line per folder. Run settles the options and paths and calls Folder, which reads the
 * text resources into one list and hands it to the steps for wording, gendered forms and spelling;
 * the prediction text goes to Predictions and Repeats as well. Each step writes its details to the
 * output at once and appends its part to a shared StringBuilder, so the order of the calls sets
 * the order of both. Findings change only what is printed, while the exit code depends on the
 * options and folders.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Zodiac.Content;

namespace Zodiac.ContentReport;

/// <summary>Prints, per content folder, the figures the writers work to: entries per resource,
/// the predictions' length, the most frequent words, opening words and opening word pairs of the
/// predictions with their shares, stock phrases, near-duplicate predictions, how soon a reader
/// meets a prediction again, wording to avoid, forms that give the reader a grammatical gender,
/// and the words the spelling dictionary does not know. It reports
/// and never fails, except when a folder cannot be read.</summary>
internal static class Report
{
    /// <summary>
    /// The limits are fractions and are compared with a strict "greater than": a word in exactly 40
    /// % of the predictions is not marked.
    /// </summary>
    public const double WordLimit = 0.40;
    public const double OpeningLimit = 0.10;
    /// <summary>
    /// Default for --similar; a pair must score above it, so one at exactly 0.8 is not listed.
    /// </summary>
    public const double NearDuplicateAbove = 0.8;
    public const double OpeningPairLimit = 0.15;
    /// <summary>
    /// Works together with the floor of two predictions in StockPhrases: among 400 predictions a
    /// phrase in 4 is exactly 1 % and stays out, one in 5 is listed; among 50 the floor decides,
    /// since a single prediction is already 2 %.
    /// </summary>
    public const double StockPhraseAbove = 0.01;
    /// <summary>
    /// Both ends of the range are allowed: 35 words is not under and 70 is not over.
    /// </summary>
    public const int LeastWords = 35;
    public const int MostWords = 70;

    private const string Usage =
        "usage: content-report [--content DIR] [--data DIR] [--top N] [--similar S] [FOLDER...]\n" +
        "  FOLDER is ru, en, fr, de, is or pt (a folder under --content, default content/) or a path to a\n" +
        "  folder whose name is one of those; without FOLDER all six are reported.";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Returns 0 when all the folders were found or help was asked for, 1 when at least one was not
    /// found, and 2 for an option it cannot use. Figures over a limit leave the code at 0.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        string? contentRoot = null;
        string? dataDir = null;
        var top = 10;
        var similarAbove = NearDuplicateAbove;
        var folders = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            // An option whose value is missing or out of range fails its "when" guard and drops to
            // the default case, so "--top 0" ends in the usage text and code 2. A case that
            // matches also steps i past the value, which would otherwise be taken for a folder.
            switch (args[i])
            {
                case "--content" when i + 1 < args.Length:
                    contentRoot = args[++i];
                    break;
                case "--data" when i + 1 < args.Length:
                    dataDir = args[++i];
                    break;
                case "--top" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    top = n;
                    i++;
                    break;
                // Parsed with the invariant culture, so the decimal point works whatever the
                // machine's settings; 0 and 1 themselves are refused.
                case "--similar" when i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var sim) && sim is > 0 and < 1:
                    similarAbove = sim;
                    i++;
                    break;
                case "-h" or "--help":
                    output.WriteLine(Usage);
                    return 0;
                default:
                    // Only a leading "--" is rejected here. Other arguments are taken as folders,
                    // and whether they exist is checked later, once the content root is known.
                    if (args[i].StartsWith("--", StringComparison.Ordinal))
                    {
                        errors.WriteLine(Usage);
                        return 2;
                    }

                    folders.Add(args[i]);
                    break;
            }
        }

        // Paths given on the command line win. Without them the checkout supplies the defaults,
        // and without a checkout they are relative to the current directory.
        var checkout = FindCheckout();
        contentRoot ??= checkout is null ? "content" : Path.Combine(checkout, "content");
        dataDir ??= checkout is null ? Path.Combine("tools", "content-report.d") : Path.Combine(checkout, "tools", "content-report.d");
        if (folders.Count == 0)
        {
            folders.AddRange(Catalogue.Folders);
        }

        var exit = 0;
        var summaries = new List<string>();
        foreach (var f in folders)
        {
            // A name under the content root wins over the same name in the current directory. An
            // absolute path passes the first test as it is, because Path.Combine drops the root in
            // front of it.
            var dir = Directory.Exists(Path.Combine(contentRoot, f)) ? Path.Combine(contentRoot, f) : f;
            if (!Directory.Exists(dir))
            {
                // A folder that is not there does not stop the others; the code stays 1 even if
                // all the later ones are read.
                errors.WriteLine($"content-report: cannot read the folder {f} (looked in {Path.GetFullPath(contentRoot)})");
                exit = 1;
                continue;
            }

            // Made absolute because Folder takes the language from the last part of the path and
            // reads through its parent: "." run inside content/fr becomes a path that ends in fr.
            summaries.Add(Folder(Path.GetFullPath(dir), dataDir, top, similarAbove, output));
        }

        if (summaries.Count > 0)
        {
            output.WriteLine("== summary ==");
            foreach (var s in summaries)
            {
                output.WriteLine(s);
            }
        }

        return exit;
    }

    /// <summary>
    /// Walks up from the current directory first and from the program's own directory second, so
    /// the checkout one stands in is preferred. Both the solution file and the word list folder
    /// must be there; null when no parent has the two.
    /// </summary>
    private static string? FindCheckout()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Zodiac.sln")) && Directory.Exists(Path.Combine(d.FullName, "tools", "content-report.d")))
                {
                    return d.FullName;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Rounds for display only: 0.125 gives "12.5 %". The limits are tested on the unrounded
    /// fraction, so 0.4004 prints as "40.0 %" and is still marked as over 40 %.
    /// </summary>
    private static string Pct(double fraction) => (fraction * 100).ToString("0.0", CultureInfo.InvariantCulture) + " %";

    /// <summary>Reports one folder and returns its summary line.</summary>
    private static string Folder(string dir, string dataDir, int top, double similarAbove, TextWriter o)
    {
        // This name chooses the word lists, the content check and the spelling language, and it
        // opens the summary line.
        var folder = Path.GetFileName(dir);
        var lists = WordLists.Load(dataDir, folder);
        o.WriteLine($"== {folder} ({dir}) ==");
        // Missing lists are reported and the run goes on with what was loaded.
        if (lists.Missing.Count > 0)
        {
            o.WriteLine($"word lists not found in {dataDir}: {string.Join(", ", lists.Missing)}");
        }

        foreach (var u in lists.Unreadable)
        {
            o.WriteLine($"word list entry left out (not a pattern): {u}");
        }

        // Entries per resource, as the app splits them.
        var texts = new List<(string Name, string[] Lines)>();
        var cells = new List<string>();
        string? predictionText = null;
        // Pictures have no lines to split, so they are left out of the cells and of the later text
        // steps.
        foreach (var entry in Catalogue.Entries.Where(e => e.Kind != ResourceKind.Picture))
        {
            var name = entry.Path.TrimStart('/');
            var file = Path.Combine(dir, name + ".txt");
            if (!File.Exists(file))
            {
                // Only the cell shows the gap: the resource is not added to texts, so the later
                // steps pass over it.
                cells.Add($"{name} missing");
                continue;
            }

            var text = File.ReadAllText(file, new UTF8Encoding(false));
            // The empty entry after a final LF is kept, so line i here is line i + 1 in an editor.
            // "a\nb\n" gives 3 entries, while Figures.Predictions gives 2 for the same text.
            var lines = text.Split('\n');
            texts.Add((name + ".txt", lines));
            var cell = $"{name} {lines.Length}";
            // The kind of use, not the file name, picks out the prediction text. It stays null
            // when that resource is missing, and Folder then skips the prediction figures.
            if (entry.Use == LineUse.DrawnButLast)
            {
                predictionText = text;
                cell += $" ({Figures.Predictions(text).Count} predictions)";
            }

            if (lines.Length < entry.MinLines)
            {
                cell += $" (< {entry.MinLines}!)";
            }

            cells.Add(cell);
        }

        o.WriteLine("entries per resource (split at LF; a final LF counts as one more, empty, entry):");
        // Three cells to a row, each padded to 36 characters. A longer cell is not cut; it pushes
        // the rest of its row to the right.
        for (var i = 0; i < cells.Count; i += 3)
        {
            o.WriteLine("  " + string.Concat(cells.Skip(i).Take(3).Select(c => c.PadRight(36))).TrimEnd());
        }

        // The check asks for files by a path from the parent of the folder, and gets the raw bytes
        // rather than the decoded text; null tells it that a file is not there.
        var problems = ContentCheck.Check(folder, rel =>
        {
            var p = Path.Combine(Path.GetDirectoryName(dir)!, rel);
            return File.Exists(p) ? File.ReadAllBytes(p) : null;
        });
        // These line numbers start at 0, while the lists printed further down start at 1.
        o.WriteLine(problems.Count == 0 ? "content check: no problems" : $"content check: {problems.Count} problems (lines from 0):");
        foreach (var p in problems)
        {
            o.WriteLine($"  {p}");
        }

        var summary = new StringBuilder($"{folder}: ");
        if (predictionText is null)
        {
            o.WriteLine("no Ruzeravo.txt: no prediction figures");
            summary.Append("no predictions");
        }
        else
        {
            // The two steps get different views of the same text: the figures leave out the empty
            // entry after a final LF, and Repeats gets the whole split with it.
            Predictions(Figures.Predictions(predictionText), lists, top, similarAbove, o, summary);
            Repeats(predictionText.Split('\n'), o, summary);
        }

        // These three run over all the texts that were read, so they still report when there are
        // no predictions.
        Warnings(texts, lists, o, summary);
        Gendered(texts, lists, o, summary);
        Spell(folder, texts, lists, o, summary);
        o.WriteLine();
        return summary.ToString();
    }

    private static void Predictions(List<string> predictions, WordLists lists, int top, double similarAbove, TextWriter o, StringBuilder summary)
    {
        // One word list per prediction, in the same order, empty ones included, so an index means
        // the same prediction in both lists. This split uses the elision list; Length and
        // StockPhrases split the text themselves without it, so their word counts can differ from
        // these.
        var words = predictions.Select(p => Words.Split(p, lists.Elisions)).ToList();
        o.WriteLine($"predictions: {predictions.Count}");
        summary.Append(CultureInfo.InvariantCulture, $"{predictions.Count} predictions");

        // An empty list gives all zeros instead of failing in the minimum or median.
        var length = Figures.Length(predictions, LeastWords, MostWords);
        o.WriteLine($"words per prediction: median {Num(length.Median)} (shortest {length.Shortest}, longest {length.Longest} at line {length.LongestLine}); " +
            $"{length.Under} under {LeastWords}, {length.Over} over {MostWords}; sentences per prediction: median {Num(length.MedianSentences)}");
        summary.Append(CultureInfo.InvariantCulture, $"; median {Num(length.Median)} words ({length.Under} under {LeastWords}, {length.Over} over {MostWords})");

        var topWords = Figures.TopWords(words, lists.Stop, top);
        o.WriteLine($"most frequent words (share of predictions containing the word; stop words left out; limit {Pct(WordLimit)}):");
        foreach (var s in topWords)
        {
            o.WriteLine($"  {s.Word,-20} {s.Count,4}  {Pct(s.Fraction),7}{(s.Fraction > WordLimit ? "  OVER THE LIMIT" : "")}");
        }

        var openings = Figures.Openings(words, top);
        o.WriteLine($"most frequent opening words (share of predictions starting with the word; limit {Pct(OpeningLimit)}):");
        foreach (var s in openings)
        {
            o.WriteLine($"  {s.Word,-20} {s.Count,4}  {Pct(s.Fraction),7}{(s.Fraction > OpeningLimit ? "  OVER THE LIMIT" : "")}");
        }

        var topFive = openings.Take(5).Sum(s => s.Fraction);
        o.WriteLine($"  the top five opening words start {Pct(topFive)} of the predictions");
        var pairsOpening = Figures.OpeningPairs(words, top);
        // Counts predictions, not pairs: if three open with one pair, two with another and one
        // with a third, the result is 3 + 2 = 5. Among 20 predictions that is 25 %, over the 15 %
        // limit. The list above is cut to top, but this count is not.
        var shared = Figures.SharedOpeningPairs(words);
        // Without the test for zero, an empty list would give 0 / 0, which is NaN for doubles.
        var sharedShare = predictions.Count == 0 ? 0 : (double)shared / predictions.Count;
        o.WriteLine("most frequent opening word pairs (share of predictions starting with the two words):");
        foreach (var s in pairsOpening)
        {
            o.WriteLine($"  {s.Word,-28} {s.Count,4}  {Pct(s.Fraction),7}");
        }

        o.WriteLine($"  {shared} predictions ({Pct(sharedShare)}) share their first two words with another one (limit {Pct(OpeningPairLimit)})" +
            (sharedShare > OpeningPairLimit ? "  OVER THE LIMIT" : ""));

        var overWords = topWords.Count(s => s.Fraction > WordLimit);
        var overOpenings = openings.Count(s => s.Fraction > OpeningLimit);
        // The lists come ranked, so entry 0 is the most frequent and a tie goes to the lower word
        // in ordinal order. The test for length keeps the index valid when no words were found.
        if (topWords.Count > 0)
        {
            summary.Append(CultureInfo.InvariantCulture, $"; top word {topWords[0].Word} {Pct(topWords[0].Fraction)} ({overWords} over {Pct(WordLimit)})");
        }

        if (openings.Count > 0)
        {
            summary.Append(CultureInfo.InvariantCulture, $"; top opening {openings[0].Word} {Pct(openings[0].Fraction)} ({overOpenings} over {Pct(OpeningLimit)}, top five {Pct(topFive)})");
        }

        if (pairsOpening.Count > 0)
        {
            summary.Append(CultureInfo.InvariantCulture, $"; top opening pair \"{pairsOpening[0].Word}\" {Pct(pairsOpening[0].Fraction)}");
        }

        summary.Append(CultureInfo.InvariantCulture, $"; shared opening pairs {Pct(sharedShare)}{(sharedShare > OpeningPairLimit ? " (over " + Pct(OpeningPairLimit) + ")" : "")}");

        // Takes the texts and not the split words, because the punctuation that ends a clause is
        // gone after the split. This list is printed whole, whatever --top says.
        var phrases = Figures.StockPhrases(predictions, StockPhraseAbove);
        o.WriteLine($"stock phrases (3 to 6 words in more than {Pct(StockPhraseAbove)} of the predictions, within a clause; the longest form shown): {phrases.Count}");
        foreach (var s in phrases)
        {
            o.WriteLine($"  {s.Word,-40} {s.Count,4}  {Pct(s.Fraction),7}");
        }

        summary.Append(CultureInfo.InvariantCulture, $"; {phrases.Count} stock phrases over {Pct(StockPhraseAbove)}");

        // Compares each prediction with all the later ones, so the work grows with the square of
        // the list: 365 predictions make 66,430 pairs. The length test in NearDuplicates drops
        // many unequal pairs before the costly word comparison.
        var pairs = Figures.NearDuplicates(words, similarAbove);
        o.WriteLine($"near-duplicate predictions (word similarity above {similarAbove.ToString(CultureInfo.InvariantCulture)}: 1 - word edits / words of the longer; lines from 1): {pairs.Count}");
        // The sort is stable, so pairs of equal similarity stay in line order.
        foreach (var p in pairs.OrderByDescending(p => p.Similarity))
        {
            o.WriteLine($"  {p.LineA} ~ {p.LineB} ({p.Similarity.ToString("0.00", CultureInfo.InvariantCulture)})");
            // LineA and LineB start at 1, hence the - 1 to index the list.
            o.WriteLine($"    {p.LineA}: {predictions[p.LineA - 1]}");
            o.WriteLine($"    {p.LineB}: {predictions[p.LineB - 1]}");
        }

        summary.Append(CultureInfo.InvariantCulture, $"; {pairs.Count} near-duplicate pairs");
    }

    private static void Repeats(string[] entries, TextWriter o, StringBuilder summary)
    {
        // Both runs get the same entries and differ only in the second argument, reported as the
        // paid redraws a day, so the gap between the figures shows what a redraw does to repeats.
        var plain = Draw.FirstRepeat(entries, 0);
        var paid = Draw.FirstRepeat(entries, 1);
        o.WriteLine($"first repeat of one's own sign ({Draw.Readers} simulated readers opening their sign daily, seed {Draw.Seed}; day 1 is the first day): " +
            $"median day {plain.Median}, one reader in ten by day {plain.Tenth}; with one paid redraw a day: median day {paid.Median}, one in ten by day {paid.Tenth}");
        summary.Append(CultureInfo.InvariantCulture, $"; first repeat day {plain.Median} (10 %: {plain.Tenth}), with a redraw {paid.Median} (10 %: {paid.Tenth})");
    }

    private static void Gendered(List<(string Name, string[] Lines)> texts, WordLists lists, TextWriter o, StringBuilder summary)
    {
        var found = new List<string>();
        foreach (var (name, lines) in texts)
        {
            for (var i = 0; i < lines.Length; i++)
            {
                // Each clause is split and searched alone, so a form of several words cannot match
                // across a comma or full stop. The context shown with a hit ends at the clause
                // too.
                var hits = Figures.Clauses(lines[i]).SelectMany(c => GenderedForms(Words.Split(c, lists.Elisions), lists.Gender)).ToList();

                if (hits.Count > 0)
                {
                    // One item per line with all its hits, so the count below is of lines and not
                    // of forms.
                    found.Add($"  {name}:{i + 1} {string.Join(", ", hits)}");
                }
            }
        }

        o.WriteLine($"gendered forms for the reader (lines with a form from the gender list, in any file; lines from 1): {found.Count}");
        foreach (var f in found)
        {
            o.WriteLine(f);
        }

        summary.Append(CultureInfo.InvariantCulture, $"; {found.Count} lines with gendered forms");
    }

    /// <summary>Every place in the words of a clause where a gender form is found, shown in context;
    /// a place inside one already found is left out.</summary>
    internal static List<string> GenderedForms(List<string> words, IReadOnlyList<Term> terms)
    {
        // Marks the words already claimed by a hit. Terms are tried in list order and any overlap
        // with a claimed word drops the later match: after a three-word form at 1 to 3, a one-word
        // form at 2 and a two-word form at 3 are both left out. The order of the gender list
        // therefore decides which form is shown.
        var taken = new bool[words.Count];
        var hits = new List<string>();
        foreach (var t in terms)
        {
            for (var at = 0; at < words.Count; at++)
            {
                if (t.MatchesAt(words, at) && !taken.Skip(at).Take(t.Slots.Count).Any(x => x))
                {
                    // Relies on MatchesAt being true only where all the slots fit in the clause;
                    // Array.Fill throws when the range runs past the end.
                    Array.Fill(taken, true, at, t.Slots.Count);
                    hits.Add(InContext(words, at, t.Slots.Count));
                }
            }
        }

        return hits;
    }

    /// <summary>The matched words in brackets with up to two words either side.</summary>
    private static string InContext(List<string> words, int at, int count)
    {
        // For the words a b c d e f g with the match at 3 and count 1, from is 1 and to is 6,
        // which gives "…b c [d] e f…". The ellipsis appears only on a side where words were cut
        // off.
        var from = Math.Max(0, at - 2);
        var to = Math.Min(words.Count, at + count + 2);
        return (from > 0 ? "…" : "") + string.Join(' ', words[from..at]) + (from < at ? " " : "") + "[" + string.Join(' ', words[at..(at + count)]) + "]" +
            (at + count < to ? " " : "") + string.Join(' ', words[(at + count)..to]) + (to < words.Count ? "…" : "");
    }

    /// <summary>
    /// One decimal is enough for a median of whole numbers, which can only end in .0 or .5: 42
    /// prints as "42" and 42.5 as "42.5".
    /// </summary>
    private static string Num(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    private static void Warnings(List<(string Name, string[] Lines)> texts, WordLists lists, TextWriter o, StringBuilder summary)
    {
        var found = new List<(string Section, string Where, string Term, string Line)>();
        foreach (var (name, lines) in texts)
        {
            for (var i = 0; i < lines.Length; i++)
            {
                // The whole line is split at once, not clause by clause as for the gendered forms,
                // so a term may match across punctuation.
                var words = Words.Split(lines[i], lists.Elisions);
                // A prediction is shown all day, so time of day matters there only.
                var terms = lists.Warn
                    .Where(t => t.Section != "time" || name == "Ruzeravo.txt")
                    .Where(t => Enumerable.Range(0, words.Count).Any(at => t.MatchesAt(words, at)))
                    .ToList();
                // One item per section and line: a line with two terms of one section and one of
                // another gives two items, the first naming both its terms. The total therefore
                // counts a line once for each section it touches.
                foreach (var section in terms.Select(t => t.Section).Distinct())
                {
                    var which = string.Join(", ", terms.Where(t => t.Section == section).Select(t => t.Text));
                    found.Add((section, $"{name}:{i + 1}", which, lines[i]));
                }
            }
        }

        o.WriteLine($"wording to look at (time of day in the predictions; gambling and directive money anywhere; lines from 1): {found.Count}");
        // Grouped by section; the stable sort keeps file and line order within each.
        foreach (var f in found.OrderBy(f => f.Section, StringComparer.Ordinal))
        {
            var excerpt = f.Line.Length > 90 ? f.Line[..90] + "…" : f.Line;
            o.WriteLine($"  {f.Section,-8} {f.Where} [{f.Term}] {excerpt}");
        }

        summary.Append(CultureInfo.InvariantCulture, $"; {found.Count} wording warnings");
    }

    private static void Spell(string folder, List<(string Name, string[] Lines)> texts, WordLists lists, TextWriter o, StringBuilder summary)
    {
        // The bold markers go first, so a word that is partly bold is checked as one word. Joining
        // with LF keeps the last word of a line apart from the first of the next.
        var all = string.Join('\n', texts.SelectMany(t => t.Lines)).Replace("**", "", StringComparison.Ordinal);
        var (unknown, note) = Spelling.Unknown(folder, all);
        // Null means the check could not be made, and the note is printed in its place; an empty
        // result instead goes on and reports 0 unknown words.
        if (unknown is null)
        {
            o.WriteLine($"spelling: {note}");
            summary.Append("; spelling not checked");
            return;
        }

        // Words are normalised and lower-cased before the lookup, so an accepted entry has to be
        // in that form to match. The two counts add up to the whole: 12 unknown with 5 accepted
        // leaves 7.
        var accepted = unknown.Count(w => lists.Accepted.Contains(Words.Normalize(w).ToLowerInvariant()));
        var left = unknown.Where(w => !lists.Accepted.Contains(Words.Normalize(w).ToLowerInvariant())).ToList();
        o.WriteLine($"spelling ({note}): {left.Count} unknown words ({accepted} more are in accepted-{folder}.txt):");
        foreach (var w in left.OrderBy(w => w, StringComparer.Ordinal))
        {
            // The word must not touch another letter or combining mark, so "art" is not counted
            // inside "part". Unlike \b, this lets a digit or underscore stand next to it. Escape
            // keeps characters such as a full stop literal.
            var pattern = new Regex(@"(?<![\p{L}\p{M}])" + Regex.Escape(w) + @"(?![\p{L}\p{M}])");
            var count = 0;
            string? first = null;
            foreach (var (name, lines) in texts)
            {
                for (var i = 0; i < lines.Length; i++)
                {
                    var n = pattern.Count(lines[i]);
                    if (n > 0)
                    {
                        count += n;
                        first ??= $"{name}:{i + 1}";
                    }
                }
            }

            // The search runs on the lines with their bold markers, so a word broken by ** is not
            // found there and shows 0 and "?".
            o.WriteLine($"  {w,-24} {count,3}×  first at {first ?? "?"}");
        }

        summary.Append(CultureInfo.InvariantCulture, $"; {left.Count} unknown words");
    }
}
