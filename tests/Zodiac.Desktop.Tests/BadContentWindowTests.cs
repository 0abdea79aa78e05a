/*
 * Checks how the desktop app copes with damaged content by driving real windows, one per entry in
 * Cases. Each case gets a temporary root from RootWith, with its own copy of the English content,
 * so the cases can run side by side without sharing a spoiled file. Run starts the app on that
 * root, walks it through the horoscope and facts pages, quits it and reads its error output. The
 * single test collects the failures of the cases and reports them together.
 */
using System.Text;

namespace Zodiac.Desktop.Tests;

/// <summary>The real app over a copy of the English folder with one fault, found through
/// ZODIAC_ROOT: it starts, the pages it can still show work, and it exits cleanly.</summary>
[Collection("real window")]
public class BadContentWindowTests
{

    /// <summary>
    /// Climbs from the folder of the test binaries towards the drive's root and takes the first
    /// folder that holds both the solution file and content/; running out of parents throws.
    /// </summary>
    private static string Checkout()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zodiac.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the checkout");
    }

    /// <summary>A root with content/en copied and assets/ linked; the fault is applied to the copy.</summary>
    internal static string RootWith(Action<string> spoil)
    {
        // Copying goes file by file and creates subfolders as needed, which also creates the root
        // itself before the link to assets/ is made in it. That link points at the checkout's own
        // assets, so a fault must write only below the folder it is given.
        var checkout = Checkout();
        var root = Path.Combine(Path.GetTempPath(), "zodiac-root-" + Guid.NewGuid().ToString("N"));
        var en = Path.Combine(root, "content", "en");
        foreach (var file in Directory.GetFiles(Path.Combine(checkout, "content", "en"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(en, Path.GetRelativePath(Path.Combine(checkout, "content", "en"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        Directory.CreateSymbolicLink(Path.Combine(root, "assets"), Path.Combine(checkout, "assets"));
        spoil(en);
        return root;
    }

    /// <summary>
    /// LoadStops expects an empty menu caption and "stopped:" in the error output; PredictionShown
    /// expects TxtOtvetGor to be visible once the wheel is accepted. Both are compared for
    /// equality, so an unexpected success fails too.
    /// </summary>
    public sealed record Case(string Name, Action<string> Spoil, bool LoadStops, bool PredictionShown);

    private static readonly Case[] Cases =
    [
        new("empty more-apps picture", en => File.WriteAllBytes(Path.Combine(en, "море.png"), []), LoadStops: false, PredictionShown: true),
        new("missing predictions", en => File.Delete(Path.Combine(en, "Ruzeravo.txt")), LoadStops: true, PredictionShown: false),
        new("sign names with BOM, CR LF and invalid UTF-8", en =>
        {
            // ReadAllText drops a byte order mark if there is one, so the file ends up with
            // exactly one. At the end, 0xC3 opens a two-byte sequence that 0x28, an opening
            // bracket, can't complete, which makes the UTF-8 invalid.
            var file = Path.Combine(en, "Znaki.txt");
            var text = File.ReadAllText(file).Replace("\n", "\r\n", StringComparison.Ordinal);
            File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text), 0xC3, 0x28]);
        }, LoadStops: false, PredictionShown: true),
        new("empty facts of Taurus", en => File.WriteAllBytes(Path.Combine(en, "Факты", "Телец.txt"), []), LoadStops: false, PredictionShown: true),
    ];

    private static void Run(Case c)
    {
        var root = RootWith(c.Spoil);
        using var app = new RealWindow(env: new Dictionary<string, string> { ["ZODIAC_ROOT"] = root, ["ZODIAC_AD_FILL"] = "0" });
        var menu = app.Read();
        Assert.True(c.LoadStops == (menu.Texts["TxtToady"].Length == 0), $"{c.Name}: menu caption '{menu.Texts["TxtToady"]}'");

        // The horoscope of Taurus: the prediction, or the page the stopped step left, with back.
        app.ClickControl("St");
        app.WaitFor(s => s.Visible.Contains("dalee"), $"{c.Name}: the horoscope wheel");
        Thread.Sleep(900);
        app.DragMiddle(420, 555);
        // The label gets its text only once a sign is picked, so this wait shows that the drag was
        // taken before dalee is clicked.
        app.WaitFor(s => s.Texts["znak"].Length > 0, $"{c.Name}: a sign on the wheel");
        app.ClickControl("dalee");
        // Waits for the wheel to go rather than for the prediction to come: with the predictions
        // missing, the latter would never happen and the wait would time out.
        var answer = app.WaitFor(s => !s.Visible.Contains("dalee"), $"{c.Name}: the wheel accepted");
        Assert.True(c.PredictionShown == answer.Visible.Contains("TxtOtvetGor"), $"{c.Name}: prediction shown: {string.Join(",", answer.Visible)}");
        app.ClickControl("back");
        app.WaitFor(s => s.Visible.Contains("St"), $"{c.Name}: the menu");

        // The facts of Taurus (the wheel kept its angle).
        app.ClickControl("_2018");
        app.WaitFor(s => s.Visible.Contains("dalee"), $"{c.Name}: the facts wheel");
        Thread.Sleep(900);
        // The end differs from the start by 1 here, against 135 on the first wheel, because the
        // wheel already stands at the sign and only has to be touched for the label to fill.
        app.DragMiddle(420, 421);
        app.WaitFor(s => s.Texts["znak"].Length > 0, $"{c.Name}: a sign on the wheel");
        app.ClickControl("dalee");
        app.WaitFor(s => s.Mode == "FactPages", $"{c.Name}: the facts");
        app.ClickControl("back");
        app.WaitFor(s => s.Visible.Contains("exit"), $"{c.Name}: the menu");
        app.ClickControl("exit");
        Assert.True(app.WaitForExit(10_000), $"{c.Name}: the app did not quit");
        Assert.True(app.ExitCode == 0, $"{c.Name}: exit code {app.ExitCode}: {app.Errors}");
        Assert.DoesNotContain("Unhandled exception", app.Errors, StringComparison.Ordinal);
        // Checked after the exit, and in both directions: a case that should load fully must not
        // report a stopped step.
        Assert.True(c.LoadStops == app.Errors.Contains("stopped:", StringComparison.Ordinal), $"{c.Name}: stderr: {app.Errors}");
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void The_app_survives_bad_content_and_shows_what_it_can()
    {
        // An exception leaving the loop body would keep Parallel.ForEach from starting further
        // cases, so each is caught and noted under its case's name. The list is shared between
        // threads, hence the lock.
        var failures = new List<string>();
        Parallel.ForEach(Cases, new ParallelOptions { MaxDegreeOfParallelism = 4 }, c =>
        {
            try
            {
                Run(c);
            }
            catch (Exception ex)
            {
                lock (failures)
                {
                    failures.Add($"{c.Name}: {ex.Message}");
                }
            }
        });
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }
}
