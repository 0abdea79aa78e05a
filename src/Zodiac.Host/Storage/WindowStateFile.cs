using System.Drawing;
using System.Text.Json;

namespace Zodiac.Host.Storage;

/// <summary>The window's size and place on the desktop. The place is unknown where the desktop
/// does not tell it (the window manager then chooses).</summary>
public sealed record WindowPlacement(int Width, int Height, int? X = null, int? Y = null, bool Maximized = false)
{
    /// <summary>The smallest window the portrait page stays readable in.</summary>
    public const int MinWidth = 360;
    public const int MinHeight = 640;

    /// <summary>The part of the window's top edge (where a title bar is grabbed) that must lie on
    /// a screen for a remembered place to be kept.</summary>
    private const int GripWidth = 96;
    private const int GripHeight = 24;

    /// <summary>This placement on the screens there are now (their usable areas, the first the
    /// primary): no larger than the screen it is on, and placed anew (by the desktop) when its top
    /// edge would be off every screen, as after a screen was unplugged.</summary>
    public WindowPlacement OnScreens(IReadOnlyList<Rectangle> screens)
    {
        if (screens.Count == 0)
        {
            return this;
        }

        var onScreen = X is int x && Y is int y
            && screens.Any(s =>
            {
                var grip = Rectangle.Intersect(s, new Rectangle(x, y, Width, GripHeight));
                return grip.Width >= Math.Min(GripWidth, Width) && grip.Height >= GripHeight;
            });
        var home = onScreen
            ? screens.FirstOrDefault(s => s.Contains(X!.Value + (Width / 2), Y!.Value + (GripHeight / 2)), screens[0])
            : screens[0];
        return this with
        {
            Width = Math.Clamp(Width, Math.Min(MinWidth, home.Width), Math.Max(home.Width, 1)),
            Height = Math.Clamp(Height, Math.Min(MinHeight, home.Height), Math.Max(home.Height, 1)),
            X = onScreen ? X : null,
            Y = onScreen ? Y : null,
        };
    }
}

/// <summary>The window's placement kept across runs in window.json beside the settings store, and
/// written the same atomic way. It belongs to the host, not to the app: it is never one of the
/// app's settings.</summary>
public sealed class WindowStateFile(string folder, TextWriter log)
{
    public const string FileName = "window.json";

    private const int MaxFileBytes = 64 * 1024;
    private const int MaxSide = 1 << 15;

    public string FilePath { get; } = Path.Combine(folder, FileName);

    /// <summary>The placement the last run left, or null: none kept yet, or a file that is not one
    /// (said in one line on the log; the window then opens at its default size).</summary>
    public WindowPlacement? Read()
    {
        byte[] bytes;
        try
        {
            // Never a wait on a FIFO or a device put there: only a regular file is read.
            bytes = RegularFile.ReadAllBytes(FilePath, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (UnusableFileException ex)
        {
            return Unusable(ex.Reason);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Unusable(LogText.OneLine(ex.Message));
        }

        return Parse(bytes) ?? Unusable("it is not a window placement");
    }

    /// <summary>Keeps the placement for the next run; false (said once on the log) when it cannot be written.</summary>
    public bool Write(WindowPlacement placement)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("width", placement.Width);
            json.WriteNumber("height", placement.Height);
            if (placement.X is int x && placement.Y is int y)
            {
                json.WriteNumber("x", x);
                json.WriteNumber("y", y);
            }

            json.WriteBoolean("maximized", placement.Maximized);
            json.WriteEndObject();
        }

        try
        {
            AtomicFile.Replace(FilePath, buffer.ToArray());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.WriteLine($"zodiac: the window's size cannot be kept in {FilePath} ({LogText.OneLine(ex.Message)})");
            return false;
        }
    }

    private WindowPlacement? Unusable(string why)
    {
        log.WriteLine($"zodiac: {FilePath} is ignored because {why}; the window opens at its default size");
        return null;
    }

    /// <summary>A JSON object with a width and a height in pixels, and optionally a place (x and y
    /// together) and whether it was maximized; other names are left alone.</summary>
    internal static WindowPlacement? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            int? Int(string name) =>
                root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;
            bool Has(string name) => root.TryGetProperty(name, out _);

            var (width, height, x, y) = (Int("width"), Int("height"), Int("x"), Int("y"));
            if (width is not (> 0 and <= MaxSide) || height is not (> 0 and <= MaxSide)
                || (Has("x") && x is null) || (Has("y") && y is null) || (x is null) != (y is null)
                || x is < -MaxSide or > MaxSide || y is < -MaxSide or > MaxSide)
            {
                return null;
            }

            var maximized = false;
            if (root.TryGetProperty("maximized", out var m))
            {
                if (m.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    return null;
                }

                maximized = m.GetBoolean();
            }

            return new WindowPlacement(width.Value, height.Value, x, y, maximized);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
