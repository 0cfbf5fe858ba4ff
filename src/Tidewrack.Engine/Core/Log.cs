/*
 * Sends each log entry to the active captures, the console and an optional file. The level methods
 * and Exception all go through Write, which holds one lock so that entries from several threads
 * keep the same order everywhere. Capture registers a collector that receives entries until it is
 * disposed.
 */
using System.Text;

namespace Tidewrack.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>The engine log: console, an optional log file, and captures for tests.</summary>
public static class Log
{
    /// <summary>
    /// Guards the capture list and the file writer. Write takes a capture's own lock while holding
    /// this one, so code holding a capture's lock must not call into the log.
    /// </summary>
    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = new();
    private static StreamWriter? file;

    /// <summary>Console output; tests and headless runs can turn it off.</summary>
    public static bool ToConsole { get; set; } = true;

    public static string? FilePath { get; private set; }

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs an exception with its stack as an error.</summary>
    public static void Exception(Exception ex, string? context = null)
    {
        // Calls made through reflection wrap the real error in TargetInvocationException;
        // unwrapping puts the method's own message and stack first.
        var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
        Write(LogLevel.Error, (context == null ? "" : context + ": ") + inner);
    }

    public static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            var entry = new LogEntry(level, text);
            // Captures get the bare text and level, whatever the console setting; the prefix is
            // added only for console and file.
            foreach (var c in Captures)
            {
                c.Add(entry);
            }

            var line = level switch
            {
                LogLevel.Warning => "[warning] " + text,
                LogLevel.Error => "[error] " + text,
                _ => text,
            };
            if (ToConsole)
            {
                (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
            }

            if (file != null)
            {
                try
                {
                    file.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " " + line);
                    // Flushed per line so that the last entries reach the file even if the process
                    // ends abruptly.
                    file.Flush();
                }
                catch (IOException)
                {
                    // A failed write ends file logging, while console and captures carry on.
                    file = null;
                }
            }
        }
    }

    /// <summary>Starts writing the log to a file (truncated first); returns false when it cannot be opened.</summary>
    public static bool OpenFile(string path)
    {
        lock (Gate)
        {
            // The previous file is closed before the new one is tried, so the same path can be
            // reopened; if opening fails, no log file remains active.
            file?.Dispose();
            file = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // Other processes may read the file while it is being written, and it starts
                // without a byte order mark.
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
                FilePath = path;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                FilePath = null;
                Console.Error.WriteLine($"[error] Cannot open log file {path}: {ex.Message}");
                return false;
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
        }
    }

    /// <summary>Collects every entry written until disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        lock (Gate)
        {
            Captures.Add(c);
        }

        return c;
    }

    internal static void Release(LogCapture c)
    {
        lock (Gate)
        {
            Captures.Remove(c);
        }
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        // Returns a copy made under the lock, so callers can enumerate it while other threads log.
        get
        {
            lock (entries)
            {
                return entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Texts => Entries.Select(e => e.Text);

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    /// <summary>
    /// The match is case-sensitive and looks at the text without its level prefix.
    /// </summary>
    public bool Contains(string fragment) => Entries.Any(e => e.Text.Contains(fragment, StringComparison.Ordinal));

    internal void Add(LogEntry e)
    {
        lock (entries)
        {
            entries.Add(e);
        }
    }

    public void Clear()
    {
        lock (entries)
        {
            entries.Clear();
        }
    }

    /// <summary>
    /// Stops the collecting but keeps the entries readable; a second call finds nothing to remove
    /// and does no harm.
    /// </summary>
    public void Dispose() => Log.Release(this);
}
