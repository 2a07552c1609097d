using System.Globalization;

namespace Stockade.Engine.Preferences;

/// <summary>
/// The save as it was, kept beside it under a suffixed name (<c>save.json.unreadable-20250101-120000</c>)
/// whenever the game is about to start without some of what it holds.
/// </summary>
public static class KeptFiles
{
    /// <summary>Renames <paramref name="path"/> out of the way; returns its new name, or null when it cannot be moved.</summary>
    public static string? MoveAside(string path, string suffix)
    {
        var target = SuffixedPath(path, suffix);
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Copies <paramref name="path"/> as it is now and returns the copy's name. When an earlier copy
    /// beside it already holds what is worth keeping (<paramref name="holdsWhatMatters"/> says so of
    /// its bytes), that one is named instead: a damaged value the game never rewrites would
    /// otherwise leave one more copy at every start.
    /// </summary>
    /// <exception cref="IOException">The file could not be read or copied.</exception>
    /// <exception cref="UnauthorizedAccessException">The same.</exception>
    public static string Copy(string path, string suffix, Func<byte[], bool> holdsWhatMatters, out bool made)
    {
        made = false;
        if (EarlierCopy(path, suffix, holdsWhatMatters) is { } existing)
            return existing;
        var target = SuffixedPath(path, suffix);
        File.Copy(path, target);
        made = true;
        return target;
    }

    private static string? EarlierCopy(string path, string suffix, Func<byte[], bool> holdsWhatMatters)
    {
        var name = Path.GetFileName(path);
        var prefix = $"{name}.{suffix}-";
        string[] beside;
        try
        {
            beside = Directory.GetFiles(Path.GetDirectoryName(Path.GetFullPath(path))!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed may still take a copy.
            return null;
        }
        foreach (var candidate in beside.Order(StringComparer.Ordinal))
        {
            var candidateName = Path.GetFileName(candidate);
            // Only regular files are opened: a pipe under a copy's name would hold the start-up for ever.
            if (!candidateName.StartsWith(prefix, StringComparison.Ordinal) || !SaveEntry.IsRegularFile(candidate))
                continue;
            try
            {
                if (SaveEntry.ReadLimited(candidate, out _) is { } bytes && holdsWhatMatters(bytes))
                    return path + candidateName[name.Length..];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A copy that cannot be read is no proof of anything: look further.
            }
        }
        return null;
    }

    private static string SuffixedPath(string path, string suffix)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var candidate = $"{path}.{suffix}-{stamp}";
        for (var n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++)
            candidate = $"{path}.{suffix}-{stamp}-{n}";
        return candidate;
    }
}
