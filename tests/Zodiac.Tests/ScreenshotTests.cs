/*
 * Checks that a press of the secondary button captures one screenshot, under a path made from a
 * running number, the camera's pixel size and the scene name. The tests start a Rig, set edges on
 * its fake pointer, run frames and read the paths the fake capture recorded. Numbering starts at 1
 * in a new rig.
 */
using Zodiac.DevTools;

namespace Zodiac.Tests;

public class ScreenshotTests
{
    /// <summary>The rig binds the screenshot key as the shipped screen description does.</summary>
    private static Rig WithScreenshotKey() => new Rig().Start();

    private static void SecondaryPress(Rig rig)
    {
        // The frame clears the edge, so calling this again counts as a new press even though no up
        // edge is sent between.
        rig.Pointer.SecondaryWentDown = true;
        rig.Run(1.0 / 60);
    }

    /// <summary>
    /// The number is padded to two digits and grows when it needs more: 1 gives 01, 10 stays 10 and
    /// 100 takes three digits.
    /// </summary>
    [Theory]
    [InlineData(1, 1080, 1920, "S", "Assets/Screenshots/Sreenshot01_1080x1920__SceneIDS.png")]
    [InlineData(10, 1080, 1920, "S", "Assets/Screenshots/Sreenshot10_1080x1920__SceneIDS.png")]
    [InlineData(100, 1080, 1920, "S", "Assets/Screenshots/Sreenshot100_1080x1920__SceneIDS.png")]
    [InlineData(2, 720, 1280, "Main", "Assets/Screenshots/Sreenshot02_720x1280__SceneIDMain.png")]
    public void Each_secondary_press_captures_a_file_named_by_its_number(int presses, int width, int height, string scene, string file)
    {
        var rig = WithScreenshotKey();
        rig.Capture.CameraPixelWidth = width;
        rig.Capture.CameraPixelHeight = height;
        rig.Capture.SceneName = scene;

        for (var i = 0; i < presses; i++)
        {
            SecondaryPress(rig);
        }

        Assert.Equal(presses, rig.Capture.Paths.Count);
        Assert.Equal(file, rig.Capture.Paths[^1]);
        // Distinct paths show that no capture would overwrite an earlier one.
        Assert.Equal(presses, rig.Capture.Paths.Distinct().Count());
    }

    [Theory]
    [InlineData("primary down")]
    [InlineData("primary up")]
    [InlineData("secondary up")]
    public void Other_pointer_edges_capture_nothing(string edge)
    {
        var rig = WithScreenshotKey();
        switch (edge)
        {
            case "primary down":
                rig.Pointer.PrimaryWentDown = true;
                break;
            case "primary up":
                rig.Pointer.PrimaryWentUp = true;
                break;
            default:
                rig.Pointer.SecondaryWentUp = true;
                break;
        }

        rig.Run(0.5);
        Assert.Empty(rig.Capture.Paths);

        // Getting number 01 here shows that the other edge did not use up a number.
        SecondaryPress(rig);
        Assert.Equal("Assets/Screenshots/Sreenshot01_1080x1920__SceneIDS.png", Assert.Single(rig.Capture.Paths));
    }

    [Fact]
    public void A_held_secondary_button_captures_once()
    {
        var rig = WithScreenshotKey();
        rig.Pointer.SecondaryWentDown = true;
        // The down edge exists only in the first of about sixty frames; the rest stand for holding
        // the button.
        rig.Run(1);
        rig.Pointer.SecondaryWentUp = true;
        rig.Run(0.5);

        Assert.Single(rig.Capture.Paths);
    }

    [Fact]
    public void The_number_moves_on_when_a_capture_fails()
    {
        var rig = WithScreenshotKey();
        rig.Capture.Fail = true;
        SecondaryPress(rig);
        // The failure reaches the log through the event boundary instead of escaping from the
        // frame and ending the test.
        Assert.Contains("disk full", rig.Errors.ToString(), StringComparison.Ordinal);

        rig.Capture.Fail = false;
        SecondaryPress(rig);

        // The failed attempt's path is recorded too, so the next one must be 02 and not a second
        // 01.
        Assert.Equal(
            ["Assets/Screenshots/Sreenshot01_1080x1920__SceneIDS.png", "Assets/Screenshots/Sreenshot02_1080x1920__SceneIDS.png"],
            rig.Capture.Paths);
    }
}
