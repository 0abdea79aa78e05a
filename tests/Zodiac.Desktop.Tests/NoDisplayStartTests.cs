/*
 * Starts the app, or run.sh, with a display that is missing, dead, silent or unable to give
 * graphics, and checks how it gives up. StartApp and the run.sh test collect the result under a
 * time limit, and AssertOneLine holds it to one exit code and one line of error output. The last
 * two tests need a live X server, which they start themselves and stop in a finally block.
 */
using System.Diagnostics;

namespace Zodiac.Desktop.Tests;

/// <summary>Starts that cannot open a window end at once with one line that says what is missing,
/// and a non-zero exit, instead of running windowless or printing a stack trace.</summary>
public class NoDisplayStartTests
{
    private const int NoDisplayExit = 69;

    // Far longer than the check takes, far shorter than the run without one, which never ended.
    private const double Limit = 30;

    private static string App => Path.Combine(AppContext.BaseDirectory, "Zodiac.Desktop.dll");

    /// <summary>
    /// Should a window open after all, the app ends after five frames and the exit code gives the
    /// mistake away.
    /// </summary>
    private static Commands.Result StartApp(IDictionary<string, string?> env) =>
        Commands.Run("dotnet", [App, "--frames", "5"], env, limitSeconds: Limit);

    /// <summary>
    /// Blank lines are ignored, but a second line of text, such as a stack trace, fails. Only the
    /// line's start is compared, so its end may vary.
    /// </summary>
    private static void AssertOneLine(Commands.Result r, string start)
    {
        Assert.True(r.ExitCode == NoDisplayExit, r.ToString());
        var lines = r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, r.ToString());
        Assert.StartsWith(start, lines[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// A null value marks a variable the app must not see, whatever the machine running the tests
    /// has set.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string?>, string> Missing => new()
    {
        { "no display at all", new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "zodiac: no display: neither DISPLAY nor WAYLAND_DISPLAY" },
        { "an X display nobody serves", new() { ["DISPLAY"] = ":59999", ["WAYLAND_DISPLAY"] = null }, "zodiac: no display: cannot open the X display DISPLAY=:59999" },
        { "a Wayland name without its folder", new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-0", ["XDG_RUNTIME_DIR"] = null }, "zodiac: no display: WAYLAND_DISPLAY=wayland-0 is set but XDG_RUNTIME_DIR" },
        { "a Wayland socket nobody serves", new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-none", ["XDG_RUNTIME_DIR"] = Path.GetTempPath() }, "zodiac: no display: no Wayland compositor answers at " },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void The_app_says_which_display_is_missing(string what, Dictionary<string, string?> env, string line)
    {
        // The text only names the case in the test list.
        _ = what;
        AssertOneLine(StartApp(env), line);
    }

    [Fact]
    public void Run_sh_says_so_before_it_builds_anything()
    {
        var r = Commands.Run(Path.Combine(Commands.Checkout(), "run.sh"), [],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, limitSeconds: Limit);
        AssertOneLine(r, "zodiac: no display: neither DISPLAY nor WAYLAND_DISPLAY");
    }

    [Fact]
    public void An_X_server_that_accepts_but_never_answers_is_given_up()
    {
        var (xvfb, display) = RealWindow.StartXvfb();
        try
        {
            // A stopped process keeps its listening socket, so the kernel still accepts the
            // connection but no reply ever comes. Only a time limit in the app can end that wait.
            Signal("STOP", xvfb.Id);
            AssertOneLine(StartApp(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }),
                $"zodiac: no display: the X server at DISPLAY={display} does not answer");
        }
        finally
        {
            Signal("CONT", xvfb.Id);
            xvfb.Kill();
            xvfb.WaitForExit(5000);
            xvfb.Dispose();
        }
    }

    [Fact]
    public void A_window_whose_graphics_cannot_start_says_so_in_one_line()
    {
        var (xvfb, display) = RealWindow.StartXvfb();
        try
        {
            // The display is real, so the display check passes and the unknown video driver makes
            // a later step fail.
            var r = StartApp(new Dictionary<string, string?> { ["DISPLAY"] = display, ["SDL_VIDEODRIVER"] = "none-such" });
            AssertOneLine(r, "zodiac: the window's OpenGL could not start");
        }
        finally
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
            xvfb.Dispose();
        }
    }

    /// <summary>
    /// Waits for kill to finish and checks its exit code, so a signal that could not be sent fails
    /// the test here.
    /// </summary>
    private static void Signal(string signal, int pid)
    {
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
