/*
 * Drives the two-wheel compatibility page through a Rig, which simulates pointer input and the
 * passage of time. Most tests call Open to reach the page with its wheels awake, then either use
 * Set to place a wheel on a sign or drag with Press and MoveTo. They then read back wheel angles,
 * the labels znak1 and znak2, the sign numbers z1 and z2, and the screen mode. Setting an angle
 * does not refresh a label by itself, so a press must follow before Rasschitat can use that wheel.
 */
using Zodiac.App;
using Zodiac.Wheels;

namespace Zodiac.Tests;

public class CompatibilityTests
{
    /// <summary>
    /// Reaches the page in the order the app needs: start, close the menu, open the page, then wait
    /// out the wheels' delay plus a 0.05 s margin, since earlier presses are ignored. The default
    /// height of 960 puts the dividing line at 480.
    /// </summary>
    private static Rig Open(int height = 960)
    {
        var rig = new Rig().Start();
        rig.Pointer.ScreenHeight = height;
        rig.Game.CloseMenu3();
        rig.Game.BtnSovmest();
        rig.Run(Sovmest.Delay + 0.05);
        return rig;
    }

    /// <summary>Sets a wheel to a sign and presses on its half of the screen so its label follows.</summary>
    private static void Set(Rig rig, bool first, int sign)
    {
        var wheel = first ? rig.Koleso1.Turn : rig.Koleso2.Turn;
        // Signs run against the angle in steps of 30 degrees: sign 3 sits at 270 and sign 11 at
        // 30. The remainder turns the 360 of sign 0 into 0.
        wheel.Set((360f - (30f * sign)) % 360f);
        // Ten pixels from the top or bottom edge lies well inside the half that belongs to the
        // wheel.
        rig.Press(first ? rig.Pointer.ScreenHeight - 10 : 10);
        rig.Release();
    }

    /// <summary>
    /// Swapped rows expect the same text, with the lower sign first: wheels at 3 and 1 must still
    /// give pair 1+3.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "en pair 1+3")]
    [InlineData(1, 3, "en pair 1+3")]
    [InlineData(0, 11, "en pair 0+11")]
    [InlineData(11, 0, "en pair 0+11")]
    [InlineData(5, 5, "en pair 5+5")]
    [InlineData(11, 11, "en pair 11+11")]
    public void The_pair_text_is_the_same_whichever_wheel_holds_which_sign(int first, int second, string text)
    {
        var rig = Open();
        Set(rig, first: true, first);
        Set(rig, first: false, second);
        Assert.Equal((first, second), (rig.Game.z1, rig.Game.z2));
        rig.Game.Rasschitat();
        Assert.Equal(text, rig.Game.scrollAnsLove.Text);
        Assert.Equal(ScreenMode.CompatResult, rig.Game.Type);
        Assert.True(rig.Game.LoveAnswer.Visible);
        Assert.False(rig.Game.PlahaSovmestimost.Visible);
        Assert.False(rig.Game.ras.Visible);
        Assert.False(rig.Pair.run);
        Assert.Equal(("", ""), (rig.Game.znak1.Text, rig.Game.znak2.Text));
        Assert.Equal(1, rig.Game.ad);
    }

    [Fact]
    public void With_one_wheel_set_calculate_does_nothing()
    {
        var rig = Open();
        Set(rig, first: true, 4);
        rig.Game.Rasschitat();
        Assert.Equal(ScreenMode.CompatSigns, rig.Game.Type);
        Assert.Equal(0, rig.Game.ad);
        Assert.True(rig.Game.ras.Visible);
        Assert.Equal("en:Leo", rig.Game.znak1.Text);
        Assert.Equal("", rig.Game.znak2.Text);
    }

    /// <summary>
    /// The dividing line is the height halved as an integer, and only a pointer strictly above it
    /// takes the first wheel. Height 1921 gives 960, so 960.5 already belongs to the first wheel
    /// although it is the exact middle.
    /// </summary>
    [Theory]
    [InlineData(1920, 960f, false)]
    [InlineData(1920, 960.5f, true)]
    [InlineData(1921, 960f, false)]
    [InlineData(1921, 960.5f, true)]
    [InlineData(1921, 961f, true)]
    public void The_upper_half_turns_the_first_wheel_and_the_middle_row_the_second(int height, float y, bool first)
    {
        var rig = Open(height);
        // Moving away from the middle keeps the pointer in its half for the whole drag.
        rig.Press(y);
        rig.MoveTo(first ? y + 45 : y - 45);
        var turned = first ? rig.Koleso1.Turn : rig.Koleso2.Turn;
        var still = first ? rig.Koleso2.Turn : rig.Koleso1.Turn;
        // A wheel turns one degree per 4.5 px, so 45 px is 10 degrees: up gives 10, down wraps to
        // 350.
        Assert.Equal(first ? 10f : 350f, turned.Angle, 3);
        Assert.Equal(0f, still.Angle);
        Assert.Equal(first ? "en:Aries" : "", rig.Game.znak1.Text);
        Assert.Equal(first ? "" : "en:Aries", rig.Game.znak2.Text);
    }

    [Fact]
    public void A_drag_across_the_middle_hands_over_to_the_second_wheel()
    {
        var rig = Open();
        rig.Press(900);
        rig.MoveTo(765); // 135 px down on the first wheel: one sign clockwise
        rig.MoveTo(630);
        var firstAngle = rig.Koleso1.Turn.Angle;
        Assert.Equal(300f, firstAngle, 3);
        Assert.Equal("en:Gemini", rig.Game.znak1.Text);
        // The half is judged at each move, not at the press. The second wheel takes this whole
        // step from 630, so its total is 295 px, about 65.6 degrees, while the first stays at 300.
        rig.MoveTo(470); // crosses the middle (480): this step turns the second wheel
        rig.MoveTo(335);
        Assert.Equal(firstAngle, rig.Koleso1.Turn.Angle);
        Assert.Equal(360f - ((630f - 335f) / 4.5f), rig.Koleso2.Turn.Angle, 3);
        Assert.Equal(2, rig.Game.z1);
        Assert.Equal(rig.Game.z2, SignSectors.SignAt(SignSectors.Signed(rig.Koleso2.Turn.Angle)));
        Assert.Equal("en:" + Fixture.SignNames[rig.Game.z2], rig.Game.znak2.Text);
    }

    [Fact]
    public void The_wheels_ignore_input_for_one_second_after_opening()
    {
        var rig = new Rig().Start();
        rig.Game.CloseMenu3();
        rig.Game.BtnSovmest();
        rig.Run(0.9);
        rig.Press(900);
        rig.MoveTo(700);
        Assert.Equal(0f, rig.Koleso1.Turn.Angle);
        Assert.Equal("", rig.Game.znak1.Text);
        rig.Release();
        // Brings the total to 1.05 s, just past the delay; a press alone then fills the label.
        rig.Run(0.15);
        Assert.True(rig.Pair.run);
        rig.Press(900);
        Assert.Equal("en:Aries", rig.Game.znak1.Text);
    }

    [Fact]
    public void Leaving_before_calculating_clears_both_labels_and_stops_the_wheels()
    {
        var rig = Open();
        Set(rig, first: true, 2);
        Set(rig, first: false, 9);
        rig.Game.Back();
        Assert.False(rig.Pair.run);
        Assert.Equal(("", ""), (rig.Game.znak1.Text, rig.Game.znak2.Text));
        rig.Game.BtnSovmest();
        rig.Run(1.05);
        rig.Game.Rasschitat();
        Assert.Equal(ScreenMode.CompatSigns, rig.Game.Type);
        Assert.Equal(2, rig.Game.z1); // kept, but the labels need a fresh press
    }

    [Fact]
    public void A_missing_pair_line_stops_after_the_screen_has_switched()
    {
        var rig = new Rig();
        // Must be replaced before Start, which loads the texts, so Open cannot be used here.
        rig.Resources.Texts["en/СОВМЕСТИМОСТЬ/Телец"] = "only the pair with itself";
        rig.Start();
        rig.Pointer.ScreenHeight = 960;
        rig.Game.CloseMenu3();
        rig.Game.BtnSovmest();
        rig.Run(1.05);
        Set(rig, first: true, 1);
        Set(rig, first: false, 4);
        rig.Game.scrollAnsLove.Text = "before";
        // The boundary catches the failed lookup so the test can go on. The mode and panel have
        // already changed by then, while the text keeps its old value, and Back must still lead
        // out.
        rig.Loop.Boundary.Run("press", rig.Game.Rasschitat);
        Assert.Equal(ScreenMode.CompatResult, rig.Game.Type);
        Assert.True(rig.Game.LoveAnswer.Visible);
        Assert.Equal("before", rig.Game.scrollAnsLove.Text);
        rig.Game.Back();
        Assert.Equal(ScreenMode.InterestMenu, rig.Game.Type);
    }
}
