/*
 * Runs a private D-Bus session with an accessibility bus in it, and reads or drives an app on that
 * bus through short-lived Python client processes. The constructor returns only once the bus
 * answers; the app under test must then be started with the variables from Environment, or it will
 * not be found there. Ask runs one client per command, and WaitForTree repeats the tree command
 * until the parsed Node tree meets a condition. Listen keeps a client running, whose output a
 * Listener gathers in the background for its own WaitFor. Dispose ends the session, so apps and
 * listeners should be finished before it.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Zodiac.Desktop.Tests;

/// <summary>A private session bus (dbus-run-session) with the desktop's accessibility bus in it
/// (at-spi2-core's launcher; the registry starts on demand), and a screen reader's client on it:
/// Debian's python3 with pyatspi, the library screen readers use (atspi/client.py).</summary>
public sealed class AccessibilityBus : IDisposable
{
    private readonly Process _session;

    public string Address { get; }

    /// <summary>
    /// Both waits have their own 30 s limit. A timeout disposes the session before throwing,
    /// because a caller whose constructor threw holds no object to dispose.
    /// </summary>
    public AccessibilityBus()
    {
        var start = new ProcessStartInfo("dbus-run-session") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        // The shell prints the bus address first, starts the launcher in the background and then
        // becomes cat, which blocks on the redirected input. That keeps the session alive, since
        // dbus-run-session ends when its command does.
        foreach (var a in (string[])["--", "bash", "-c", "echo \"$DBUS_SESSION_BUS_ADDRESS\"; /usr/libexec/at-spi-bus-launcher --launch-immediately & exec cat"])
        {
            start.ArgumentList.Add(a);
        }

        _session = Process.Start(start) ?? throw new InvalidOperationException("dbus-run-session did not start");
        // Errors are read and dropped, as an unread pipe could fill up and block the session's
        // processes.
        _session.ErrorDataReceived += (_, _) => { };
        _session.BeginErrorReadLine();
        var line = _session.StandardOutput.ReadLineAsync();
        // Output that ends before a line arrives gives null, which counts as a failed start just
        // like the timeout.
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("the private session bus did not start");
        }

        Address = line.Result.Trim();

        // The launcher names its bus on the session bus once it runs.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!Answers())
        {
            // Tested only after a failed probe, so at least one probe is made however slow the
            // start was.
            if (DateTime.UtcNow > deadline)
            {
                Dispose();
                throw new TimeoutException("the accessibility bus did not come up");
            }

            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Asks the session bus for the accessibility bus's address with dbus-send. Only the exit code
    /// counts: zero means a reply came, and its text is read and thrown away.
    /// </summary>
    private bool Answers()
    {
        var probe = new ProcessStartInfo("dbus-send") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["--session", "--print-reply", "--dest=org.a11y.Bus", "/org/a11y/bus", "org.a11y.Bus.GetAddress"])
        {
            probe.ArgumentList.Add(a);
        }

        probe.Environment["DBUS_SESSION_BUS_ADDRESS"] = Address;
        using var p = Process.Start(probe)!;
        p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>What the app is started with to find the bus.</summary>
    public Dictionary<string, string> Environment(IDictionary<string, string>? more = null)
    {
        // Copies the caller's entries, so the passed dictionary stays as it was; the two bus
        // variables replace entries of the same name.
        var env = new Dictionary<string, string>(more ?? new Dictionary<string, string>()) { ["DBUS_SESSION_BUS_ADDRESS"] = Address, ["AT_SPI_BUS_ADDRESS"] = "" };
        return env;
    }

    /// <summary>
    /// Builds the command line shared by Ask and Listen: the script, the app's process id, then the
    /// command with its arguments.
    /// </summary>
    private ProcessStartInfo Client(int pid, params string[] args)
    {
        var start = new ProcessStartInfo("/usr/bin/python3") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "atspi", "client.py"));
        start.ArgumentList.Add(pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = Address;
        // An inherited value could lead the client to the accessibility bus of the desktop the
        // tests run in, instead of the one on this session bus.
        start.Environment.Remove("AT_SPI_BUS_ADDRESS");
        return start;
    }

    /// <summary>Runs one client command and returns its JSON answer.</summary>
    public JsonElement Ask(int pid, params string[] args)
    {
        using var p = Process.Start(Client(pid, args))!;
        // Read in parallel with the output, so that a client writing a lot to one pipe cannot
        // block while this side waits on the other.
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // A client that exits with 0 but prints nothing has failed too, as there is no JSON to
        // parse.
        if (p.ExitCode != 0 || output.Trim().Length == 0)
        {
            throw new InvalidOperationException($"the client failed ({p.ExitCode}): {errors.Result}");
        }

        using var doc = JsonDocument.Parse(output);
        // The clone outlives the document, which is disposed on return.
        return doc.RootElement.Clone();
    }

    /// <summary>The app's tree as the client reads it, once it is on the bus and shows what
    /// <paramref name="condition"/> asks for.</summary>
    public Node WaitForTree(int pid, Func<Node, bool> condition, string what, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        string last = "";
        while (true)
        {
            // Each pass is a new client process and a fresh read, and the deadline is tested after
            // it, so the wait can run somewhat past its limit. A client that fails throws out of
            // Ask and ends the wait at once, without a retry.
            var answer = Ask(pid, "tree");
            if (answer.TryGetProperty("app", out var app))
            {
                var node = Node.From(app);
                if (condition(node))
                {
                    return node;
                }

                // Kept for the timeout message, which shows the flattened tree of the last pass as
                // id:role:name entries.
                last = string.Join(", ", node.All().Select(n => $"{n.Id}:{n.Role}:{n.Name}"));
            }
            else
            {
                last = answer.ToString();
            }

            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"waited {seconds} s for {what}; the tree: {last}");
            }

            Thread.Sleep(100);
        }
    }

    /// <summary>A client that listens to events; each event is a line of JSON.</summary>
    public Listener Listen(int pid, params string[] events) => new(Process.Start(Client(pid, ["listen", .. events]))!);

    /// <summary>
    /// Also called by the constructor when a start fails, so it must cope with a session that has
    /// already exited.
    /// </summary>
    public void Dispose()
    {
        if (!_session.HasExited)
        {
            // The session's bus, its launcher and the shell go with it.
            _session.Kill(entireProcessTree: true);
            _session.WaitForExit(5000);
        }

        _session.Dispose();
    }

    /// <summary>
    /// A copy of one accessible object and its subtree as read at one time. It does not follow the
    /// app, so a test needs a new read after each change.
    /// </summary>
    public sealed record Node(string Id, string Role, string Name, string Description, HashSet<string> States, int[] Extents,
        List<string> Actions, string? Text, double? Value, string? ValueText, List<Node> Children)
    {
        /// <summary>
        /// Id, role, name, description, states and children must be present, or GetProperty throws.
        /// Missing extents or actions become empty lists, and a missing text, value or value text
        /// becomes null.
        /// </summary>
        public static Node From(JsonElement e) => new(
            e.GetProperty("id").GetString() ?? "",
            e.GetProperty("role").GetString() ?? "",
            e.GetProperty("name").GetString() ?? "",
            e.GetProperty("description").GetString() ?? "",
            [.. e.GetProperty("states").EnumerateArray().Select(s => s.GetString()!)],
            e.TryGetProperty("extents", out var x) ? [.. x.EnumerateArray().Select(v => v.GetInt32())] : [],
            e.TryGetProperty("actions", out var a) ? [.. a.EnumerateArray().Select(v => v.GetString()!)] : [],
            e.TryGetProperty("text", out var t) ? t.GetString() : null,
            e.TryGetProperty("value", out var v) ? v.GetDouble() : null,
            e.TryGetProperty("valueText", out var vt) && vt.ValueKind == JsonValueKind.String ? vt.GetString() : null,
            [.. e.GetProperty("children").EnumerateArray().Select(From)]);

        /// <summary>
        /// Yields the node itself, then each child's subtree in order, so a parent comes before its
        /// descendants.
        /// </summary>
        public IEnumerable<Node> All() => Children.SelectMany(c => c.All()).Prepend(this);

        /// <summary>
        /// Searches this node too; with a repeated id the first in the order of All wins.
        /// </summary>
        public Node? Find(string id) => All().FirstOrDefault(n => n.Id == id);

        public bool Sensitive => States.Contains("sensitive");
    }

    public sealed class Listener : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Events in order of arrival, filled by the output callback and consumed by WaitFor on the
        /// test's thread, hence the lock around each use.
        /// </summary>
        private readonly List<JsonElement> _events = [];

        /// <summary>
        /// Takes over the process and returns only after the client has reported that it is
        /// listening, so a test can trigger events straight afterwards.
        /// </summary>
        internal Listener(Process process)
        {
            _process = process;
            _process.ErrorDataReceived += (_, _) => { };
            _process.BeginErrorReadLine();
            _process.OutputDataReceived += (_, e) =>
            {
                // The data is null when the output ends; that and blank lines are not events.
                if (e.Data is { Length: > 0 } line)
                {
                    using var doc = JsonDocument.Parse(line);
                    lock (_events)
                    {
                        _events.Add(doc.RootElement.Clone());
                    }
                }
            };
            _process.BeginOutputReadLine();
            WaitFor(e => e.TryGetProperty("listening", out _), "the listener to start");
        }

        public JsonElement WaitFor(Func<JsonElement, bool> condition, string what, double seconds = 15)
        {
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < deadline)
            {
                lock (_events)
                {
                    var i = _events.FindIndex(e => condition(e));
                    if (i >= 0)
                    {
                        var found = _events[i];
                        // Drops the match and everything before it, so a later wait sees only
                        // later events. With A, B, C queued, waiting for B leaves C, and a wait
                        // for A would then time out. Tests must wait in the order the events come.
                        _events.RemoveRange(0, i + 1);
                        return found;
                    }
                }

                // Reports a dead client at once instead of waiting out the deadline.
                if (_process.HasExited)
                {
                    throw new InvalidOperationException($"the listener exited while waiting for {what}");
                }

                Thread.Sleep(50);
            }

            lock (_events)
            {
                throw new TimeoutException($"waited {seconds} s for {what}; events: {string.Join("; ", _events.Select(e => e.ToString()))}");
            }
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                // Closes the input first and gives the client 5 s to end by itself before killing
                // it.
                _process.StandardInput.Close();
                if (!_process.WaitForExit(5000))
                {
                    _process.Kill();
                }
            }

            _process.Dispose();
        }
    }
}
