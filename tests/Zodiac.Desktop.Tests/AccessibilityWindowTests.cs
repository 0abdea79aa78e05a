/*
 * Runs the app in a real window on a private accessibility bus and checks that what a client reads
 * there agrees with the app's own state. xUnit creates the class anew for each test, so each gets
 * its own bus, and the app, a using local, is closed before Dispose takes that bus down. The tests
 * wait on two views: app.WaitFor for the app's state and _bus.WaitForTree for the accessible tree.
 * A change seen in one need not have reached the other yet, so both are polled before anything is
 * asserted.
 */
using Zodiac.Host.Accessibility;
using Node = Zodiac.Desktop.Tests.AccessibilityBus.Node;

namespace Zodiac.Desktop.Tests;

/// <summary>The app as a screen reader meets it: on a private accessibility bus, read and driven
/// through pyatspi.</summary>
[Collection("real window")]
public sealed class AccessibilityWindowTests : IDisposable
{
    private static readonly Dictionary<string, string> NoAds = new() { ["ZODIAC_AD_FILL"] = "0" };

    private readonly AccessibilityBus _bus = new();

    public void Dispose() => _bus.Dispose();

    /// <summary>
    /// A given env replaces NoAds instead of adding to it, which is how the interstitial test gets
    /// its ads.
    /// </summary>
    private RealWindow Start(string lang = "en_US.UTF-8", IDictionary<string, string>? env = null) =>
        new(lang, env: _bus.Environment(env ?? NoAds));

    /// <summary>
    /// Single is a check as well: it throws unless the app has exactly one frame.
    /// </summary>
    private static Node Window(Node app) => app.Children.Single(c => c.Role == "frame");

    [Theory]
    [InlineData("en_US.UTF-8", "en")]
    [InlineData("de_DE.UTF-8", "de")]
    public void Every_menu_button_is_a_push_button_named_as_shown_at_its_place_on_the_screen(string lang, string folder)
    {
        using var app = Start(lang);
        // Waits for a caption as well as the bounds, because the expected names and places below
        // are taken from this state.
        var shown = app.WaitFor(s => s.Bounds.ContainsKey("privacy") && s.Texts["TxtToady"].Length > 0, "the main menu");
        var tree = _bus.WaitForTree(app.Pid, t => t.Find("privacy") is not null, "the main menu on the bus");
        var names = AccessibleNames.For(folder);

        Assert.Equal(("application", shown.Texts["bannerTxt1"]), (tree.Role, tree.Name));
        var window = Window(tree);
        Assert.Equal(shown.Texts["bannerTxt1"], window.Name);
        Assert.Contains("active", window.States);

        // Control ids with their expected names. Entries with a caption are compared with the text
        // on the screen, so the same test serves both languages; the others take their names from
        // AccessibleNames.
        var expected = new Dictionary<string, string>
        {
            ["St"] = shown.Texts["TxtToady"],
            ["_2018"] = shown.Texts["TxtFact"],
            ["btnTest"] = shown.Texts["TxtTest"],
            ["Like"] = shown.Texts["TxtInteres"],
            ["langButton"] = names.Language,
            ["rateButton"] = names.Rate,
            ["exit"] = names.Quit,
            ["More"] = names.MoreApps,
            ["privacy"] = names.Privacy,
        };
        // Only the window's place is needed here; the sizes come from the controls' bounds.
        var (x, y, _, _) = app.Geometry();
        foreach (var (id, name) in expected)
        {
            // Looks among the window's direct children, so a button nested deeper or listed twice
            // fails the test.
            var button = window.Children.Single(c => c.Id == id);
            Assert.Equal(("push button", name), (button.Role, button.Name));
            // The button may have further states, such as focused, but must have these.
            Assert.Superset(new HashSet<string> { "showing", "visible", "enabled", "sensitive", "focusable" }, button.States);
            Assert.Equal(["click"], button.Actions);

            // On the screen: the control's place in the window, moved by the window's place.
            var b = shown.Bounds[id];
            // A control at 20, 300 with size 200 by 60, in a window at 100, 50, must report 120,
            // 350, 200, 60.
            Assert.Equal([b[0] + x, b[1] + y, b[2], b[3]], button.Extents);
        }

        // Every push button shown has a name (none is only a picture).
        Assert.All(tree.All().Where(n => n.Role == "push button"), n => Assert.NotEqual("", n.Name));

        // At another size and scale the extents follow the page's new place.
        app.Resize(760, 820);
        // The changed width of the entry shows that the layout has followed the resize; without
        // this wait the old bounds could be taken as the expected ones.
        var resized = app.WaitFor(s => s.Bounds.TryGetValue("St", out var b) && b[2] != shown.Bounds["St"][2], "the menu at the new size");
        // Read again, since the window's place may have changed with its size.
        var (rx, ry, _, _) = app.Geometry();
        var st = resized.Bounds["St"];
        int[] expectedExtents = [st[0] + rx, st[1] + ry, st[2], st[3]];
        // Polled until equal, as the bus may still report the old place for a moment.
        _bus.WaitForTree(app.Pid, t => t.Find("St")?.Extents.SequenceEqual(expectedExtents) == true, "the extents at the new size");
    }

    /// <summary>
    /// Goes from the menu to the prediction through accessible actions alone, with no pointer or
    /// key, and checks each step in the app's state or on the bus.
    /// </summary>
    [Fact]
    public void A_press_opens_the_wheel_its_action_turns_it_and_the_prediction_reads_as_text()
    {
        using var app = Start();
        _bus.WaitForTree(app.Pid, t => t.Find("St") is not null, "the main menu on the bus");
        Assert.True(_bus.Ask(app.Pid, "do", "St").GetProperty("done").GetBoolean());

        // The wheel starts after a delay, so the mode alone does not show that it can be turned.
        var page = app.WaitFor(s => s.Mode == "HoroscopeSign" && s.WheelsRunning.Contains("NewBehaviourScript"), "the running wheel");
        var wheelPage = _bus.WaitForTree(app.Pid, t => t.Find("koleso") is not null, "the wheel on the bus");
        var wheel = wheelPage.Find("koleso")!;
        Assert.Equal("slider", wheel.Role);
        Assert.Equal(["increment", "decrement"], wheel.Actions);
        // The caption may span several lines, while the window's name is one line: the lines are
        // trimmed, blank ones dropped and the rest joined with single spaces.
        Assert.Equal(string.Join(' ', page.Texts["TxtChoose"].Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)), Window(wheelPage).Name);
        // The menu must leave the tree when the wheel's page replaces it, or a reader could still
        // reach its entries.
        Assert.Null(wheelPage.Find("St"));

        // One sign on, as the Down key turns it.
        _bus.Ask(app.Pid, "do", "koleso", "increment");
        var turned = app.WaitFor(s => s.NumberZnak == 1, "the wheel one sign on");
        // The slider's value is the sign index, from 0 to 11, and its value text is the name shown
        // in the wheel's caption.
        var taurus = _bus.WaitForTree(app.Pid, t => t.Find("koleso")?.Value == 1, "the value of the turned wheel").Find("koleso")!;
        Assert.Equal(turned.Texts["znak"], taurus.ValueText);

        // Setting the value turns the shorter way round: from Taurus to Aries, one sign back.
        _bus.Ask(app.Pid, "set", "koleso", "0");
        app.WaitFor(s => s.NumberZnak == 0, "the wheel one sign back");
        _bus.Ask(app.Pid, "do", "koleso", "increment");
        app.WaitFor(s => s.NumberZnak == 1, "the wheel on Taurus again");

        _bus.Ask(app.Pid, "do", "dalee");
        var answer = app.WaitFor(s => s.Mode == "HoroscopeAnswer" && s.Visible.Contains("TxtOtvetGor"), "the prediction");
        var prediction = _bus.WaitForTree(app.Pid, t => t.Find("TxtOtvetGor") is { Text.Length: > 0 }, "the prediction on the bus").Find("TxtOtvetGor")!;
        // One text object carries both labels, with a blank line between them, so a reader gets
        // the heading and the prediction together.
        Assert.Equal(("text", answer.Texts["TxtData"] + "\n\n" + answer.Texts["TxtOtvetGor"]), (prediction.Role, prediction.Text));
        // Ties the text to the wheel: index 1 was chosen, and the run is in English.
        Assert.StartsWith("Taurus", prediction.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void An_interstitial_is_a_dialog_whose_close_works_by_action_once_its_countdown_allows()
    {
        // The countdown is set to 8 s to leave time for reading the tree while the ad cannot be
        // closed yet.
        using var app = Start(env: new Dictionary<string, string> { ["ZODIAC_AD_CLOSE_SECONDS"] = "8" });
        _bus.WaitForTree(app.Pid, t => t.Find("_2018") is not null, "the main menu on the bus");
        _bus.Ask(app.Pid, "do", "_2018");
        app.WaitFor(s => s.Mode == "FactSign" && s.WheelsRunning.Contains("NewBehaviourScript"), "the facts' wheel");
        _bus.Ask(app.Pid, "do", "koleso", "increment");
        app.WaitFor(s => s.NumberZnak == 1, "a sign on the wheel");
        _bus.Ask(app.Pid, "do", "dalee");
        app.WaitFor(s => s.Mode == "FactPages" && s.Visible.Contains("vpered"), "the facts");

        // The 7th forward press of the run shows the interstitial.
        for (var press = 1; press <= 7; press++)
        {
            // The last press also waits for a loaded ad, because it is the one that has to show
            // it.
            app.WaitFor(s => s.Overlay is null && (press < 7 || s.InterstitialLoaded), $"forward press {press}");
            var fad = press - 1;
            // Each press must be counted before the next is sent: the count is 0 before the first
            // press and 6 before the seventh.
            app.WaitFor(_ => app.Read().Fad == fad, $"{fad} forward presses");
            // The action goes through the bus, so the button must be sensitive there too, not only
            // in the app's state.
            _bus.WaitForTree(app.Pid, t => t.Find("vpered") is { Sensitive: true }, "the forward button");
            _bus.Ask(app.Pid, "do", "vpered");
        }

        app.WaitFor(s => s.Overlay == "interstitial", "the interstitial");
        _bus.WaitForTree(app.Pid, t => t.Find("ad") is not null, "the ad on the bus");

        // A walk of the tree takes a call a node: the one that first found the ad may have read the
        // page's objects before it came. One begun after it reads them all under it.
        var covered = _bus.WaitForTree(app.Pid, t => t.Find("ad") is not null, "the ad on the bus");
        var dialog = covered.Find("ad")!;
        var close = dialog.Children.Single(c => c.Id == "ad.close");
        Assert.Equal(("dialog", "Advertisement"), (dialog.Role, dialog.Name));
        Assert.Equal(AdStrings.English.Close, close.Name);
        // The page stays in the tree under the ad, but its buttons must be reported as unusable.
        Assert.False(Window(covered).Children.Single(c => c.Id == "vpered").Sensitive);

        // Read while the countdown runs (8 s, ample for the first read): the close control waits
        // for it, and the dialog says how long; a press on it now closes nothing.
        Assert.Matches(@"^Can be closed in [1-8] s$", dialog.Description);
        Assert.False(close.Sensitive);
        if (!_bus.Ask(app.Pid, "do", "ad.close").GetProperty("done").GetBoolean())
        {
            Assert.Equal("interstitial", app.Read().Overlay);
        }

        app.WaitFor(s => s.AdClosable, "the interstitial can be closed");
        // The app's state allows the close first; the press is sent only when the bus shows it as
        // well.
        _bus.WaitForTree(app.Pid, t => t.Find("ad.close") is { Sensitive: true }, "the close control sensitive");
        Assert.True(_bus.Ask(app.Pid, "do", "ad.close").GetProperty("done").GetBoolean());
        app.WaitFor(s => s.Overlay is null, "the interstitial closed");
        var after = _bus.WaitForTree(app.Pid, t => t.Find("ad") is null, "the ad gone from the bus");
        Assert.True(after.Find("vpered")!.Sensitive);
        // The press that brought up the ad was counted as the seventh, and closing the ad neither
        // adds to the count nor leaves the page.
        Assert.Equal(("FactPages", 7), (app.Read().Mode, app.Read().Fad));
    }

    /// <summary>
    /// Checks both directions: the Tab key must produce focus events on the bus, and a focus
    /// request from the bus must move the app's own key ring.
    /// </summary>
    [Fact]
    public void The_focus_follows_tab_with_events_and_a_grab_moves_the_key_ring()
    {
        using var app = Start();
        _bus.WaitForTree(app.Pid, t => t.Find("St") is not null, "the main menu on the bus");
        // Opened before the first key, since events sent earlier would not be heard.
        using var events = _bus.Listen(app.Pid, "object:state-changed:focused");

        app.Key("Tab");
        // In these events detail1 is 1 when the control gains the state and 0 when it loses it.
        events.WaitFor(e => e.GetProperty("id").GetString() == "St" && e.GetProperty("detail1").GetInt32() == 1, "the focus on the first menu entry");
        app.Key("Tab");
        // The loss is awaited before the next gain because each wait discards the events ahead of
        // its match. The sequence required is St 1, St 0, _2018 1.
        events.WaitFor(e => e.GetProperty("id").GetString() == "St" && e.GetProperty("detail1").GetInt32() == 0, "the focus leaving it");
        events.WaitFor(e => e.GetProperty("id").GetString() == "_2018" && e.GetProperty("detail1").GetInt32() == 1, "the focus on the second");
        // The tree must agree with the events, for a client that reads states instead of
        // listening.
        Assert.Contains("focused", _bus.WaitForTree(app.Pid, t => t.Find("_2018")!.States.Contains("focused"), "the focused state").Find("_2018")!.States);

        Assert.True(_bus.Ask(app.Pid, "focus", "Like").GetProperty("done").GetBoolean());
        app.WaitFor(s => s.Focus == "Like", "the key ring on the grabbed control");
        // The app's state was checked first; this wait skips any event queued before the grab's
        // own, such as the old control losing the focus.
        events.WaitFor(e => e.GetProperty("id").GetString() == "Like" && e.GetProperty("detail1").GetInt32() == 1, "the focus event of the grab");

        // The key ring goes on from there.
        app.Key("Tab");
        // More comes after Like in the ring, so reaching it shows that Tab continues from the
        // grabbed control and not from _2018, where the keys had left it.
        app.WaitFor(s => s.Focus == "More", "the ring after the grabbed control");
    }
}
