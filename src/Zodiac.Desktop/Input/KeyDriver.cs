using Microsoft.Xna.Framework.Graphics;
using Zodiac.Desktop.Screen;
using Zodiac.Host.Keys;

namespace Zodiac.Desktop.Input;

/// <summary>The keyboard and the mouse wheel in the frame: the pointer's use hides the focus ring,
/// wheel notches and keys become presses, turns and scrolling, and the synthetic drag of a turn
/// steps before the wheels read the pointer.</summary>
public sealed class KeyDriver(KeyInput input, KeyNavigator navigator, KeyScreen screen, DragPointer drag, ScreenQueries widgets, FocusRing ring, IReadOnlyList<string> texts)
{
    private const int NotchSize = 120;


    private int _wheelSeen = int.MinValue;

    /// <summary>A key waits or a turn runs: frames must keep coming until they are done.</summary>
    public bool Busy => drag.Busy || input.Waiting > 0;

    public string? Focus => navigator.Focus;

    public KeyInput Input => input;

    public KeyNavigator Navigator => navigator;

    /// <summary>Carries out what a key would do, in the same way (a screen reader's request).</summary>
    public void Carry(KeyAction action) => screen.Carry(action);

    /// <summary>Before the components step: the pointer of this frame (its presses and the wheel's
    /// total) is looked at, and the synthetic drag moves on.</summary>
    public void BeforeComponents(double now, SdlPointer pointer, int wheelTotal)
    {
        if (pointer.PrimaryWentDown || pointer.SecondaryWentDown)
        {
            navigator.PointerUsed();
        }

        var notches = _wheelSeen == int.MinValue ? 0 : (_wheelSeen - wheelTotal) / NotchSize;
        if (_wheelSeen == int.MinValue || notches != 0)
        {
            // A part notch (a smooth touchpad) is kept until it adds up to a whole one.
            _wheelSeen = _wheelSeen == int.MinValue ? wheelTotal : _wheelSeen - (notches * NotchSize);
        }

        if (notches != 0)
        {
            var upper = pointer.WindowY < pointer.ScreenHeight / 2;
            var action = navigator.Notches(notches, upper);
            if (DebugInput.On)
            {
                Console.Error.WriteLine($"zodiac: {notches} wheel notches do {action?.ToString() ?? "nothing"}");
            }

            if (action is not null)
            {
                screen.Carry(action);
            }
        }

        drag.Tick(now);
    }

    /// <summary>After the components step, where a click's press runs: the waiting keys, one
    /// after another, each after the turns before it have finished.</summary>
    public void AfterComponents()
    {
        while (!drag.Busy && input.TryTake(out var key))
        {
            var action = navigator.Handle(key);
            if (DebugInput.On)
            {
                Console.Error.WriteLine($"zodiac: key {key} does {action?.ToString() ?? "nothing"}; focus {navigator.Focus ?? "none"}");
            }

            if (action is not null)
            {
                screen.Carry(action);
            }
        }

        screen.TopOfNewTexts(texts);
    }

    /// <summary>Whether the focus ring is on the screen.</summary>
    public bool RingShown => navigator.Focus is { } focus && widgets.OnScreen(focus);

    /// <summary>The ring about the focused control or wheel, over the drawn page.</summary>
    public void DrawRing(SpriteBatch batch, float scale)
    {
        if (navigator.Focus is { } focus && widgets.OnScreen(focus))
        {
            ring.Draw(batch, widgets.Bounds(focus), navigator.IsWheel(focus), scale);
        }
    }
}
