namespace Pebblequay.Engine.Platform;

/// <summary>Text assets under a folder: paths are relative and never leave it.</summary>
public static class AssetFolder
{
    /// <summary>The assets shipped next to the program.</summary>
    public static string Beside => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The full path of <paramref name="relativePath"/> under <paramref name="dir"/>, or null when the path would leave it.</summary>
    public static string? Resolve(string dir, string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath) || relativePath.Contains('\0') || relativePath.Contains(':')) return null;
        if (Path.IsPathRooted(relativePath) || relativePath[0] is '/' or '\\') return null;
        var relative = relativePath.Replace('\\', '/');
        foreach (var part in relative.Split('/'))
            if (part == "..") return null;
        dir = Path.GetFullPath(dir);
        var full = Path.GetFullPath(Path.Combine(dir, relative));
        var root = Path.EndsInDirectorySeparator(dir) ? dir : dir + Path.DirectorySeparatorChar;
        return full.StartsWith(root, OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase) ? full : null;
    }

    /// <summary>The text of an asset, or null when it is missing, unreadable or outside the folder.</summary>
    public static string? Read(string dir, string relativePath)
    {
        var full = Resolve(dir, relativePath);
        if (full is null) return null;
        try
        {
            return File.Exists(full) ? File.ReadAllText(full) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
