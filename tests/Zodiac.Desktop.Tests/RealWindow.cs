using System.Diagnostics;
using System.Text.Json;

namespace Zodiac.Desktop.Tests;

/// <summary>The real app in a real window under its own Xvfb server, driven with xdotool. The app
/// writes what is on screen to a state file (--state-out), which the tests read.</summary>
public sealed class RealWindow : IDisposable
{
    private readonly Process _xvfb;
    private readonly Process? _windowManager;
    private readonly Process _app;
    private readonly string _display;
    private readonly string _stateFile;
    private readonly StringWriter _stderr = new();
    private string? _windowId;

    public string StateHome { get; }

    public string Errors => _stderr.ToString();

    /// <param name="windowManager">A window manager to run on the server before the app (Debian's "openbox").</param>
    /// <param name="args">More options of the app ("--size", "360x640").</param>
    public RealWindow(string lang = "en_US.UTF-8", string? stateHome = null, IDictionary<string, string>? env = null, string? workDir = null,
        string? windowManager = null, string[]? args = null)
    {
        StateHome = stateHome ?? Path.Combine(Path.GetTempPath(), "zodiac-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(StateHome);
        // One per window: two apps may share a state home.
        _stateFile = Path.Combine(StateHome, $"screen-state-{Guid.NewGuid():N}.json");
        File.Delete(_stateFile);
        (_xvfb, _display) = StartXvfb(windowManager is null ? "800x1000x24" : "1280x1024x24");
        if (windowManager is not null)
        {
            _windowManager = StartWindowManager(windowManager, _display);
        }

        // ZODIAC_TEST_APP runs another build of the app in these tests: the native binary, say.
        var other = Environment.GetEnvironmentVariable("ZODIAC_TEST_APP");
        // The app starts with the session's signals as a desktop gives them: a test run started in
        // the background of a shell has SIGINT and SIGQUIT ignored, which the app (rightly) keeps;
        // env puts every signal back to its default and becomes the app (the same process).
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = workDir ?? StateHome,
        };
        start.ArgumentList.Add("--default-signal");
        if (string.IsNullOrEmpty(other))
        {
            start.ArgumentList.Add("dotnet");
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zodiac.Desktop.dll"));
        }
        else
        {
            start.ArgumentList.Add(other);
        }

        start.ArgumentList.Add("--state-out");
        start.ArgumentList.Add(_stateFile);
        foreach (var a in args ?? [])
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = _display;
        start.Environment["LANG"] = lang;
        start.Environment["LC_ALL"] = lang;
        start.Environment["XDG_STATE_HOME"] = StateHome;
        start.Environment["ZODIAC_AD_DELAY_MS"] = "100";
        start.Environment["ZODIAC_AD_CLOSE_SECONDS"] = "0.5";
        start.Environment["ZODIAC_AD_VIDEO_SECONDS"] = "1.5";
        foreach (var (k, v) in env ?? new Dictionary<string, string>())
        {
            start.Environment[k] = v;
        }

        _app = Process.Start(start) ?? throw new InvalidOperationException("the app did not start");
        _app.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (_stderr)
                {
                    _stderr.WriteLine(e.Data);
                }
            }
        };
        _app.BeginErrorReadLine();
        _app.OutputDataReceived += (_, _) => { };
        _app.BeginOutputReadLine();
        WaitFor(s => s.Visible.Contains("St") || s.Visible.Contains("lang"), "the main menu");
        WaitFor(_ => Active(), "the window to take input");
    }

    /// <summary>Starts an X server on a display number it picks itself (-displayfd), so runs beside
    /// other X servers never collide; it writes the number once it accepts connections.</summary>
    public static (Process Server, string Display) StartXvfb(string screen = "800x1000x24")
    {
        var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {screen} -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        }) ?? throw new InvalidOperationException("Xvfb did not start");
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)) || string.IsNullOrWhiteSpace(line.Result))
        {
            xvfb.Kill();
            throw new InvalidOperationException("Xvfb did not report a display");
        }

        return (xvfb, ":" + line.Result.Trim());
    }

    /// <summary>Starts a window manager on the display and waits until it manages the screen (it
    /// names its check window on the root window, as the EWMH asks).</summary>
    private static Process StartWindowManager(string command, string display)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
        start.Environment["DISPLAY"] = display;
        var wm = Process.Start(start) ?? throw new InvalidOperationException($"{command} did not start");
        wm.ErrorDataReceived += (_, _) => { };
        wm.OutputDataReceived += (_, _) => { };
        wm.BeginErrorReadLine();
        wm.BeginOutputReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            var check = new ProcessStartInfo("xprop", "-root _NET_SUPPORTING_WM_CHECK") { RedirectStandardOutput = true, RedirectStandardError = true };
            check.Environment["DISPLAY"] = display;
            using var p = Process.Start(check)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (output.Contains("window id #", StringComparison.Ordinal))
            {
                return wm;
            }

            if (wm.HasExited)
            {
                break;
            }

            Thread.Sleep(50);
        }

        wm.Kill();
        throw new InvalidOperationException($"{command} did not come up on {display}");
    }

    private bool Active() => Read().Active;

    public ScreenState Read()
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return JsonSerializer.Deserialize(File.ReadAllText(_stateFile), ScreenStateJson.Default.ScreenState)
                    ?? throw new JsonException("an empty state file");
            }
            catch (Exception ex) when ((ex is IOException or JsonException or FileNotFoundException) && attempt < 200)
            {
                if (_app.HasExited)
                {
                    throw new InvalidOperationException("the app exited: " + ExitReport());
                }

                Thread.Sleep(50);
            }
        }
    }

    public ScreenState WaitFor(Func<ScreenState, bool> condition, string what, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        ScreenState? last = null;
        while (DateTime.UtcNow < deadline)
        {
            if (_app.HasExited)
            {
                throw new InvalidOperationException($"the app exited while waiting for {what}: {ExitReport()}");
            }

            if (File.Exists(_stateFile))
            {
                last = Read();
                if (condition(last))
                {
                    return last;
                }
            }

            Thread.Sleep(50);
        }

        throw new TimeoutException($"waited {seconds} s for {what}; last mode {last?.Mode}, shown: {string.Join(",", last?.Visible ?? [])}; stderr: {Errors}");
    }

    private string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = _display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    /// <summary>The app's window, found by its process and class (its title follows the page and the language).</summary>
    public string WindowId => _windowId ??= Xdotool("search", "--sync", "--all", "--pid", Pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "--class", "^zodiac$").Split('\n')[0];

    public void MoveTo(int x, int y) => Xdotool("mousemove", "--window", WindowId, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A click a person makes: down, a short hold, up (a zero-length click falls between two frames).</summary>
    public void Click(int x, int y, int button = 1)
    {
        MoveTo(x, y);
        Thread.Sleep(60);
        Xdotool("mousedown", button.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(90);
        Xdotool("mouseup", button.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(120);
    }

    /// <summary>A vertical drag in steps, as a finger moves.</summary>
    public void Drag(int x, int fromY, int toY, int steps = 8)
    {
        MoveTo(x, fromY);
        Thread.Sleep(60);
        Xdotool("mousedown", "1");
        Thread.Sleep(90);
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(x, fromY + ((toY - fromY) * i / steps));
            Thread.Sleep(50);
        }

        Thread.Sleep(60);
        Xdotool("mouseup", "1");
        Thread.Sleep(120);
    }

    /// <summary>A vertical drag down the middle of the page (where the wheels turn), in window pixels.</summary>
    public void DragMiddle(int fromY, int toY, int steps = 8) => Drag(ScreenState.Middle(Read().Page).X, fromY, toY, steps);

    /// <summary>A secondary click in the middle of the page (the screenshot's button).</summary>
    public void RightClickPage()
    {
        var (x, y) = ScreenState.Middle(Read().Page);
        Click(x, y, button: 3);
    }

    /// <summary>Clicks the full-screen ad's close control, where the app says it is.</summary>
    public void CloseAd()
    {
        var (x, y) = ScreenState.Middle(WaitFor(s => s.AdClose is not null, "a full-screen ad's close control").AdClose!);
        Click(x, y);
    }

    /// <summary>A key pressed as a person presses it, held for a moment ("Escape", "Return").</summary>
    public void Key(string key)
    {
        Xdotool("keydown", key);
        Thread.Sleep(90);
        Xdotool("keyup", key);
        Thread.Sleep(60);
    }

    /// <summary>Keys as xdotool names them ("Tab", "Return", "ctrl+c"), typed one after another.</summary>
    public void Key(params string[] keys) => Xdotool(["key", "--delay", "60", .. keys]);

    /// <summary>Mouse-wheel notches with the pointer at a point: button 5 turns the wheel towards
    /// the user, button 4 away.</summary>
    public void Notches(int x, int y, int button, int times)
    {
        MoveTo(x, y);
        Xdotool("click", "--repeat", times.ToString(System.Globalization.CultureInfo.InvariantCulture), "--delay", "80", button.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The text on the desktop's clipboard, as another program pastes it.</summary>
    public string Clipboard()
    {
        var start = new ProcessStartInfo("xclip") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-o", "-selection", "clipboard" })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = _display;
        using var p = Process.Start(start)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    /// <summary>A zero-length click: xdotool's press and release back to back, as a touchpad tap.</summary>
    public void Tap(int x, int y) => Xdotool("mousemove", "--window", WindowId, x.ToString(System.Globalization.CultureInfo.InvariantCulture),
        y.ToString(System.Globalization.CultureInfo.InvariantCulture), "click", "1");

    /// <summary>Taps the middle of a control that is on screen.</summary>
    public void TapControl(string id)
    {
        var b = WaitFor(s => s.Bounds.ContainsKey(id), $"the control {id} on screen").Bounds[id];
        Tap(b[0] + (b[2] / 2), b[1] + (b[3] / 2));
    }

    /// <summary>The frames the app has run and presented, as its last written state says.</summary>
    public (long Run, long Presented) FrameCounts()
    {
        var s = Read();
        return (s.Frame, s.Presented);
    }

    public void Screenshot(string path)
    {
        var start = new ProcessStartInfo("import") { RedirectStandardError = true };
        start.ArgumentList.Add("-window");
        start.ArgumentList.Add(WindowId);
        start.ArgumentList.Add(path);
        start.Environment["DISPLAY"] = _display;
        using var p = Process.Start(start)!;
        p.WaitForExit();
    }

    /// <summary>Clicks the middle of a control that is on screen.</summary>
    public void ClickControl(string id)
    {
        var b = WaitFor(s => s.Bounds.ContainsKey(id), $"the control {id} on screen").Bounds[id];
        Click(b[0] + (b[2] / 2), b[1] + (b[3] / 2));
    }

    public string SettingsFile => Path.Combine(StateHome, "zodiac", "settings.json");

    public string WindowFile => Path.Combine(StateHome, "zodiac", "window.json");

    /// <summary>Resizes and moves the window from outside, as a window manager does.</summary>
    public void Resize(int width, int height) =>
        Xdotool("windowsize", "--sync", WindowId, width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Unmaps the window and maps it again, as when it is minimised and restored: the X
    /// server forgets what it showed, and the app must draw it again.</summary>
    public void HideAndShow()
    {
        Xdotool("windowunmap", "--sync", WindowId);
        Xdotool("windowmap", "--sync", WindowId);
    }

    /// <summary>Resizes the window from outside without waiting for the server to confirm it (a
    /// request for the size it already has never would).</summary>
    public void ResizeNow(int width, int height) =>
        Xdotool("windowsize", WindowId, width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Whether the app's process is still running.</summary>
    public bool Running => !_app.HasExited;

    public void MoveWindow(int x, int y) =>
        Xdotool("windowmove", "--sync", WindowId, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The window's title as the X server has it.</summary>
    public string WindowName() => Xdotool("getwindowname", WindowId);

    /// <summary>The window's place and size on the X screen.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var values = Xdotool("getwindowgeometry", "--shell", WindowId).Split('\n')
            .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>A property of the window as the X server holds it (xprop's text, in full).</summary>
    public string WindowProperty(string name)
    {
        var start = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-len", "16777216", "-id", WindowId, name })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = _display;
        using var p = Process.Start(start)!;
        p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    public bool WaitForExit(int ms) => _app.WaitForExit(ms);

    public int ExitCode => _app.ExitCode;

    /// <summary>The app's process (the dotnet host runs the app in its own process).</summary>
    public int Pid => _app.Id;

    /// <summary>Once the app has exited: its status and everything it wrote to stderr (the wait
    /// without a limit returns when the redirected output has been read to its end).</summary>
    private string ExitReport()
    {
        _app.WaitForExit();
        return $"status {_app.ExitCode}; stderr: {Errors}";
    }

    public void Dispose()
    {
        if (!_app.HasExited)
        {
            _app.Kill(entireProcessTree: true);
            _app.WaitForExit(5000);
        }

        _app.Dispose();
        if (_windowManager is { HasExited: false })
        {
            _windowManager.Kill();
            _windowManager.WaitForExit(5000);
        }

        _windowManager?.Dispose();
        if (!_xvfb.HasExited)
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }

        _xvfb.Dispose();
    }
}
