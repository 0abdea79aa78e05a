namespace Zodiac.Platform;

/// <summary>The pointer as seen in the current frame.</summary>
public interface IPointer
{
    bool PrimaryWentDown { get; }
    bool PrimaryWentUp { get; }
    bool SecondaryWentDown { get; }
    bool SecondaryWentUp { get; }

    /// <summary>Pointer x in window pixels from the left edge.</summary>
    float X { get; }

    /// <summary>Pointer y in window pixels, measured upward from the bottom edge.</summary>
    float Y { get; }

    /// <summary>Height of the screen in whole pixels.</summary>
    int ScreenHeight { get; }
}

/// <summary>The app's own resources by path ("en/Keys", "ru/Факты/Овен"); no extension.</summary>
public interface IResourceLoader
{
    /// <summary>The whole text of the text resource at the path, or null when there is none.</summary>
    string? LoadText(string path);

    /// <summary>The picture at the path, or null when there is none.</summary>
    IPicture? LoadPicture(string path);
}

/// <summary>Values that outlive a run: integers and texts by key.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    /// <summary>The integer under the key; 0 when the key is missing or holds a text.</summary>
    int GetInt(string key);

    /// <summary>The text under the key; empty when the key is missing or holds an integer.</summary>
    string GetString(string key);

    void SetInt(string key, int value);

    void SetString(string key, string value);
}

public interface ISystemServices
{
    /// <summary>The device language as a culture name ("ru-RU", "pt", "C", "" ...).</summary>
    string DeviceLanguage { get; }

    DateTime LocalNow { get; }

    void OpenUrl(string address);

    void Quit();
}

/// <summary>Screen capture for the developer screenshot key.</summary>
public interface IScreenCapture
{
    int CameraPixelWidth { get; }
    int CameraPixelHeight { get; }
    string SceneName { get; }

    /// <summary>Asks for a PNG of the screen at its own size; the write may finish later.</summary>
    void CaptureToPng(string path);
}
