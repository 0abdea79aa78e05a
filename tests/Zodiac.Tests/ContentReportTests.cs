using System.Text.RegularExpressions;
using Zodiac.ContentReport;

namespace Zodiac.Tests;

/// <summary>The writers' report over a tiny folder whose figures are known by hand.</summary>
public class ContentReportTests
{
    [Fact]
    public void Reports_the_shares_the_near_duplicates_and_the_wording_of_a_small_folder()
    {
        var root = Path.Combine(Path.GetTempPath(), "content-report-" + Guid.NewGuid().ToString("N"));
        var en = Path.Combine(root, "en");
        Directory.CreateDirectory(en);
        try
        {
            // Five predictions and the final LF. Lines 1 and 4 differ in one word of thirteen.
            File.WriteAllText(Path.Combine(en, "Ruzeravo.txt"),
                "Today a quiet talk opens a door you did not expect at all.\n" +
                "Today your patience pays off in a small way.\n" +
                "A call from an old friend brings **today** a smile.\n" +
                "Today a quiet talk opens a window you did not expect at all.\n" +
                "Someone thinks of you this evening with warmth.\n");
            var output = new StringWriter();
            var errors = new StringWriter();

            var exit = Report.Run(["--content", root, "en"], output, errors);

            var text = output.ToString();
            Assert.Equal(0, exit);
            Assert.Contains("predictions: 5\n", text, StringComparison.Ordinal);
            // "today" is in four predictions (once in bold) and opens three of them.
            Assert.Matches(new Regex(@"words \(share.*\n\s+today\s+4\s+80\.0 %\s+OVER THE LIMIT"), text);
            Assert.Matches(new Regex(@"opening words.*\n\s+today\s+3\s+60\.0 %\s+OVER THE LIMIT\n\s+a\s+1\s+20\.0 %\s+OVER THE LIMIT\n\s+someone\s+1\s+20\.0 %"), text);
            Assert.Matches(new Regex(@"near-duplicate predictions.*: 1\n\s+1 ~ 4 \(0\.92\)"), text);
            Assert.Matches(new Regex(@"time\s+Ruzeravo\.txt:5 \[this evening, evening\*\]"), text);
            // 13, 9, 10, 13 and 8 words; lines 1 and 4 open with "today a" and share two six-word runs.
            Assert.Contains("words per prediction: median 10 (shortest 8, longest 13 at line 1); 5 under 35, 0 over 70; sentences per prediction: median 1", text, StringComparison.Ordinal);
            Assert.Matches(new Regex(@"opening word pairs.*\n\s+today a\s+2\s+40\.0 %"), text);
            Assert.Contains("2 predictions (40.0 %) share their first two words with another one (limit 15.0 %)  OVER THE LIMIT", text, StringComparison.Ordinal);
            Assert.Matches(new Regex(@"stock phrases.*: 2\n\s+today a quiet talk opens a\s+2\s+40\.0 %\n\s+you did not expect at all\s+2\s+40\.0 %\n"), text);
            Assert.Matches(new Regex(@"first repeat of one's own sign.*: median day \d+, one reader in ten by day \d+; with one paid redraw a day"), text);
            Assert.Matches(new Regex(@"en: 5 predictions; median 10 words \(5 under 35, 0 over 70\);.*shared opening pairs 40\.0 % \(over 15\.0 %\); 2 stock phrases over 1\.0 %;.*first repeat day \d+ \(10 %: \d+\), with a redraw \d+ \(10 %: \d+\);.*0 lines with gendered forms"), text);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Lists_the_gendered_forms_of_every_file_from_the_folders_list()
    {
        var root = Path.Combine(Path.GetTempPath(), "content-report-" + Guid.NewGuid().ToString("N"));
        var fr = Path.Combine(root, "fr");
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(fr);
        Directory.CreateDirectory(data);
        try
        {
            File.WriteAllText(Path.Combine(data, "stop-fr.txt"), "l'\nqu'\n");
            File.WriteAllText(Path.Combine(data, "gender-fr.txt"),
                "# comment\n[être]\nvous êtes prêt|prête\nsoyez le|la premier|première\nje suis *é|*ée\nmal|\n");
            File.WriteAllText(Path.Combine(fr, "Ruzeravo.txt"),
                "Vous êtes prête pour un pas de plus. Soyez le premier à sourire.\n" +
                "Vous êtes prêts ? Non : vous êtes, prête, un peu.\n" +
                "Le prêt est lourd.\n");
            File.WriteAllText(Path.Combine(fr, "Int.txt"), "Je suis allé voir\nJe suis là");

            var output = new StringWriter();
            Assert.Equal(0, Report.Run(["--content", root, "--data", data, "fr"], output, new StringWriter()));

            var text = output.ToString();
            // "prêts" and a form cut by a comma are not the listed forms; the entry "mal|" is not a pattern.
            Assert.Contains("word list entry left out (not a pattern): gender-fr.txt: mal|", text, StringComparison.Ordinal);
            Assert.Contains("gendered forms for the reader (lines with a form from the gender list, in any file; lines from 1): 2\n" +
                "  Ruzeravo.txt:1 [vous êtes prête] pour un…, [soyez le premier] à sourire\n" +
                "  Int.txt:1 [je suis allé] voir\n", text, StringComparison.Ordinal);
            Assert.Contains("; 2 lines with gendered forms", text, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("vous êtes prêt|prête", "Vous êtes prête.", true)]
    [InlineData("vous êtes prêt|prête", "Vous êtes prêtes.", false)]
    [InlineData("invest*", "Investir sans hâte", true)]
    [InlineData("ты *л|*ла", "Ты сделал это", true)]
    [InlineData("ты *л|*ла|!сначала", "ты сначала", false)]
    [InlineData("ты *л|*ла|!сначала", "ты смогла", true)]
    [InlineData("sei * freund", "Sei dein Freund", true)]
    [InlineData("sei * freund", "Sei Freund", false)]
    [InlineData("*stein*", "Edelsteine", true)]
    [InlineData("jeu d'argent", "un jeu d’argent", true)]
    public void A_pattern_matches_the_words_it_describes(string pattern, string text, bool matches)
    {
        var elisions = new HashSet<string>(StringComparer.Ordinal) { "d'" };
        var term = Term.Parse("gender", pattern, elisions);
        Assert.NotNull(term);
        var words = Words.Split(text, elisions);
        Assert.Equal(matches, Enumerable.Range(0, words.Count).Any(at => term.MatchesAt(words, at)));
    }

    [Theory]
    [InlineData("|")]
    [InlineData("!a")]
    [InlineData("a **")]
    public void An_entry_that_is_not_a_pattern_is_refused(string pattern) =>
        Assert.Null(Term.Parse("gender", pattern, new HashSet<string>()));

    public static TheoryData<string[], string[]> PhraseCases => new()
    {
        // In two of three lines: listed in its longest form only.
        { ["It is a good day to rest.", "It is a good day to sing.", "Nothing else."], ["it is a good day to (2)"] },
        // Twice in one line is one line: not a stock phrase.
        { ["Than you think, than you think.", "Other words here."], [] },
        // A run across punctuation is not a phrase.
        { ["We go home. Now we sing.", "They go home. Now they sing."], [] },
        // The shorter phrase is kept when it also occurs outside the longer one.
        { ["More than you think today.", "More than you think now.", "Less than you think."], ["than you think (3)", "more than you think (2)"] },
        // Bold markers are not punctuation.
        { ["A **small step** counts.", "A small step counts too."], ["a small step counts (2)"] },
    };

    [Theory]
    [MemberData(nameof(PhraseCases))]
    public void Stock_phrases_are_runs_of_three_to_six_words_in_more_than_one_line(string[] predictions, string[] expected)
    {
        var found = Figures.StockPhrases(predictions, 0.01).Select(s => $"{s.Word} ({s.Count})");
        Assert.Equal(expected, found);
    }

    [Theory]
    [InlineData("One. Two! Three? Four", 4)]
    [InlineData("Wait… then go.", 2)]
    [InlineData("**Bold.** Plain.", 2)]
    [InlineData("«Вот так.» И всё", 2)]
    [InlineData("v1.2 is out", 1)]
    [InlineData("", 0)]
    public void Sentences_end_at_a_full_stop_before_a_space_or_the_end(string text, int sentences) =>
        Assert.Equal(sentences, Figures.Sentences(text));

    [Fact]
    public void Lengths_give_the_median_the_extremes_and_the_lines_outside_the_range()
    {
        var length = Figures.Length(["one two three", "one two three four five six", "one", "one two"], least: 2, most: 5);
        Assert.Equal(new Lengths(2.5, 1, 6, 2, 1, 1, 1), length);
    }

    [Fact]
    public void Shared_opening_pairs_count_every_line_whose_pair_occurs_twice()
    {
        var words = new[] { "The moon is near.", "The moon rises.", "The sun sets.", "Alone", "Alone" }
            .Select(p => Words.Split(p)).ToList();
        Assert.Equal(2, Figures.SharedOpeningPairs(words));
        Assert.Equal(new Share("the moon", 2, 0.4), Figures.OpeningPairs(words, 1)[0]);
    }

    public static TheoryData<string[], int, int, int> RepeatCases => new()
    {
        // One line: the second day shows it again; a paid redraw on the first day shows it again.
        { ["A", ""], 0, 2, 2 },
        { ["A", ""], 1, 1, 1 },
        // Two lines alternate (a draw never repeats the stored one): day 3, or day 2 with a redraw.
        { ["A", "B", ""], 0, 3, 3 },
        { ["A", "B", ""], 1, 2, 2 },
        // Equal texts are one prediction; the last entry is never drawn.
        { ["A", "A", ""], 0, 2, 2 },
        { ["A", "B"], 0, 2, 2 },
        { [""], 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(RepeatCases))]
    public void The_first_repeat_follows_the_apps_draw(string[] entries, int redraws, int median, int tenth) =>
        Assert.Equal(new Repeat(median, tenth), Draw.FirstRepeat(entries, redraws, readers: 500));

    [Fact]
    public void With_many_lines_the_first_repeat_comes_near_the_birthday_bound()
    {
        // 100 lines, none drawn twice in a row: the chance of no repeat by day d is the product of
        // (100 - k) / 99 for k = 1 .. d - 2, which is 0.50 at day 13 and 0.86 at day 7.
        var entries = Enumerable.Range(0, 100).Select(i => $"line {i}").Append("").ToArray();
        var plain = Draw.FirstRepeat(entries, 0);
        var paid = Draw.FirstRepeat(entries, 1);
        Assert.InRange(plain.Median, 12, 14);
        Assert.InRange(plain.Tenth, 6, 8);
        Assert.InRange(paid.Median, 6, 8);
        Assert.True(paid.Tenth <= plain.Tenth);
    }

    [Fact]
    public void A_folder_that_cannot_be_read_is_the_one_failure()
    {
        var errors = new StringWriter();
        var exit = Report.Run(["--content", Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N")], new StringWriter(), errors);
        Assert.Equal(1, exit);
        Assert.Contains("cannot read the folder", errors.ToString(), StringComparison.Ordinal);
    }
}
