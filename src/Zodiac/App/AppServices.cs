using Zodiac.Platform;

namespace Zodiac.App;

/// <summary>What the app reaches the platform through, handed to the controller and components.</summary>
public sealed record AppServices(
    IResourceLoader Resources,
    ISettingsStore Settings,
    ISystemServices System,
    IPointer Pointer,
    IScreenCapture Capture,
    IAdSdk Ads);
