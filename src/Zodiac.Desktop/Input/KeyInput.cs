using System.Runtime.InteropServices;
using Zodiac.Host.Ads;
using Zodiac.Host.Keys;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Zodiac.Desktop.Input;

/// <summary>Keys as the window's events deliver them, each one kept until the frame takes it, so a
/// tap shorter than a frame still counts. The modifiers are read when the key's event arrives:
/// the window keeps the held keys in event order.</summary>
public sealed class KeyInput
{
    /// <summary>Keys waiting beyond this many are dropped (a held key repeats while turns run).</summary>
    private const int MostWaiting = 8;

    private readonly Queue<(KeyPress Press, int Code)> _waiting = new();

    public int Waiting => _waiting.Count;

    public void KeyDown(XnaKeys key)
    {
        var mapped = key switch
        {
            XnaKeys.Tab => Key.Tab,
            XnaKeys.Enter => Key.Enter,
            XnaKeys.Space => Key.Space,
            XnaKeys.Escape => Key.Escape,
            XnaKeys.Up => Key.Up,
            XnaKeys.Down => Key.Down,
            XnaKeys.Left => Key.Left,
            XnaKeys.Right => Key.Right,
            XnaKeys.PageUp => Key.PageUp,
            XnaKeys.PageDown => Key.PageDown,
            XnaKeys.Home => Key.Home,
            XnaKeys.End => Key.End,
            XnaKeys.Q => Key.Q,
            XnaKeys.C => Key.C,
            XnaKeys.F11 => Key.F11,
            _ => Key.Other,
        };
        if (mapped == Key.Other || _waiting.Count >= MostWaiting)
        {
            return;
        }

        var held = Microsoft.Xna.Framework.Input.Keyboard.GetState();
        _waiting.Enqueue((new KeyPress(
            mapped,
            Shift: held.IsKeyDown(XnaKeys.LeftShift) || held.IsKeyDown(XnaKeys.RightShift),
            Control: held.IsKeyDown(XnaKeys.LeftControl) || held.IsKeyDown(XnaKeys.RightControl)), (int)key));
    }

    public bool TryTake(out KeyPress key)
    {
        var taken = _waiting.TryDequeue(out var waiting);
        key = waiting.Press;
        return taken;
    }

    /// <summary>Whether an Escape is waiting: a tap shorter than a frame closes an ad too.</summary>
    public bool EscapeWaiting()
    {
        foreach (var (press, _) in _waiting)
        {
            if (press.Key == Key.Escape)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Under a full-screen ad: the waiting keys the ad takes (its question's Tab, arrows and
    /// Enter) go to it, in order; the others stay, for <see cref="DropUnderAd"/>.</summary>
    public void ToAd(Func<KeyPress, bool> take)
    {
        for (var n = _waiting.Count; n > 0; n--)
        {
            var waiting = _waiting.Dequeue();
            if (!take(waiting.Press))
            {
                _waiting.Enqueue(waiting);
            }
        }
    }

    /// <summary>A key that came while a full-screen ad covered the page, or that is still held from
    /// under one (its repeats), never reaches the page, not even once the ad has closed in this very
    /// frame; the window's own keys (Ctrl+Q, F11) always do.</summary>
    public void DropUnderAd(bool coveredAtFrameStart, AdInputGate gate)
    {
        for (var n = _waiting.Count; n > 0; n--)
        {
            var waiting = _waiting.Dequeue();
            var windowKey = waiting.Press.Key == Key.F11 || waiting.Press is { Key: Key.Q, Control: true };
            if (windowKey || (!coveredAtFrameStart && gate.KeyForApp(waiting.Code)))
            {
                _waiting.Enqueue(waiting);
            }
        }
    }
}

/// <summary>The desktop's clipboard, through the window's own SDL.</summary>
public static partial class Clipboard
{
    [LibraryImport("libSDL2-2.0.so.0", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SDL_SetClipboardText(string text);

    public static bool Set(string text) => SDL_SetClipboardText(text) == 0;
}
