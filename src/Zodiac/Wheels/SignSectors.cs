using Zodiac.Content;
using Zodiac.Platform;

namespace Zodiac.Wheels;

/// <summary>The sector map and the drag step shared by the sign wheel and the compatibility wheels.</summary>
public static class SignSectors
{
    /// <summary>Pixels of vertical pointer travel per degree of turn (135 px per sign).</summary>
    public const float PixelsPerDegree = 4.5f;

    /// <summary>The signed angle in (-180, 180] of an angle reported in [0, 360).</summary>
    public static float Signed(float reported) => reported > 180f && reported < 360f ? reported - 360f : reported;

    /// <summary>The sign index of the 30-degree sector holding the signed angle, or null on a
    /// sector bound (±15, ±45, ..., ±165, 180), which all sectors exclude.</summary>
    public static int? SignAt(float a)
    {
        if (a > -15f && a < 15f)
        {
            return 0;
        }

        // Sectors centred on -30, -60, ..., -150 hold signs 1..5; those centred on 30..150 hold 11..7.
        for (var i = 1; i <= 5; i++)
        {
            var centre = -30f * i;
            if (a > centre - 15f && a < centre + 15f)
            {
                return i;
            }

            if (a > -centre - 15f && a < -centre + 15f)
            {
                return Catalogue.SignCount - i;
            }
        }

        if ((a > -180f && a < -165f) || (a > 165f && a < 180f))
        {
            return 6;
        }

        return null;
    }

    /// <summary>One frame of a drag: turns the wheel by the pointer's travel since the last frame
    /// and returns the signed angle it then reports, with its sign index (null on a bound).</summary>
    public static (float SignedAngle, int? Sign) DragStep(IRotation wheel, ref float lastY, float y)
    {
        var delta = (y - lastY) / PixelsPerDegree;
        lastY = y;
        wheel.Rotate(delta);
        var a = Signed(wheel.Angle);
        return (a, SignAt(a));
    }

    /// <summary>The sign names of a content folder, as both wheels load them when they open.</summary>
    public static LineList LoadNames(IResourceLoader resources, string folder) => resources.LoadLines(folder + Catalogue.ZnakiFile);
}
