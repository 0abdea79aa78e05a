using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zodiac.Platform;

namespace Zodiac.Desktop.Capture;

/// <summary>Screen capture for the screenshot key: a request is taken after the frame is drawn,
/// and the PNG is encoded and written on a worker thread so the frame loop does not wait.</summary>
public sealed class WindowCapture(GraphicsDevice device, string sceneName, TextWriter log) : IScreenCapture
{
    private readonly List<string> _requests = [];
    private readonly List<Task> _writes = [];

    public int CameraPixelWidth => device.PresentationParameters.BackBufferWidth;

    public int CameraPixelHeight => device.PresentationParameters.BackBufferHeight;

    public string SceneName { get; } = sceneName;

    public void CaptureToPng(string path) => _requests.Add(path);

    /// <summary>A capture waits for this frame: it reads the back buffer, which must then hold the
    /// whole window as it is.</summary>
    public bool Pending => _requests.Count > 0;

    /// <summary>Called after the frame is drawn, before it is presented.</summary>
    public void TakePending()
    {
        if (_requests.Count == 0)
        {
            return;
        }

        var w = CameraPixelWidth;
        var h = CameraPixelHeight;
        var pixels = new Color[w * h];
        device.GetBackBufferData(pixels);
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            rgba[4 * i] = p.R;
            rgba[(4 * i) + 1] = p.G;
            rgba[(4 * i) + 2] = p.B;
            rgba[(4 * i) + 3] = 255;
        }

        foreach (var path in _requests)
        {
            _writes.RemoveAll(t => t.IsCompleted);
            _writes.Add(Task.Run(() => Write(path, rgba, w, h)));
        }

        _requests.Clear();
    }

    private void Write(string path, byte[] rgba, int w, int h)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null)
            {
                Directory.CreateDirectory(dir);
            }

            using var file = File.Create(path);
            PngEncoder.Write(file, rgba, w, h);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.WriteLine($"zodiac: screenshot {path} not written: {Host.LogText.OneLine(ex.Message)}");
        }
    }

    /// <summary>Waits for the writes in flight; called before the app quits.</summary>
    public void Finish() => Task.WaitAll([.. _writes], TimeSpan.FromSeconds(5));
}
