using System.Diagnostics;
using System.Globalization;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>A separate process saves a game again and again and is killed at a random moment, twenty times over the
/// same slot. Whatever moment the kill hits, every file of the slot stays readable and holds one of the saves, and
/// the three files are never further apart than one save (renamed player, world, summary in that order).</summary>
public sealed class KilledSaveTests : EngineTest
{
    private const int Kills = 20;

    private static string SaveLoop()
    {
        // The program sits beside this test assembly's project, built in the same configuration.
        var mine = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var framework = Path.GetFileName(mine);
        var configuration = Path.GetFileName(Path.GetDirectoryName(mine)!);
        var tests = Path.GetFullPath(Path.Combine(mine, "..", "..", "..", ".."));
        return Path.Combine(tests, "Tidewrack.SaveLoop", "bin", configuration, framework, "Tidewrack.SaveLoop.dll");
    }

    /// <summary>Starts the loop at <paramref name="first"/>, lets it save for a while and kills it; the numbers it
    /// began to save, in order.</summary>
    private List<int> RunAndKill(int first, int waitMs)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { SaveLoop(), PersistentPath, first.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }

        var started = new List<int>();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("saving ", StringComparison.Ordinal))
            {
                lock (started)
                {
                    started.Add(int.Parse(line[7..], CultureInfo.InvariantCulture));
                }
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // Kill only once it is saving, at a moment that falls anywhere inside a save.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && !process.HasExited && Count(started) < 2)
        {
            Thread.Sleep(1);
        }

        Thread.Sleep(waitMs);
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        Assert.True(Count(started) >= 2, "the save loop never got going");
        lock (started)
        {
            return started.ToList();
        }
    }

    private static int Count(List<int> list)
    {
        lock (list)
        {
            return list.Count;
        }
    }

    [Fact]
    public void KillingASavingProcessAtAnyMomentLeavesEveryFileWholeAndOneOfTheSaves()
    {
        Assert.True(File.Exists(SaveLoop()), "build the save loop first: " + SaveLoop());
        var rand = new Random(18);
        var written = new List<int>();
        var slot = Path.Combine(PersistentPath, "Save_01");
        for (var run = 1; run <= Kills; run++)
        {
            written.AddRange(RunAndKill(run * 100_000, rand.Next(0, 60)));

            var player = CWorld.ReadRecordFile<CPLayerJSON>(Path.Combine(slot, "quick_Player.zip"), 3);
            var world = CWorld.ReadRecordFile<CWorldJSON>(Path.Combine(slot, "quick_World.zip"), 2, CWorldRecordCodec.Read);
            var summary = CSavesManager.LoadSaveInfo(1, out var damaged);
            Assert.True(player != null && world != null && summary != null && !damaged, $"run {run}: a file is not whole");

            var p = written.IndexOf(player.daysSurvived);
            var w = written.IndexOf((int)world.currentDayTime);
            var s = written.IndexOf(summary.daysSurvived);
            Assert.True(s >= 0 && s <= w && w <= p && p <= s + 1, $"run {run}: player {player.daysSurvived}, world {world.currentDayTime}, summary {summary.daysSurvived}");
            Assert.Equal(60, world.worldSize);
        }
    }
}
