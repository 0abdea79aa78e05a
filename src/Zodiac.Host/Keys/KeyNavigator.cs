using Zodiac.Content;
using Zodiac.Host.Screen;

namespace Zodiac.Host.Keys;

/// <summary>The keys the app answers to, whatever the keyboard layout calls them.</summary>
public enum Key
{
    Other,
    Tab,
    Enter,
    Space,
    Escape,
    Up,
    Down,
    Left,
    Right,
    PageUp,
    PageDown,
    Home,
    End,
    Q,
    C,
    F11,
}

public readonly record struct KeyPress(Key Key, bool Shift = false, bool Control = false);

public enum Scroll
{
    LineUp,
    LineDown,
    PageUp,
    PageDown,
    Top,
    Bottom,
}

/// <summary>Which part of the window a synthetic drag runs in: the pair of wheels is told apart
/// by the half of the window the pointer is in, a single wheel by none.</summary>
public enum WheelHalf
{
    Any,
    Upper,
    Lower,
}

/// <summary>What a key or a wheel notch does; the host carries it out.</summary>
public abstract record KeyAction
{
    /// <summary>The control's binding runs, as a click on it does.</summary>
    public sealed record Press(string Control) : KeyAction;

    /// <summary>The wheel turns by whole signs through a synthetic drag; positive signs drag downward.</summary>
    public sealed record Turn(string Wheel, int Signs, WheelHalf Half) : KeyAction;

    public sealed record ScrollText(string Viewer, Scroll How, int Count = 1) : KeyAction;

    public sealed record Copy(string Text) : KeyAction;

    public sealed record FullScreen : KeyAction;

    /// <summary>The key is the page's, and does nothing here (a pager's arrow at its end).</summary>
    public sealed record Nothing : KeyAction;
}

/// <summary>What the keyboard needs to know of the screen now.</summary>
public interface IKeyScreen
{
    /// <summary>A control shown with everything that holds it and interactable; a wheel or a text
    /// shown with everything that holds it.</summary>
    bool Pressable(string id);

    bool Shown(string id);

    /// <summary>The text of a label, as the app set it.</summary>
    string Text(string id);

    /// <summary>A full-screen ad covers the app: its keys are the ad's.</summary>
    bool AdCovering { get; }

    /// <summary>A fact of the page named in the copy table ("=signs": the two signs of the
    /// compatibility result; "=test": the name of the test whose result is shown), or null where
    /// the page has none.</summary>
    string? Fact(string name);
}

/// <summary>The keyboard's way round the screen: a focus that visits the controls and wheels that
/// can be pressed now, in reading order, and what each key does there. Presses go through the
/// controls' bindings and turns through the pointer path the wheels read, so the app cannot tell
/// a key from a click or a drag.</summary>
public sealed class KeyNavigator(ScreenDescription description, IKeyScreen screen)
{
    private readonly KeyMap _map = description.Bindings.Keys;
    private readonly HashSet<string> _wheels = [.. description.Bindings.Wheels];
    private string? _focus;

    /// <summary>The ring is drawn: the keyboard was used since the pointer last was.</summary>
    public bool RingShown { get; private set; }

    /// <summary>The focused control or wheel while the ring is shown; when the focused one has
    /// gone (a new page), the ring moves to where the page starts.</summary>
    public string? Focus
    {
        get
        {
            if (!RingShown)
            {
                return null;
            }

            var targets = Targets();
            if (_focus is null || !targets.Contains(_focus))
            {
                _focus = Start(targets);
            }

            return _focus;
        }
    }

    /// <summary>The controls and wheels the focus can visit now, in reading order: those that can be
    /// pressed, and while a covering panel is shown only those on it.</summary>
    public List<string> Targets()
    {
        var modal = OpenModal();
        return [.. _map.Focus.Where(id => screen.Pressable(id) && (modal is null || description.Holders(id).Contains(modal)))];
    }

    /// <summary>Where the focus starts on a page: the first target that is not a corner control.</summary>
    private string? Start(List<string> targets) =>
        targets.FirstOrDefault(t => !_map.Corner.Contains(t)) ?? targets.FirstOrDefault();

    private string? OpenModal() => _map.Modal.Keys.FirstOrDefault(screen.Shown);

    public bool IsWheel(string id) => _wheels.Contains(id);

    /// <summary>A press or a wheel notch of the pointer: the ring goes until a key is used again.</summary>
    public void PointerUsed()
    {
        RingShown = false;
        _focus = null;
    }

    /// <summary>The ring shown on a control or wheel the focus can visit now (a screen reader moves
    /// it); false, and nothing moves, for one it cannot.</summary>
    public bool FocusOn(string id)
    {
        if (screen.AdCovering || !Targets().Contains(id))
        {
            return false;
        }

        RingShown = true;
        _focus = id;
        return true;
    }

    /// <summary>What the Down (positive) and Up keys do to a wheel the focus can visit now, or null.</summary>
    public KeyAction.Turn? TurnFor(string wheel, int signs) =>
        !screen.AdCovering && IsWheel(wheel) && Targets().Contains(wheel) ? TurnOf(wheel, signs) : null;

    /// <summary>A control a key could press now: one the focus can visit (not under an ad).</summary>
    public bool CanPress(string control) => !screen.AdCovering && Targets().Contains(control);

    public KeyAction? Handle(KeyPress key)
    {
        // The window's own keys work under an ad too.
        if (key is { Key: Key.Q, Control: true })
        {
            return _map.Quit.Length > 0 ? new KeyAction.Press(_map.Quit) : null;
        }

        if (key.Key == Key.F11)
        {
            return new KeyAction.FullScreen();
        }

        if (screen.AdCovering || key.Key == Key.Other)
        {
            return null;
        }

        if (key is { Key: Key.C, Control: true })
        {
            return MainText() is { Length: > 0 } text ? new KeyAction.Copy(text) : null;
        }

        if (key.Control || key.Key is Key.Q or Key.C)
        {
            return null;
        }

        var wasShown = RingShown;
        RingShown = true;
        var targets = Targets();
        var focus = Focus;
        switch (key.Key)
        {
            case Key.Tab:
                if (targets.Count == 0)
                {
                    return null;
                }

                if (!wasShown || focus is null)
                {
                    _focus = key.Shift ? targets[^1] : Start(targets);
                }
                else
                {
                    var i = targets.IndexOf(focus);
                    _focus = targets[(i + (key.Shift ? targets.Count - 1 : 1)) % targets.Count];
                }

                return null;

            case Key.Enter or Key.Space:
                if (wasShown && focus is not null && !IsWheel(focus))
                {
                    return new KeyAction.Press(focus);
                }

                // On a wheel page the wheel's next control accepts the sign.
                if (targets.Any(IsWheel) && _map.Next.FirstOrDefault(targets.Contains) is { } next)
                {
                    return new KeyAction.Press(next);
                }

                return null;

            case Key.Escape:
                if (OpenModal() is { } modal)
                {
                    return _map.Modal[modal] is var close && screen.Pressable(close) ? new KeyAction.Press(close) : null;
                }

                return targets.Contains(_map.Back) ? new KeyAction.Press(_map.Back) : null;

            case Key.Up or Key.Down:
                var signs = key.Key == Key.Down ? 1 : -1;
                if (targets.Where(IsWheel).ToList() is { Count: > 0 } wheels)
                {
                    return TurnOf(focus is not null && IsWheel(focus) ? focus : wheels[0], signs);
                }

                return ScrollOf(signs > 0 ? Scroll.LineDown : Scroll.LineUp, 1);

            case Key.Left or Key.Right:
                return PageTurn(key.Key == Key.Right);

            case Key.PageUp:
                return PageTurn(forward: false) ?? ScrollOf(Scroll.PageUp, 1);
            case Key.PageDown:
                return PageTurn(forward: true) ?? ScrollOf(Scroll.PageDown, 1);
            case Key.Home:
                return ScrollOf(Scroll.Top, 1);
            case Key.End:
                return ScrollOf(Scroll.Bottom, 1);
            default:
                return null;
        }
    }

    /// <summary>Notches of the mouse wheel, positive towards the user, with the pointer in the upper
    /// or the lower half of the window: the wheel there turns as a drag there would turn it, or
    /// else the page's text scrolls.</summary>
    public KeyAction? Notches(int notches, bool upperHalf)
    {
        PointerUsed();
        if (screen.AdCovering || notches == 0)
        {
            return null;
        }

        var wheels = Targets().Where(IsWheel).ToList();
        if (wheels.Count > 0)
        {
            var paired = _map.Pair.Count == 2 && wheels.Contains(_map.Pair[0]) && wheels.Contains(_map.Pair[1]);
            return TurnOf(paired ? _map.Pair[upperHalf ? 0 : 1] : wheels[0], notches);
        }

        return ScrollOf(notches > 0 ? Scroll.LineDown : Scroll.LineUp, Math.Abs(notches));
    }

    /// <summary>On a page with a pager (its previous and next controls shown), Left and Page Up
    /// press the previous control and Right and Page Down the next, as a click on the arrow does;
    /// at the first or the last page, where that arrow is not shown, nothing happens. Null where no
    /// pager is shown.</summary>
    private KeyAction? PageTurn(bool forward)
    {
        if (_map.Pager.Count != 2 || OpenModal() is not null || !(screen.Shown(_map.Pager[0]) || screen.Shown(_map.Pager[1])))
        {
            return null;
        }

        var arrow = _map.Pager[forward ? 1 : 0];
        return screen.Pressable(arrow) ? new KeyAction.Press(arrow) : new KeyAction.Nothing();
    }

    private KeyAction.Turn TurnOf(string wheel, int signs)
    {
        var pair = _map.Pair.IndexOf(wheel);
        return new KeyAction.Turn(wheel, signs, pair switch { 0 => WheelHalf.Upper, 1 => WheelHalf.Lower, _ => WheelHalf.Any });
    }

    private KeyAction.ScrollText? ScrollOf(Scroll how, int count)
    {
        var modal = OpenModal();
        var viewer = _map.Texts.FirstOrDefault(t => screen.Pressable(t) && (modal is null || description.Holders(t).Contains(modal)));
        return viewer is null ? null : new KeyAction.ScrollText(viewer, how, count);
    }

    /// <summary>The page's main text as a reader would paste it: the first entry of the copy table
    /// whose page is shown, its shown labels joined by blank lines, without markup.</summary>
    public string? MainText()
    {
        foreach (var entry in _map.Copy)
        {
            if (entry.Count < 2 || !screen.Shown(entry[0]))
            {
                continue;
            }

            var parts = entry.Skip(1)
                .Select(id => id.StartsWith('=') ? screen.Fact(id) : screen.Shown(id) ? screen.Text(id) : null)
                .Select(text => RichText.Plain(text ?? "").Trim()).Where(t => t.Length > 0);
            return string.Join("\n\n", parts);
        }

        return null;
    }
}
