namespace Mowlark.Engine.Persistence;

/// <summary>
/// Checks names that callers pass for files in a fixed folder, so that no name can reach outside it
/// and every accepted name is valid on all desktop platforms.
/// </summary>
public static class SafeNames
{
    // Invalid somewhere (Windows is the strictest); rejected everywhere so a save folder can move between machines.
    static readonly char[] InvalidChars = ['/', '\\', ':', '*', '?', '"', '<', '>', '|'];

    static readonly HashSet<string> ReservedWindowsNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    /// <summary>Why <paramref name="name"/> is not a plain file name, or null when it is one.</summary>
    public static string? ProblemWithFileName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "empty name";
        if (name.Length > 200) return "name too long";
        if (name == "." || name == "..") return "relative folder name";
        if (name.Contains("..", StringComparison.Ordinal)) return "'..' in name";
        if (Path.IsPathRooted(name)) return "rooted path";
        foreach (char c in name)
        {
            if (c < 0x20 || c == 0x7f) return "control character in name";
            if (Array.IndexOf(InvalidChars, c) >= 0) return $"invalid character '{c}' in name";
        }
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return "invalid character in name";
        if (name[^1] == '.' || name[^1] == ' ' || name[0] == ' ') return "leading or trailing dot or space";
        string stem = name.Split('.')[0];
        if (ReservedWindowsNames.Contains(stem)) return "reserved device name";
        return null;
    }

    /// <summary>Throws <see cref="ArgumentException"/> unless <paramref name="name"/> is a plain file name.</summary>
    public static void CheckFileName(string? name, string paramName = "name")
    {
        var problem = ProblemWithFileName(name);
        if (problem != null) throw new ArgumentException($"Not a plain file name ({problem}): '{name}'", paramName);
    }

    /// <summary>
    /// Checks a relative path of plain names joined by '/' (resource names may sit in sub-folders) and returns its
    /// segments; throws <see cref="ArgumentException"/> for anything that could leave the folder.
    /// </summary>
    public static string[] CheckRelativePath(string? path, string paramName = "name")
    {
        if (string.IsNullOrEmpty(path)) throw new ArgumentException("Empty name", paramName);
        if (path.Contains('\\')) throw new ArgumentException($"Use '/' between folders: '{path}'", paramName);
        if (path.StartsWith('/') || Path.IsPathRooted(path)) throw new ArgumentException($"Rooted path: '{path}'", paramName);
        var segments = path.Split('/');
        foreach (var s in segments)
        {
            var problem = ProblemWithFileName(s);
            if (problem != null) throw new ArgumentException($"Not a plain relative path ({problem}): '{path}'", paramName);
        }
        return segments;
    }

    /// <summary>
    /// Joins <paramref name="segments"/> under <paramref name="root"/> and verifies that the full path stays inside
    /// the root (a second line of defence after the segment checks).
    /// </summary>
    public static string Combine(string root, IEnumerable<string> segments)
    {
        string fullRoot = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine([fullRoot, .. segments]));
        string prefix = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
            throw new ArgumentException($"Path leaves its folder: '{string.Join('/', segments)}'");
        return full;
    }
}
