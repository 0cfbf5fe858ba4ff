/*
 * Stands in for a real sound output so that tests can read back what reached it; position updates
 * change only the Positions map and add no text, so Calls stays short however many frames run.
 */
using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests.Audio;

/// <summary>Writes every output call as text, and keeps the last volume and position per voice.</summary>
public sealed class RecordingSoundOutput : ISoundOutput
{
    public List<string> Calls { get; } = new();

    public Dictionary<int, float> Volumes { get; } = new();

    public Dictionary<int, Vector3> Positions { get; } = new();

    public void Play(int voice, string filePath, float volume, Vector3 relativePosition, bool loop)
    {
        Calls.Add($"play {voice} {Path.GetFileName(filePath)}{(loop ? " loop" : "")}");
        Volumes[voice] = volume;
        Positions[voice] = relativePosition;
    }

    /// <summary>
    /// A stopped voice keeps its entries in Volumes and Positions, so its last values stay
    /// readable.
    /// </summary>
    public void Stop(int voice) => Calls.Add($"stop {voice}");

    public void SetVolume(int voice, float volume)
    {
        Calls.Add($"volume {voice} {volume.ToString("0.00", CultureInfo.InvariantCulture)}");
        Volumes[voice] = volume;
    }

    public void SetPosition(int voice, Vector3 relativePosition) => Positions[voice] = relativePosition;
}
