/*
 * Runs the content report in-process on temporary folders and checks its exit code and printed
 * text. The first test writes one five-line file under root/en, passes the root and folder name as
 * arguments, then matches the captured output section by section. The second names a folder that
 * does not exist and looks at the error writer instead. Each name carries a fresh GUID, so
 * parallel or repeated runs do not collide.
 */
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
        }
        finally
        {
            // The recursive flag is needed because the folder still holds en and its file.
            Directory.Delete(root, true);
        }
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
