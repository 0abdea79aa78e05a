/*
 * Takes the app through one round trip by real clicks and a drag: main menu, horoscope wheel, one
 * sign turned, menu again. The app runs on its own clock, so each input is followed by a WaitFor
 * on the state it must bring about, and the asserts then look at the snapshot that wait returned.
 */
namespace Zodiac.Desktop.Tests;

/// <summary>The app in a real window, with real input events.</summary>
[Collection("real window")]
public class RealWindowTests
{
    [Fact]
    public void A_wheel_page_opens_turns_by_dragging_and_goes_back()
    {
        using var app = new RealWindow();
        var menu = app.Read();
        Assert.Equal("en", menu.Path);
        Assert.Contains("St", menu.Visible);
        Assert.DoesNotContain("back", menu.Visible);

        app.ClickControl("St");
        var wheel = app.WaitFor(s => s.Mode == "HoroscopeSign" && s.Visible.Contains("koleso"), "the horoscope wheel");
        Assert.DoesNotContain("St", wheel.Visible);
        Assert.Equal("", wheel.Texts["znak"]);
        // The drag has to come after this wait, as the wheel is visible before it takes input.
        app.WaitFor(s => s.WheelsRunning.Contains("NewBehaviourScript"), "the wheel to take input"); // 0.7 s after it opens

        // 135 px downward turns the wheel one sign clockwise: Taurus.
        app.DragMiddle(420, 555);
        var turned = app.WaitFor(s => s.Texts["znak"].Length > 0, "a sign on the wheel label");
        Assert.Equal("Taurus", turned.Texts["znak"]);
        Assert.Equal(1, turned.NumberZnak);

        app.ClickControl("back");
        var back = app.WaitFor(s => s.Visible.Contains("St"), "the main menu again");
        Assert.DoesNotContain("koleso", back.Visible);
        Assert.DoesNotContain("back", back.Visible);
        // Going back empties the label, so text there again means a new turn.
        Assert.Equal("", back.Texts["znak"]);
        Assert.DoesNotContain("Unhandled exception", app.Errors, StringComparison.Ordinal);
    }
}
