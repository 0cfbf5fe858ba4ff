namespace Tidewrack.Engine;

/// <summary>Files that data names (textures, animator graphs, sound files, sprites): the name is a relative
/// path inside its kind's folder of data/, checked as text resource paths are, so a name in a data file never
/// reaches a file elsewhere.</summary>
public static class DataFiles
{
    /// <summary>The full path of <paramref name="name"/> + <paramref name="extension"/> inside
    /// <paramref name="folder"/>, or null with a logged error naming the <paramref name="kind"/> when the name is
    /// empty, rooted, holds ':' or NUL, or has empty, "." or ".." parts.</summary>
    public static string? Resolve(string folder, string name, string extension, string kind)
    {
        var full = TextResources.SafePath(folder, name, out var problem);
        if (full == null)
        {
            Log.Error(kind + " " + problem + ".");
            return null;
        }

        return full + extension;
    }

    /// <summary>The text of a data file; null, with "<paramref name="what"/> cannot be read from PATH: the reason"
    /// logged, when it cannot be read.</summary>
    public static string? ReadText(string path, string what)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{what} cannot be read from {path}: {ex.Message}");
            return null;
        }
    }
}
