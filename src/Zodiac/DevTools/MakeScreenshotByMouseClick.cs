using System.Globalization;
using Zodiac.Platform;

namespace Zodiac.DevTools;

/// <summary>Developer aid: a PNG of the screen on every press of the secondary pointer button,
/// numbered within the run and named after the render size and the scene.</summary>
public sealed class MakeScreenshotByMouseClick(IPointer pointer, IScreenCapture capture) : Component
{
    public IScreenCapture mainCamera = capture;
    private int counter = 1;

    public const string Folder = "Assets/Screenshots/";

    public static string FileName(int counter, int width, int height, string scene) =>
        Folder + "Sreenshot" + counter.ToString("00", CultureInfo.InvariantCulture) + "_"
        + width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture)
        + "__SceneID" + scene + ".png";

    protected internal override void Update()
    {
        if (!pointer.SecondaryWentDown)
        {
            return;
        }

        var path = FileName(counter, mainCamera.CameraPixelWidth, mainCamera.CameraPixelHeight, mainCamera.SceneName);
        try
        {
            mainCamera.CaptureToPng(path);
        }
        finally
        {
            counter++;
        }
    }
}
