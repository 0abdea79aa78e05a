using System.Collections.Concurrent;
using System.Threading.Channels;
using Tmds.DBus.Protocol;
using Zodiac.Host.Accessibility;

namespace Zodiac.Desktop.Accessibility;

/// <summary>The app on the desktop's accessibility bus. Started after the first frame on a worker:
/// it asks the session bus for the accessibility bus's address, connects to it, serves the
/// accessible tree's objects and registers the application with the registry (its socket's
/// Embed). Without a session bus or an accessibility bus it does nothing, and the app never waits
/// for it. Its connection's own thread answers the clients from the last tree the frame handed
/// over, sends the events, and queues the clients' requests for the frame, waking the window.</summary>
public sealed class AtspiBridge : IAccessibleOutlet, IDisposable
{
    public const string RootPath = "/org/a11y/atspi/accessible/root";
    public const string ObjectPrefix = "/org/a11y/atspi/accessible/";
    public const string NullPath = "/org/a11y/atspi/null";
    private const string Registry = "org.a11y.atspi.Registry";

    /// <summary>A client that asked something counts as listening this long after.</summary>
    private const long AskedCountsMs = 5000;

    private readonly Action _wake;
    private readonly TextWriter _log;
    private readonly ConcurrentQueue<AccessibleRequest> _requests = new();
    private readonly Channel<IReadOnlyList<AccessibleEvent>> _events = Channel.CreateUnbounded<IReadOnlyList<AccessibleEvent>>(new UnboundedChannelOptions { SingleReader = true });
    private readonly object _gate = new();
    private DBusConnection? _bus;
    private volatile AccessibleTree? _tree;
    private volatile bool _wanted;
    private TaskCompletionSource? _fresh;
    private int _listeners;
    private long _askedAt = long.MinValue / 2;
    private int _started;

    public AtspiBridge(Action wake, TextWriter log)
    {
        _wake = wake;
        _log = log;
    }

    /// <summary>The bus's name of this connection, once connected.</summary>
    public string Name { get; private set; } = "";

    /// <summary>The desktop the registry embedded the application in.</summary>
    public (string Name, string Path) Desktop { get; private set; } = ("", NullPath);

    public int ApplicationId { get; set; }

    public bool Connected => _bus is not null && Name.Length > 0;

    public bool Listening => Connected && (Volatile.Read(ref _listeners) > 0 || Environment.TickCount64 - Volatile.Read(ref _askedAt) < AskedCountsMs);

    public bool Wanted => _wanted;

    /// <summary>Where to find a bus: the accessibility bus's own address, or a session bus to ask.</summary>
    public static bool BusesThere() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("AT_SPI_BUS_ADDRESS")) || !string.IsNullOrEmpty(DBusAddress.Session);

    /// <summary>Connects on a worker, once; returns at once.</summary>
    public void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 0)
        {
            _ = Task.Run(ConnectAsync);
        }
    }

    private async Task ConnectAsync()
    {
        try
        {
            var address = Environment.GetEnvironmentVariable("AT_SPI_BUS_ADDRESS");
            if (string.IsNullOrEmpty(address))
            {
                using var session = new DBusConnection(DBusAddress.Session!);
                await session.ConnectAsync().ConfigureAwait(false);
                address = await session.CallMethodAsync(Call(session, "org.a11y.Bus", "/org/a11y/bus", "org.a11y.Bus", "GetAddress"),
                    static (m, _) => m.GetBodyReader().ReadString(), null).ConfigureAwait(false);
            }

            var bus = new DBusConnection(address);
            await bus.ConnectAsync().ConfigureAwait(false);
            bus.AddMethodHandler(new AtspiObjects(this));
            bus.AddMethodHandler(new AtspiCache());
            _bus = bus;
            Name = bus.UniqueName ?? "";
            await WatchListenersAsync(bus).ConfigureAwait(false);
            _ = Task.Run(SendEventsAsync);

            Desktop = await bus.CallMethodAsync(Embed(bus), static (m, _) =>
            {
                var r = m.GetBodyReader();
                r.AlignStruct();
                return (r.ReadString(), r.ReadObjectPathAsString());
            }, null).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is DBusExceptionBase or IOException or System.Net.Sockets.SocketException)
        {
            // No accessibility bus (none installed, or the session has none): the app goes on without.
            if (ex is not DBusConnectFailedException && !(ex is DBusErrorReplyException reply && reply.ErrorName.EndsWith("ServiceUnknown", StringComparison.Ordinal)))
            {
                _log.WriteLine($"zodiac: the accessibility bus did not take the app ({ex.Message})");
            }

            Dispose();
        }
    }

    /// <summary>The application handed to the registry's socket, which adds it to the desktop.</summary>
    private MessageBuffer Embed(DBusConnection bus)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Registry, RootPath, "org.a11y.atspi.Socket", "Embed", "(so)", MessageFlags.None);
        writer.WriteStructureStart();
        writer.WriteString(Name);
        writer.WriteObjectPath(RootPath);
        return writer.CreateMessage();
    }

    private static MessageBuffer Call(DBusConnection bus, string destination, string path, string iface, string member, string? signature = null)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination, path, iface, member, signature, MessageFlags.None);
        return writer.CreateMessage();
    }

    /// <summary>Counts the clients' event listeners, as the registry keeps them: asked again each
    /// time one comes or goes.</summary>
    private async Task WatchListenersAsync(DBusConnection bus)
    {
        foreach (var signal in (string[])["EventListenerRegistered", "EventListenerDeregistered"])
        {
            await bus.WatchSignalAsync(null, "/org/a11y/atspi/registry", "org.a11y.atspi.Registry", signal,
                static (m, _) => m.GetBodyReader().ReadString(),
                (Notification<string> n) =>
                {
                    if (n.HasValue)
                    {
                        _ = CountListenersAsync(bus);
                    }
                },
                ObserverFlags.None, false, null).ConfigureAwait(false);
        }

        await CountListenersAsync(bus).ConfigureAwait(false);
    }

    private async Task CountListenersAsync(DBusConnection bus)
    {
        try
        {
            var count = await bus.CallMethodAsync(Call(bus, Registry, "/org/a11y/atspi/registry", "org.a11y.atspi.Registry", "GetRegisteredEvents"),
                static (m, _) =>
                {
                    var r = m.GetBodyReader();
                    var end = r.ReadArrayStart(DBusType.Struct);
                    var n = 0;
                    while (r.HasNext(end))
                    {
                        r.AlignStruct();
                        r.ReadString();
                        r.ReadString();
                        n++;
                    }

                    return n;
                }, null).ConfigureAwait(false);
            var had = Interlocked.Exchange(ref _listeners, count);
            if (had == 0 && count > 0)
            {
                // The frame starts keeping the tree up.
                _wake();
            }
        }
        catch (DBusExceptionBase)
        {
            // The registry went away: the clients with it.
            Interlocked.Exchange(ref _listeners, 0);
        }
    }

    /// <summary>The tree for a client's question: the last one handed over while the frame keeps
    /// it up; else (nobody asked for a while) the frame is woken to build it, briefly awaited.</summary>
    internal ValueTask<AccessibleTree?> TreeAsync()
    {
        var kept = Listening;
        Volatile.Write(ref _askedAt, Environment.TickCount64);
        if (kept && _tree is { } tree)
        {
            return ValueTask.FromResult<AccessibleTree?>(tree);
        }

        Task waiting;
        lock (_gate)
        {
            _fresh ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            waiting = _fresh.Task;
            _wanted = true;
        }

        _wake();
        return new ValueTask<AccessibleTree?>(Awaited(waiting));
    }

    private async Task<AccessibleTree?> Awaited(Task waiting)
    {
        await Task.WhenAny(waiting, Task.Delay(2000)).ConfigureAwait(false);
        return _tree;
    }

    public void Publish(AccessibleTree tree, IReadOnlyList<AccessibleEvent> events)
    {
        _tree = tree;
        TaskCompletionSource? fresh;
        lock (_gate)
        {
            _wanted = false;
            fresh = _fresh;
            _fresh = null;
        }

        fresh?.TrySetResult();
        if (events.Count > 0 && Volatile.Read(ref _listeners) > 0)
        {
            _events.Writer.TryWrite(events);
        }
    }

    /// <summary>Requests waiting beyond this many are refused (a client that floods the app
    /// with presses does not get them all run in one frame).</summary>
    public const int MostWaiting = 32;

    /// <summary>A client's request, for the frame; the window wakes to carry it out. False when
    /// too many wait already.</summary>
    internal bool Request(AccessibleRequest request)
    {
        if (_requests.Count >= MostWaiting)
        {
            return false;
        }

        _requests.Enqueue(request);
        _wake();
        return true;
    }

    public bool TryTakeRequest(out AccessibleRequest request) => _requests.TryDequeue(out request!);

    private async Task SendEventsAsync()
    {
        await foreach (var batch in _events.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            if (_bus is not { } bus)
            {
                return;
            }

            foreach (var e in batch)
            {
                using var writer = bus.GetMessageWriter();
                writer.WriteSignalHeader(null, PathOf(e.Slot), "org.a11y.atspi.Event." + e.Interface, e.Member, "siiva{sv}");
                writer.WriteString(e.Detail);
                writer.WriteInt32(e.Detail1);
                writer.WriteInt32(e.Detail2);
                switch (e.Value)
                {
                    case string s:
                        writer.WriteVariantString(s);
                        break;
                    case double d:
                        writer.WriteVariantDouble(d);
                        break;
                    case AccessibleEvent.Child child:
                        writer.WriteSignature("(so)");
                        writer.WriteStructureStart();
                        writer.WriteString(Name);
                        writer.WriteObjectPath(PathOf(child.Slot));
                        break;
                    default:
                        writer.WriteVariantInt32(0);
                        break;
                }

                writer.WriteDictionaryEnd(writer.WriteDictionaryStart());
                bus.TrySendMessage(writer.CreateMessage());
            }
        }
    }

    public static string PathOf(int slot) => slot == AccessibleTree.Application ? RootPath : ObjectPrefix + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose()
    {
        _events.Writer.TryComplete();
        _bus?.Dispose();
        _bus = null;
    }
}
