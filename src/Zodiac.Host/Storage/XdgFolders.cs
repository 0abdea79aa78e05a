namespace Zodiac.Host.Storage;

/// <summary>The XDG base folders of the user: the variable when it holds an absolute path, else
/// the default under the home folder. A relative value is ignored, as the XDG rules say; without
/// an absolute home either, there is no folder (null), and the caller does without one rather
/// than write under whatever the working folder happens to be.</summary>
public static class XdgFolders
{
    /// <summary>$XDG_STATE_HOME, by default ~/.local/state.</summary>
    public static string? State() => Base("XDG_STATE_HOME", Path.Combine(".local", "state"), Environment.GetEnvironmentVariable, Home);

    /// <summary>$XDG_CACHE_HOME, by default ~/.cache.</summary>
    public static string? Cache() => Base("XDG_CACHE_HOME", ".cache", Environment.GetEnvironmentVariable, Home);

    internal static string? Base(string variable, string underHome, Func<string, string?> environment, Func<string?> home)
    {
        var value = environment(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
        {
            return value;
        }

        var h = home();
        return !string.IsNullOrEmpty(h) && Path.IsPathRooted(h) ? Path.Combine(h, underHome) : null;
    }

    // $HOME, or the home folder of the user's account when HOME is unset.
    private static string? Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
