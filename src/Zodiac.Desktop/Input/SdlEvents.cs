using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zodiac.Desktop.Input;

/// <summary>The window's view of SDL's event queue, beside MonoGame's own draining of it. A watch
/// sees every event as SDL queues it: it counts them (so the window knows that something arrived
/// since the last frame) and keeps the pointer's button presses and releases in order, with their
/// positions, so none is lost between two frames. The window rests in <see cref="WaitForEvent"/>,
/// which leaves the event in the queue for MonoGame; another thread wakes it with <see cref="Wake"/>.</summary>
public static unsafe partial class SdlEvents
{
    private const string Library = "libSDL2-2.0.so.0";
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const uint PollSentinel = 0x7F00;
    private const uint WindowEvent = 0x200;
    private const uint KeyDown = 0x300;
    private const uint MouseMotion = 0x400;
    private const uint MouseWheel = 0x403;
    private const int EventSize = 56;

    private static readonly ConcurrentQueue<ButtonEvent> Buttons = new();
    private static long _count;
    private static long _buttonCount;
    private static long _windowEventCount;
    private static long _inputCount;
    private static long _hoverMoveCount;
    private static uint _wakeType;
    private static int _installed;

    /// <summary>A press or release of a pointer button, in window pixels, as SDL queued it (at a
    /// <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public readonly record struct ButtonEvent(int Button, bool Down, int X, int Y, long At);

    [LibraryImport(Library)]
    private static partial void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [LibraryImport(Library)]
    private static partial int SDL_WaitEventTimeout(IntPtr sdlEvent, int timeout);

    [LibraryImport(Library)]
    private static partial uint SDL_RegisterEvents(int count);

    [LibraryImport(Library)]
    private static partial int SDL_HasEvents(uint minType, uint maxType);

    [LibraryImport(Library)]
    private static partial int SDL_PushEvent(byte* sdlEvent);

    /// <summary>Events queued so far (any kind, from any thread).</summary>
    public static long Count => Interlocked.Read(ref _count);

    /// <summary>Pointer button presses and releases queued so far: the ones the window answers at once.</summary>
    public static long ButtonCount => Interlocked.Read(ref _buttonCount);

    /// <summary>Window events queued so far (shown, exposed, resized, moved, focus...): after any of
    /// them the window's picture may need presenting whole again.</summary>
    public static long WindowEventCount => Interlocked.Read(ref _windowEventCount);

    /// <summary>The user's own input so far: pointer motion, presses and releases, wheel notches, keys pressed.</summary>
    public static long InputCount => Interlocked.Read(ref _inputCount);

    /// <summary>Pointer moves with no button held, so far: a frame is run for them only when they
    /// enter or leave a widget that draws hover (see <see cref="HostedApp.MovesChangeNothing"/>).</summary>
    public static long HoverMoveCount => Interlocked.Read(ref _hoverMoveCount);

    /// <summary>Starts watching the queue; once, after SDL is up (the window exists).</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1)
        {
            return;
        }

        var type = SDL_RegisterEvents(1);
        _wakeType = type == uint.MaxValue ? 0 : type;
        SDL_AddEventWatch(&Watch, IntPtr.Zero);
    }

    /// <summary>The button events queued since the last call, oldest first.</summary>
    public static bool TryTakeButton(out ButtonEvent e) => Buttons.TryDequeue(out e);

    /// <summary>Whether SDL's queue holds an event (its end-of-poll marker is not one); nothing is
    /// read from the window system for this.</summary>
    public static bool Queued() => SDL_HasEvents(0, PollSentinel - 1) != 0 || SDL_HasEvents(PollSentinel + 1, uint.MaxValue) != 0;

    /// <summary>Sleeps until an event is queued or <paramref name="milliseconds"/> pass; the event
    /// stays in the queue (on X11, until the engine's next poll reads it: <see cref="X11Wait"/>).</summary>
    public static void WaitForEvent(int milliseconds)
    {
        if (X11Wait.InUse)
        {
            X11Wait.Wait(milliseconds);
        }
        else
        {
            SDL_WaitEventTimeout(IntPtr.Zero, milliseconds);
        }
    }

    /// <summary>Queues an event of the app's own kind, which ends a <see cref="WaitForEvent"/> at
    /// once. Any thread.</summary>
    public static void Wake()
    {
        if (_wakeType != 0)
        {
            var e = stackalloc byte[EventSize];
            new Span<byte>(e, EventSize).Clear();
            Unsafe.WriteUnaligned(e, _wakeType);
            SDL_PushEvent(e);
        }

        X11Wait.Wake();
    }

    /// <summary>Called by SDL for each event it queues, on the thread that queues it.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Watch(IntPtr userdata, IntPtr sdlEvent)
    {
        var p = (byte*)sdlEvent;
        var type = Unsafe.ReadUnaligned<uint>(p);
        if (type == PollSentinel)
        {
            // SDL's own marker, queued every time the queue is polled: not an event to wake for.
            return 1;
        }

        Interlocked.Increment(ref _count);
        if (type == WindowEvent)
        {
            Interlocked.Increment(ref _windowEventCount);
        }

        // SDL_MouseMotionEvent: type, timestamp, windowID, which, state (4 bytes each), x, y, xrel,
        // yrel. The motion SDL makes up when the window appears under a still pointer moved nothing.
        var moved = type == MouseMotion && (Unsafe.ReadUnaligned<int>(p + 28) != 0 || Unsafe.ReadUnaligned<int>(p + 32) != 0);
        if (type == MouseMotion && Unsafe.ReadUnaligned<uint>(p + 16) == 0)
        {
            Interlocked.Increment(ref _hoverMoveCount);
        }

        if (moved || type is KeyDown or MouseButtonDown or MouseButtonUp or MouseWheel)
        {
            Interlocked.Increment(ref _inputCount);
        }

        if (type is MouseButtonDown or MouseButtonUp)
        {
            // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state,
            // clicks, padding (1 byte each), x, y.
            var button = p[16];
            var x = Unsafe.ReadUnaligned<int>(p + 20);
            var y = Unsafe.ReadUnaligned<int>(p + 24);
            Buttons.Enqueue(new ButtonEvent(button, type == MouseButtonDown, x, y, System.Diagnostics.Stopwatch.GetTimestamp()));
            Interlocked.Increment(ref _buttonCount);
        }

        return 1;
    }
}
