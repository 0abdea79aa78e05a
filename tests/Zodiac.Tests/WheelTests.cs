/*
 * Checks how a wheel angle becomes a sign and how the pointer turns the wheel. The two theories at
 * the top call SignSectors directly, while the other tests drive a Rig. These open the wheel with
 * CloseMenu, let its start delay pass, then press, move and release, and read the angle, the sign
 * number and the name shown. The last tests cover sign names that are missing.
 */
using Zodiac.Wheels;

namespace Zodiac.Tests;

public class WheelTests
{
    /// <summary>
    /// Sign numbers rise as the angle falls: the middle of sign n lies at 360 - 30n, so 330 is sign
    /// 1 and 30 is sign 11. A sector reaches just under 15 degrees to either side, which is why
    /// 14.9 and 345.1 are both sign 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(14.9f, 0)]
    [InlineData(345.1f, 0)]
    [InlineData(330f, 1)]
    [InlineData(300f, 2)]
    [InlineData(270f, 3)]
    [InlineData(240f, 4)]
    [InlineData(210f, 5)]
    [InlineData(190f, 6)]
    [InlineData(170f, 6)]
    [InlineData(150f, 7)]
    [InlineData(120f, 8)]
    [InlineData(90f, 9)]
    [InlineData(60f, 10)]
    [InlineData(30f, 11)]
    public void Reported_angles_map_to_their_sector(float reported, int sign) =>
        Assert.Equal(sign, SignSectors.SignAt(SignSectors.Signed(reported)));

    /// <summary>
    /// The odd multiples of 15 lie between two sectors. 180 gives no sign either, although 170 and
    /// 190 on its two sides both give sign 6.
    /// </summary>
    [Theory]
    [InlineData(15f)]
    [InlineData(45f)]
    [InlineData(75f)]
    [InlineData(105f)]
    [InlineData(135f)]
    [InlineData(165f)]
    [InlineData(180f)]
    [InlineData(195f)]
    [InlineData(225f)]
    [InlineData(255f)]
    [InlineData(285f)]
    [InlineData(315f)]
    [InlineData(345f)]
    public void Sector_bounds_belong_to_no_sign(float reported) =>
        Assert.Null(SignSectors.SignAt(SignSectors.Signed(reported)));

    private static Rig OpenWheel()
    {
        var rig = new Rig().Start();
        // Opens the wheel but does not wait, so a test chooses for itself whether its input falls
        // inside the start delay.
        rig.Game.CloseMenu();
        return rig;
    }

    [Fact]
    public void A_press_without_movement_names_the_sign_at_the_current_angle()
    {
        var rig = OpenWheel();
        rig.Run(0.75);
        rig.Press(400);
        Assert.Equal("en:Aries", rig.Game.znak.Text);
        Assert.Equal(0, rig.Game.NumberZnak);
    }

    /// <summary>
    /// 135 pixels divided by 4.5 is 30 degrees, one sector. A rising Y adds to the angle and
    /// reaches sign 11; a falling Y wraps round to 330, sign 1.
    /// </summary>
    [Theory]
    [InlineData(135f, 11, 30f)]
    [InlineData(-135f, 1, 330f)]
    public void A_drag_turns_the_wheel_by_one_degree_per_four_and_a_half_pixels(float dy, int sign, float angle)
    {
        var rig = OpenWheel();
        rig.Run(0.75);
        rig.Press(400);
        for (var i = 1; i <= 5; i++)
        {
            // Five moves of 27 pixels, 6 degrees each, so the total also shows that the moves add
            // up.
            rig.MoveTo(400 + (dy * i / 5));
        }

        Assert.Equal(angle, rig.Game.koleso.Rotation.Angle, 3);
        Assert.Equal(sign, rig.Game.NumberZnak);
        Assert.Equal("en:" + Fixture.SignNames[sign], rig.Game.znak.Text);
    }

    [Fact]
    public void The_release_frame_does_not_turn_even_if_the_pointer_moved()
    {
        var rig = OpenWheel();
        rig.Run(0.75);
        rig.Press(400);
        // 45 pixels turn the wheel by 10 degrees, so the later comparison is not against an
        // untouched wheel.
        rig.MoveTo(445);
        var angle = rig.Game.koleso.Rotation.Angle;
        // The jump happens in the same frame as the up edge; the move to 100 afterwards checks
        // that the drag has ended.
        rig.Pointer.Y = 900;
        rig.Release();
        rig.MoveTo(100);
        Assert.Equal(angle, rig.Game.koleso.Rotation.Angle);
        Assert.False(rig.Wheel.flag);
    }

    [Fact]
    public void Input_within_the_delay_is_ignored_and_not_remembered()
    {
        var rig = OpenWheel();
        // The press and the move still fall inside the delay, which has passed once 0.2 s more
        // have run.
        rig.Run(0.6);
        rig.Press(400);
        rig.MoveTo(600);
        Assert.Equal(0f, rig.Game.koleso.Rotation.Angle);
        Assert.Equal("", rig.Game.znak.Text);
        rig.Run(0.2); // run is true now, the button still held
        rig.MoveTo(800);
        Assert.Equal(0f, rig.Game.koleso.Rotation.Angle);
        Assert.False(rig.Wheel.flag);
        Assert.True(rig.Wheel.run);
    }

    [Fact]
    public void The_delay_is_dropped_when_the_wheel_closes_before_it_ends()
    {
        var rig = OpenWheel();
        // Closes the wheel partway through the delay, then waits longer than the remainder, so a
        // delay still pending would have set run.
        rig.Run(0.3);
        rig.Game.Back();
        rig.Run(1.0);
        Assert.False(rig.Wheel.run);
    }

    [Fact]
    public void The_wheel_keeps_its_angle_between_openings()
    {
        var rig = OpenWheel();
        rig.ChooseSign(7);
        rig.Game.Back();
        rig.Game.CloseMenu2();
        // The name is cleared on reopening though the angle stays, so the sign has to be chosen
        // again by a press.
        Assert.Equal("", rig.Game.znak.Text);
        rig.Run(0.75);
        rig.Press(10);
        Assert.Equal(7, rig.Game.NumberZnak);
    }

    [Fact]
    public void A_drag_over_a_missing_sign_name_writes_one_line_and_counts_the_rest_at_exit()
    {
        var rig = new Rig();
        // Eleven names leave index 11 without one. The list must be replaced before CloseMenu,
        // which loads it.
        rig.Resources.Texts["en/Znaki"] = Fixture.Lines(Fixture.SignNames[..11].Select(n => "en:" + n));
        rig.Start();
        rig.Game.CloseMenu();
        rig.Run(0.75);
        rig.Press(400);

        // Pisces (sign 11) lies 135 px down; the drag goes there and stays for a while.
        for (var i = 1; i <= 20; i++)
        {
            // The seventh move, at 70 pixels or about 15.6 degrees, is the first in sector 11, and
            // the cap of 140 pixels stays inside it. Many frames in a row therefore fail in the
            // same way.
            rig.MoveTo(400 + Math.Min(i * 10, 140));
        }

        rig.Release();
        var lines = rig.Errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("zodiac: NewBehaviourScript frame stopped: ", lines[0], StringComparison.Ordinal);
        // Writes the repeats counted so far; the slice below skips the line already checked.
        rig.Loop.Boundary.ReportRepeats();
        var repeats = rig.Errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[1..];
        var repeat = Assert.Single(repeats);
        Assert.Matches("^zodiac: NewBehaviourScript frame stopped [0-9]+ more times: ", repeat);
    }

    [Fact]
    public void Go_stops_when_the_sign_names_do_not_load()
    {
        var rig = new Rig().Start();
        rig.Resources.Texts.Remove("en/Znaki");
        // Goes through the boundary as a control's press does, so the exception ends up in Errors
        // and the state left behind can be checked.
        rig.Loop.Boundary.Run("press", rig.Game.CloseMenu);
        Assert.True(rig.Game.TxtChoose.Visible);
        Assert.False(rig.Game.koleso.Visible);
        Assert.Contains("Znaki", rig.Errors.ToString(), StringComparison.Ordinal);
    }
}
