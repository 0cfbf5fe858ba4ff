using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Generation;
using Tidewrack.Game.World;
using Tidewrack.SaveLoop;

namespace Tidewrack.Bench;

/// <summary>The world record of a full island (250 × 250 cells, 20,000 object records, a tenth of them holding
/// item rows) written to and read from its slot archive, and one streaming pass of view size 18 around a
/// player in the middle of it.</summary>
[MemoryDiagnoser]
public class WorldSaveBench
{
    private const int Size = 250;
    private const int Records = 20_000;

    private Tidewrack.Engine.Engine engine = null!;
    private HeadlessHost host = null!;
    private CWorld world = null!;
    private GameObject player = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "tidewrack-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        engine = new Tidewrack.Engine.Engine(new EngineOptions { DataPath = folder, PersistentDataPath = folder });
        host = new HeadlessHost(engine);
        Log.ToConsole = false;

        player = SaveServices.Build();

        var templates = new[] { "Tree", "Rock", "Bush" }.Select(name =>
        {
            var template = GameObject.CreateTemplate(name);
            template.AddComponent<CWorldObjectBase>();
            return new CWorldGameObject { prefab = template, poolSize = 250, type = EWorldGameObjectType.interactive };
        }).ToArray();

        var worldObject = new GameObject("World");
        worldObject.SetActive(false);
        world = worldObject.AddComponent<CWorld>();
        world.worldSize = Size;
        world.gatheringItems = templates;
        worldObject.SetActive(true);
        world.cellColorsMap = Enumerable.Range(0, Size)
            .Select(x => Enumerable.Range(0, Size).Select(y => new MapCell((x + y) % 7 == 0 ? 0f : 0.25f * (1 + (x * y % 3)))).ToList())
            .ToList();

        var rand = new Random(11);
        for (var i = 0; i < Records; i++)
        {
            var template = templates[i % templates.Length];
            var x = rand.Next(Size);
            var y = rand.Next(Size);
            var parameters = new CWorldObjectBaseParameters { health = 10 + rand.Next(90), time = rand.NextSingle() * 1000f };
            if (i % 10 == 0)
            {
                parameters.ItemsContentById = Enumerable.Range(0, 6).Select(k => new BIITemShort(k + 1, k * 3, 0.5f, 0)).ToArray();
            }

            world.cells[x][y].AddObject(new CWorldGameObject(template)
            {
                prefabName = template.prefab!.Name,
                poolLocation = template,
                position = new Vector3(x * world.cellSize, 0f, y * world.cellSize),
                rotation = Quaternion.CreateFromYawPitchRoll(rand.NextSingle() * 6f, 0f, 0f),
                parameters = parameters,
            });
        }

        player.Transform.Position = new Vector3(Size * world.cellSize / 2f, 0f, Size * world.cellSize / 2f);
        world.WriteWorldRecord(world.FillWorldRecord());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>What a full save does on the game thread, its waits left out: the sweep around the player, every
    /// live object's state into its record, both records filled and turned into the bytes the worker writes.</summary>
    [Benchmark]
    public int FullSaveGameThread()
    {
        world.SweepDestroyed(keepPlayerCell: false);
        world.SaveAllObjectsData();
        return world.FullSaveFiles(instant: false, out _)!.Count;
    }

    /// <summary>The worker's part of the same save: the three files compressed, flushed to disk and renamed.</summary>
    [Benchmark]
    public bool FullSaveWorker() => fullSave.Write().Success;

    [IterationSetup(Target = nameof(FullSaveWorker))]
    public void TakeFullSave() => fullSave = world.FullSaveFiles(instant: false, out _)!;

    private SaveFileSet fullSave = null!;

    /// <summary>Fills the world record, serialises it and writes the archive.</summary>
    [Benchmark]
    public bool SaveWorldRecord() => world.WriteWorldRecord(world.FillWorldRecord());

    /// <summary>Reads the archive, parses the record and puts the cells back, linked to their templates.</summary>
    [Benchmark]
    public void LoadWorldRecord() => world.PutCellsBack(world.ReadWorldRecord()!);

    [IterationSetup(Targets = new[] { nameof(StreamingPassWalk), nameof(StreamingPassShown) })]
    public void HideEverything()
    {
        world.StopAllRoutines();

        // The hide pass is its own later work; keep it out of the pass being measured.
        world.hidingObjectsLockFrame = true;
        foreach (var column in world.cells)
        {
            foreach (var cell in column)
            {
                cell.isActive = false;
                foreach (var record in cell.objects)
                {
                    record.worldObject = null;
                }
            }
        }

        foreach (var template in world.gatheringItems!)
        {
            foreach (var instance in template.pool!)
            {
                instance.SetActive(false);
            }
        }
    }

    /// <summary>The pass itself: the near ring and the view square walked, every record's load started.</summary>
    [Benchmark]
    public int StreamingPassWalk() => Drain(world.StreamingPass(player.Transform.Position, 18, first: false));

    /// <summary>The pass and the frames that then show its objects (about 440 here).</summary>
    [Benchmark]
    public int StreamingPassShown()
    {
        var steps = Drain(world.StreamingPass(player.Transform.Position, 18, first: false));
        host.StepSeconds(0.6f);
        return steps;
    }

    /// <summary>Runs a routine body to its end at once, nested routines included, ignoring its waits.</summary>
    private static int Drain(IEnumerator pass)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(pass);
        var steps = 0;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }

            steps++;
            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
            }
        }

        return steps;
    }
}
