using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>What one <see cref="SaveFileSet"/> did: its log lines in order and whether every file was replaced.</summary>
internal sealed class SaveReport
{
    private readonly List<(LogLevel Level, string Text)> lines = new();

    public bool Success { get; private set; } = true;

    public void Add(LogLevel level, string text) => lines.Add((level, text));

    /// <summary>The step at <paramref name="path"/> failed; files renamed before it (<paramref name="renamed"/>) hold
    /// the new save, the others the last one.</summary>
    public void Fail(string path, string reason, int renamed)
    {
        Success = false;
        Add(LogLevel.Error, "Could not save " + path + ": " + reason + (renamed == 0
            ? "; every file keeps the last save."
            : "; the files renamed before it hold this save, the others keep the last one."));
    }

    /// <summary>Writes the lines to the log; on the game thread.</summary>
    public void Emit()
    {
        foreach (var (level, text) in lines)
        {
            Log.Write(level, text);
        }
    }
}
