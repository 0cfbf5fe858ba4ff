using System.Text;

namespace Tidewrack.Engine;

/// <summary>Text resources of the data folder by path without extension ("dialogues/en"): the ".json" file
/// if there is one, else the ".txt" file. Paths that would leave the data folder are refused.</summary>
public static class TextResources
{
    private const string Missing = "does not exist";

    private static readonly string[] Extensions = { ".json", ".txt" };
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>The text, or null when there is no such resource (not logged) or it is not text: NUL bytes or
    /// invalid UTF-8 (logged). A leading byte order mark is dropped.</summary>
    public static string? LoadText(string path)
    {
        var text = LoadText(path, out var problem, out var file);
        if (text == null && problem != Missing)
        {
            // a refused path says so itself ("path '../x' is refused: ...")
            Log.Error(file == null ? $"Text resource {problem}." : $"Text resource {file} {problem}.");
        }

        return text;
    }

    /// <summary>The same without logging, for callers that log one error of their own: null with what is wrong
    /// ("does not exist", "is not valid UTF-8 text", "path '../x' is refused: ...").</summary>
    public static string? LoadText(string path, out string problem) => LoadText(path, out problem, out _);

    public static bool Exists(string path) => Find(path, out _) != null;

    /// <summary>UTF-8 text without a byte order mark, or null with what is wrong when the bytes are not text
    /// (nothing logged).</summary>
    public static string? DecodeText(byte[] bytes, out string problem)
    {
        problem = "";
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[3..];
        }

        if (span.Contains((byte)0))
        {
            problem = "is not text (it holds NUL bytes)";
            return null;
        }

        try
        {
            return StrictUtf8.GetString(span);
        }
        catch (DecoderFallbackException)
        {
            problem = "is not valid UTF-8 text";
            return null;
        }
    }

    private static string? LoadText(string path, out string problem, out string? file)
    {
        file = Find(path, out problem);
        if (file == null)
        {
            return null;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "could not be read: " + ex.Message;
            return null;
        }

        return DecodeText(bytes, out problem);
    }

    /// <summary>The full path for a relative path inside <paramref name="root"/>, or null with the reason when the
    /// path is empty, rooted or holds "." or ".." parts (outside input must not reach other files).</summary>
    internal static string? SafePath(string root, string relative, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative) || relative.Contains(':')
            || relative.Contains('\0'))
        {
            problem = $"path '{relative}' is refused: it must be a relative path inside the data folder";
            return null;
        }

        var parts = relative.Split('/', '\\');
        if (parts.Any(p => p is ".." or "." || p.Length == 0))
        {
            problem = $"path '{relative}' is refused: it must not hold empty, '.' or '..' parts";
            return null;
        }

        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(Path.Combine(fullRoot, Path.Combine(parts)));
        if (!full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            problem = $"path '{relative}' is refused: it leaves the data folder";
            return null;
        }

        return full;
    }

    private static string? Find(string path, out string problem)
    {
        var full = SafePath(Application.DataPath, path, out problem);
        if (full == null)
        {
            return null;
        }

        foreach (var ext in Extensions)
        {
            if (File.Exists(full + ext))
            {
                return full + ext;
            }
        }

        problem = Missing;
        return null;
    }
}
