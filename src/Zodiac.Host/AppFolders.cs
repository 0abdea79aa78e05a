namespace Zodiac.Host;

/// <summary>Where the app's content/ and assets/ folders are: beside the binary (copied there at
/// build), or in a folder above the binary or the working directory (a source checkout).</summary>
public static class AppFolders
{
    public static string Root { get; } = Find();

    public static string Content => Path.Combine(Root, "content");

    public static string Assets => Path.Combine(Root, "assets");

    private static string Find()
    {
        var fromEnv = Environment.GetEnvironmentVariable("ZODIAC_ROOT");
        if (!string.IsNullOrEmpty(fromEnv) && HasBoth(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }

        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (HasBoth(dir.FullName))
                {
                    return dir.FullName;
                }
            }
        }

        throw new DirectoryNotFoundException(
            $"No folder with content/ and assets/ found from {AppContext.BaseDirectory} or {Environment.CurrentDirectory}.");
    }

    private static bool HasBoth(string dir) =>
        Directory.Exists(Path.Combine(dir, "content")) && Directory.Exists(Path.Combine(dir, "assets"));
}
