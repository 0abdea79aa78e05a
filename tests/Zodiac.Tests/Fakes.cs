/*
 * Implements the platform interfaces in memory, so a test can set what the code under test reads
 * and look at what it did afterwards. Inputs such as visibility, pointer state, device language
 * and clock are plain settable properties; outputs such as triggers, writes, opened addresses and
 * capture paths are kept in lists in call order. The image, button, label and scroll types take
 * their id and visibility from one shared base class. Nothing here locks, so one instance belongs
 * to one thread at a time.
 */
using Zodiac.Platform;

namespace Zodiac.Tests;

public class FakeElement(string id, bool visible = false) : IElement
{
    public string Id { get; } = id;
    public bool Visible { get; set; } = visible;
}

public sealed class FakeRotation : IRotation
{
    public float Angle { get; private set; }

    public void Rotate(float degrees)
    {
        // The remainder keeps the sign of the sum, so a turn below zero needs a full circle added:
        // 10 - 30 gives -20 and is stored as 340, while 350 + 20 gives 10.
        var a = (Angle + degrees) % 360f;
        Angle = a < 0 ? a + 360f : a;
    }

    /// <summary>
    /// Stores the angle as given: 370 stays 370 until the next Rotate wraps it.
    /// </summary>
    public void Set(float angle) => Angle = angle;
}

public sealed class FakeImage(string id) : FakeElement(id), IImage
{
    /// <summary>
    /// The same object as Rotation, so turns made through the interface can be read here as Angle.
    /// </summary>
    public FakeRotation Turn { get; } = new();
    public IRotation Rotation => Turn;
}

public sealed class FakeButton(string id) : FakeElement(id), IButton
{
    public bool Interactable { get; set; }
    /// <summary>
    /// Starts non-null, so a test can tell a button nobody touched from one whose picture was set
    /// to null.
    /// </summary>
    public IPicture? Picture { get; private set; } = new FakePicture("initial");
    public List<string> Triggers { get; } = [];
    public void SetPicture(IPicture? picture) => Picture = picture;
    public void FireTrigger(string trigger) => Triggers.Add(trigger);
}

public sealed class FakeLabel(string id) : FakeElement(id), IRichTextLabel
{
    public string Text { get; set; } = "";
}

public sealed class FakeScroll(string id) : FakeElement(id), IScrollView
{
    public Vector3 ContentLocalPosition { get; set; }
}

/// <summary>
/// A record compares by Path, so two pictures loaded separately from one path are equal.
/// </summary>
public sealed record FakePicture(string Path) : IPicture;

public sealed class FakePointer : IPointer
{
    public bool PrimaryWentDown { get; set; }
    public bool PrimaryWentUp { get; set; }
    public bool SecondaryWentDown { get; set; }
    public bool SecondaryWentUp { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public int ScreenHeight { get; set; } = 960;

    /// <summary>
    /// The edge flags do not reset themselves; unless this runs between frames, one press is seen
    /// again in the next. The position stays.
    /// </summary>
    public void ClearEdges() => PrimaryWentDown = PrimaryWentUp = SecondaryWentDown = SecondaryWentUp = false;
}

/// <summary>Resources in memory, by path without extension; counts the loads of each path.</summary>
public sealed class MemoryResources : IResourceLoader
{
    public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Pictures { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> Loads { get; } = new(StringComparer.Ordinal);

    public string? LoadText(string path)
    {
        // Counted before the lookup, so a path with no text counts as a load too. Picture loads
        // are not counted.
        Loads[path] = Loads.GetValueOrDefault(path) + 1;
        return Texts.TryGetValue(path, out var t) ? t : null;
    }

    public IPicture? LoadPicture(string path) => Pictures.Contains(path) ? new FakePicture(path) : null;
}

public sealed class MemorySettings : ISettingsStore
{
    public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);
    public List<string> Writes { get; } = [];
    public bool HasKey(string key) => Values.ContainsKey(key);
    /// <summary>
    /// A missing key and a value of the other type both read as the default, though HasKey is true
    /// for the second.
    /// </summary>
    public int GetInt(string key) => Values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public string GetString(string key) => Values.TryGetValue(key, out var v) && v is string s ? s : "";

    public void SetInt(string key, int value)
    {
        Values[key] = value;
        // Logs each write, even of an unchanged value, so a test can spot needless saves.
        Writes.Add(key);
    }

    public void SetString(string key, string value)
    {
        Values[key] = value;
        Writes.Add(key);
    }
}

public sealed class FakeSystem : ISystemServices
{
    public string DeviceLanguage { get; set; } = "en-US";
    public DateTime LocalNow { get; set; } = new(2026, 12, 23, 10, 0, 0);
    public List<string> Opened { get; } = [];
    public int Quits { get; private set; }
    public void OpenUrl(string address) => Opened.Add(address);
    public void Quit() => Quits++;
}

public sealed class FakeCapture : IScreenCapture
{
    public int CameraPixelWidth { get; set; } = 1080;
    public int CameraPixelHeight { get; set; } = 1920;
    public string SceneName { get; set; } = "S";
    public List<string> Paths { get; } = [];
    public bool Fail { get; set; }

    public void CaptureToPng(string path)
    {
        // Recorded before the failure is thrown, so a failed attempt still shows in Paths. No
        // image is written.
        Paths.Add(path);
        if (Fail)
        {
            throw new IOException("disk full");
        }
    }
}
