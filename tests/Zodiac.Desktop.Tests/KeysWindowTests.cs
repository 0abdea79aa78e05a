/*
 * Sends keys and wheel notches to the app in a real window and checks the state it reports. Input
 * is followed by WaitFor, which hands back a state that meets the condition, so the asserts do not
 * race the app. The tests cover a walk by keyboard up to quitting, the wheel's direction and step,
 * and the order in which Tab visits the main menu.
 */
using System.Text.Json;

namespace Zodiac.Desktop.Tests;

[Collection("real window")]
public class KeysWindowTests
{
    private static readonly Dictionary<string, string> NoAds = new() { ["ZODIAC_AD_FILL"] = "0" };

    /// <summary>
    /// Call this after the app has exited, since quitting is what the test relies on to write the
    /// store. Values stay JsonElement, so entries of different kinds can share one dictionary.
    /// </summary>
    private static Dictionary<string, JsonElement> Settings(RealWindow app) =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(app.SettingsFile))!;

    [Fact]
    public void Keys_alone_walk_from_the_main_menu_to_a_stored_prediction_copy_it_and_quit()
    {
        using var app = new RealWindow(env: NoAds);
        app.Key("Tab");
        app.WaitFor(s => s.Focus == "St", "the ring on the first menu entry");
        app.Key("Return");
        // Mode and focus alone are not enough: a wheel takes input only some time after it opens,
        // and an earlier key could be lost.
        app.WaitFor(s => s.Mode == "HoroscopeSign" && s.Focus == "koleso" && s.WheelsRunning.Contains("NewBehaviourScript"), "the running wheel, focused");
        // A fresh wheel stands at sign 0, so one Down gives 1, Taurus, and Return asks for its
        // prediction.
        app.Key("Down", "Return");
        var answer = app.WaitFor(s => s.Mode == "HoroscopeAnswer" && s.Visible.Contains("TxtOtvetGor"), "the prediction");
        Assert.Equal(1, answer.NumberZnak);
        Assert.StartsWith("Taurus\n", answer.Texts["TxtData"], StringComparison.Ordinal);
        var prediction = answer.Texts["TxtOtvetGor"];
        Assert.True(prediction.Length > 20);

        app.Key("ctrl+c");
        var copied = "";
        // The condition ignores the app's state and polls the clipboard instead, keeping the last
        // text read in copied.
        app.WaitFor(_ => (copied = app.Clipboard()) is { Length: > 0 }, "the text on the clipboard");
        Assert.Equal(answer.Texts["TxtData"] + "\n\n" + prediction, copied);

        // Quitting writes the store before the window closes.
        app.Key("ctrl+q");
        Assert.True(app.WaitForExit(15000), "the app did not quit: " + app.Errors);
        Assert.Equal(0, app.ExitCode);
        Assert.Equal(prediction, Settings(app)["Pred1"].GetString());
    }

    [Fact]
    public void Three_notches_towards_the_user_turn_a_fresh_wheel_three_signs_on()
    {
        using var app = new RealWindow(env: NoAds);
        app.ClickControl("St");
        app.WaitFor(s => s.Mode == "HoroscopeSign" && s.WheelsRunning.Contains("NewBehaviourScript"), "the running wheel");
        // Button 5 is a notch towards the user: from 0 the wheel passes Taurus and Gemini and
        // stops at 3, Cancer.
        app.Notches(270, 420, button: 5, times: 3);
        var turned = app.WaitFor(s => s.NumberZnak == 3, "the wheel three signs on");
        Assert.Equal("Cancer", turned.Texts["znak"]);

        // A notch away from the user turns it back by one.
        app.Notches(270, 420, button: 4, times: 1);
        Assert.Equal("Gemini", app.WaitFor(s => s.NumberZnak == 2, "one sign back").Texts["znak"]);
    }

    [Fact]
    public void The_rings_round_of_the_main_menu_follows_the_controls_places_on_screen()
    {
        using var app = new RealWindow(env: NoAds);
        var menu = app.WaitFor(s => s.Bounds.ContainsKey("privacy"), "the main menu laid out");
        var order = new List<string>();
        for (var i = 0; i < 9; i++)
        {
            app.Key("Tab");
            var previous = order.Count;
            // A state read right after the key may still show the old focus, so it must differ
            // from the last entry; the first Tab has none to compare with.
            var shown = app.WaitFor(s => s.Focus is not null && (previous == 0 || s.Focus != order[^1]), $"Tab {i + 1}");
            order.Add(shown.Focus!);
        }

        // From the first menu entry round to the corner buttons, each control once.
        Assert.Equal("St", order[0]);
        Assert.Equal(order.Count, order.Distinct().Count());
        var start = order.IndexOf("langButton");
        // Rotates the round to begin at the top: St, a, langButton, b becomes langButton, b, St,
        // a.
        var round = order[start..].Concat(order[..start]).ToList();
        // Reading order: rows from the top (controls whose tops are within a few pixels share a
        // row), left to right within a row.
        var byPlace = round.OrderBy(id => menu.Bounds[id][1] / 40).ThenBy(id => menu.Bounds[id][0]).ToList();
        Assert.Equal(byPlace, round);
    }
}
