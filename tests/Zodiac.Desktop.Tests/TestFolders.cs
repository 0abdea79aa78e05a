namespace Zodiac.Desktop.Tests;

/// <summary>Where the shipped files are, seen from the test's binary.</summary>
internal static class TestFolders
{
    /// <summary>The repository's assets/ folder.</summary>
    public static string Assets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "assets", "layout.xmmp")))
            {
                return Path.Combine(dir.FullName, "assets");
            }
        }

        throw new DirectoryNotFoundException("assets/");
    }
}
