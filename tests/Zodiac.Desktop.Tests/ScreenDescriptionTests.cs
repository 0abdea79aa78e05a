/*
 * Checks ScreenDescription.Problems from both sides: an empty result for the shipped layout.xmmp
 * and bindings.json, and a named fault for broken copies. The broken copies are made in memory
 * from the shipped text and passed to the constructor, so nothing on disk changes. Problems gets
 * the Game type and the Components map to compare the description with.
 */
using System.Xml.Linq;
using Myra.Graphics2D.UI;
using Zodiac.Desktop.Screen;
using Zodiac.DevTools;
using Zodiac.Wheels;

namespace Zodiac.Desktop.Tests;

/// <summary>The screen description's check: the shipped layout and bindings fit the app; a missing id or a
/// wrong binding is named.</summary>
public class ScreenDescriptionTests
{
    /// <summary>
    /// The missing-id test depends on NewBehaviourScript being listed, as it expects the member
    /// NewBehaviourScript.circle to be named.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, Type> Components = new Dictionary<string, Type>
    {
        ["NewBehaviourScript"] = typeof(NewBehaviourScript),
        ["Sovmest"] = typeof(Sovmest),
        ["MakeScreenshotByMouseClick"] = typeof(MakeScreenshotByMouseClick),
    };

    [Fact]
    public void The_shipped_screen_description_fits_the_app()
    {
        var d = ScreenDescription.FromFolder(TestFolders.Assets());
        Assert.Empty(d.Problems(typeof(App.Game), Components));
    }

    [Fact]
    public void A_layout_without_some_ids_names_every_missing_one()
    {
        var assets = TestFolders.Assets();
        var xml = XDocument.Parse(File.ReadAllText(Path.Combine(assets, "layout.xmmp")));
        foreach (var id in new[] { "koleso", "name_test[3]", "vpered" })
        {
            // The control stays and loses just its Id. Single throws unless exactly one element
            // has the id, so an id renamed in the layout stops the test here.
            xml.Descendants().Single(e => (string?)e.Attribute("Id") == id).Attribute("Id")!.Remove();
        }

        var d = new ScreenDescription(xml.ToString(), File.ReadAllText(Path.Combine(assets, "bindings.json")));
        var problems = d.Problems(typeof(App.Game), Components);
        // The missing koleso must be reported for both of its users, the Game member and the wheel
        // script's member.
        Assert.Contains(problems, p => p.Contains("'koleso'", StringComparison.Ordinal) && p.Contains("Game.koleso", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("'koleso'", StringComparison.Ordinal) && p.Contains("NewBehaviourScript.circle", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("'name_test[3]'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("'vpered'", StringComparison.Ordinal) && p.Contains("BtnVpered", StringComparison.Ordinal));
    }

    [Fact]
    public void A_control_bound_to_an_unknown_operation_or_a_label_is_refused()
    {
        var assets = TestFolders.Assets();
        // The text must match to the space: if bindings.json words it differently, nothing is
        // replaced and the asserts below fail.
        var bindings = File.ReadAllText(Path.Combine(assets, "bindings.json"))
            .Replace("\"St\": \"CloseMenu\"", "\"St\": \"OpenEverything\", \"TxtData\": \"Back\"", StringComparison.Ordinal);
        var d = new ScreenDescription(File.ReadAllText(Path.Combine(assets, "layout.xmmp")), bindings);
        var problems = d.Problems(typeof(App.Game), Components);
        Assert.Contains(problems, p => p.Contains("OpenEverything", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("'TxtData' is a Label", StringComparison.Ordinal));
    }
}
