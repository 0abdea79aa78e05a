using System.Drawing;
using Zodiac.Host.Ads;

namespace Zodiac.Host.Accessibility;

/// <summary>A full-screen ad as a screen reader meets it.</summary>
public sealed record AdView(
    string? FullScreen,
    double CloseCountdown,
    bool Confirming,
    string Caption,
    bool Banner,
    AdStrings Strings)
{
    public static readonly AdView None = new(null, 0, false, "", false, AdStrings.English);
}

/// <summary>What the accessible tree reads of the screen shown now, and the hands that carry out a
/// screen reader's requests on the frame's thread. Only the frame's thread calls it.</summary>
public interface IAccessibleScreen
{
    /// <summary>The content folder of the texts shown (ru, en, ...).</summary>
    string Folder { get; }

    /// <summary>It and everything that holds it are shown.</summary>
    bool Shown(string id);

    /// <summary>Shown, laid out and interactable: a person could press it now.</summary>
    bool Pressable(string id);

    /// <summary>Where it is drawn, in window pixels.</summary>
    Rectangle Bounds(string id);

    /// <summary>A label's text as a reader would read it (no markup).</summary>
    string Text(string id);

    /// <summary>The words shown on a control (its labels' texts).</summary>
    string ControlText(string id);

    /// <summary>The control or wheel the key ring is on, while it is shown.</summary>
    string? Focus { get; }

    /// <summary>The sign under a wheel's pointer.</summary>
    WheelValue Wheel(string id);

    AdView Ad { get; }

    /// <summary>The window's place on the screen and its size.</summary>
    Rectangle Window { get; }

    bool WindowActive { get; }

    /// <summary>Carries out a request through the path a person's input takes; false when it cannot
    /// be done now (the control is not there or not pressable).</summary>
    bool Carry(AccessibleRequest request);
}

/// <summary>A screen reader's request, carried out on the frame's thread.</summary>
public abstract record AccessibleRequest
{
    /// <summary>The control runs through the binding a click uses.</summary>
    public sealed record Press(string Control) : AccessibleRequest;

    /// <summary>The key ring moves to the control or wheel.</summary>
    public sealed record Focus(string Target) : AccessibleRequest;

    /// <summary>The wheel turns by whole signs, as the Down (positive) and Up keys turn it.</summary>
    public sealed record Turn(string Wheel, int Signs) : AccessibleRequest;

    /// <summary>A control of the full-screen ad, as a click on it.</summary>
    public sealed record PressAd(AdControl Control) : AccessibleRequest;
}
