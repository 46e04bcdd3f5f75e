namespace Hopscape.Engine.Tmx;

/// <summary>
/// Resolves the files a map refers to and keeps them inside the maps folder, so that a map from a
/// stranger cannot make the game read anything else on the machine.
/// </summary>
internal static class TmxPaths
{
    /// <summary>The full path of a folder with every symbolic link along it followed.</summary>
    public static string RealFolder(string folder) => RealPath(Path.GetFullPath(folder));

    /// <summary>
    /// The full path of <paramref name="reference"/> as written in a file whose folder is <paramref name="baseFolder"/>;
    /// null with a reason when it is absolute, leaves <paramref name="mapsReal"/> (lexically or through a link) or does not exist.
    /// </summary>
    public static string? Resolve(string reference, string baseFolder, string mapsReal, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrWhiteSpace(reference)) { refusal = "the path is empty"; return null; }
        string r = reference.Replace('\\', '/');
        if (r.StartsWith('/') || Path.IsPathRooted(r) || (r.Length >= 2 && r[1] == ':') || r.Contains("://", StringComparison.Ordinal))
        {
            refusal = $"the path \"{reference}\" is absolute; only paths relative to the map inside the maps folder are allowed";
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(baseFolder, r));
        if (!IsInside(full, mapsReal))
        {
            refusal = $"the path \"{reference}\" leads out of the maps folder";
            return null;
        }
        string real = RealPath(full);
        if (!IsInside(real, mapsReal))
        {
            refusal = $"the path \"{reference}\" is a link that leads out of the maps folder";
            return null;
        }
        if (!File.Exists(real))
        {
            refusal = $"the file \"{reference}\" does not exist";
            return null;
        }
        if (Storage.SafeFile.NotRegularReason(real) is { } notRegular)
        {
            refusal = $"the file \"{reference}\" cannot be used: {notRegular}";
            return null;
        }
        return full;
    }

    public static bool IsInside(string full, string folder)
    {
        var f = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return full.StartsWith(f, StringComparison.Ordinal);
    }

    /// <summary>A path relative to the maps folder for messages, or the full path when outside.</summary>
    public static string Display(string full, string mapsReal) =>
        IsInside(full, mapsReal) ? Path.GetRelativePath(mapsReal, full).Replace('\\', '/') : full;

    private static string RealPath(string full)
    {
        string? root = Path.GetPathRoot(full);
        if (string.IsNullOrEmpty(root)) return full;
        string current = root;
        var parts = full.Substring(root.Length).Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            string next = Path.Combine(current, parts[i]);
            FileSystemInfo info = new FileInfo(next);
            if (info.LinkTarget != null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                // A link whose target is itself beneath a link is resolved by walking the target again.
                next = target != null ? RealPath(Path.GetFullPath(target.FullName)) : next;
            }
            current = next;
        }
        return current;
    }
}
