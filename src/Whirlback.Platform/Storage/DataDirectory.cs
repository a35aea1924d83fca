namespace Whirlback.Platform.Storage;

/// <summary>Finds the per-user folder that holds an application's saved settings, named after the application.</summary>
public static class DataDirectory
{
    // The environment and the OS come in as arguments: the application reads its environment in one place, and
    // every branch can be tried on any machine.
    public static string Resolve(string? overrideDir, string appName, Func<string, string?> environment, bool isWindows)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);

        // An empty override is a mistake (an unset variable in a script), never a request for the player's own folder.
        if (overrideDir is not null)
        {
            if (overrideDir.Length == 0)
                throw new ArgumentException("The data folder given is empty: name a folder.", nameof(overrideDir));
            return Path.GetFullPath(overrideDir);
        }

        if (isWindows)
        {
            string? appData = environment("APPDATA");
            if (!string.IsNullOrEmpty(appData))
                return Path.Combine(appData, appName);
            return Path.Combine(HomeOf(environment, "USERPROFILE"), "AppData", "Roaming", appName);
        }

        // Unix folders are lower case by custom. The base-directory rules say a relative XDG_DATA_HOME is invalid
        // and must be ignored.
        string folder = appName.ToLowerInvariant();
        string? xdgDataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, folder);
        return Path.Combine(HomeOf(environment, "HOME"), ".local", "share", folder);
    }

    public static void EnsureExists(string path) => Directory.CreateDirectory(path);

    private static string HomeOf(Func<string, string?> environment, string variable)
    {
        string? home = environment(variable);
        if (!string.IsNullOrEmpty(home))
            return home;
        home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
            return home;
        throw new InvalidOperationException(
            $"No home folder to keep saved settings in: {variable} is not set. Pass --data-dir to choose a folder.");
    }
}
