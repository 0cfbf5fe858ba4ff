using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Creatures;
using Tidewrack.Game.Generation;
using Tidewrack.Game.Player;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Player;

/// <summary>The player walked over the home island for an hour of game time, in seeded changing directions.</summary>
public sealed class LongWalkTests : EngineTest
{
    private const float Hour = 3600f;
    private const float Frame = 0.1f; // five fixed steps a frame: the walk runs on the physics step alone
    private const float StuckWindow = 3f;
    private const float TurnBackWindow = 3f;
    private const float WayOut = 1f; // how far from where he was held turning back must take him

    [Theory]
    [InlineData(2024, 1)]
    [InlineData(77, 2)]
    public void ThePlayerStaysOnTheGroundAndNeverStaysStuckForAnHour(int island, int walk)
    {
        Rand.Seed(island);
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Assert.True(Engine.Scenes.LoadNow("HomeIsland"));
        var starter = GameObject.Find("Preview")!.GetComponent<IslandPreviewStarter>()!;
        Assert.True(Host.StepUntil(() => starter.done, 600));
        var world = GameObject.Find("World")!.GetComponent<CWorld>()!;
        LeaveNoCreatures(world);
        var player = GameObject.Find("Player")!.GetComponent<ZPlayerInteraction>()!;
        var capsule = player.GetComponent<CapsuleCollider>()!;
        var stats = player.GetComponent<CPlayerStats>()!;
        // Whatever solid his capsule collides with: the shore walls, and on the island the trees, rocks and chests.
        var walls = Physics.GetLayerCollisionMask(player.GameObject.Layer) & ~(1 << Layers.NameToLayer("Ground"));
        var horizontal = Input.RegisterVirtualAxis("Horizontal");
        var vertical = Input.RegisterVirtualAxis("Vertical");
        var toStick = Quat.Euler(0f, -player.rotY, 0f);
        Host.FrameSeconds = Frame;

        var rand = new Random(walk);
        var visited = new HashSet<(int, int)>();
        var heading = Vector3.UnitX;
        var legEnds = 0f;
        var windowStart = player.Transform.Position;
        var windowTime = 0f;
        var turnedBackAt = (Vector3?)null;
        var turnedBackTime = 0f;
        for (var frame = 0; frame < (int)(Hour / Frame); frame++)
        {
            var t = frame * Frame;
            if (t >= legEnds)
            {
                Walk(Angle(rand.NextSingle() * MathF.Tau), 2f + rand.NextSingle() * 10f, t);
            }

            // Fed and watered as he goes: an hour without either kills him, and a dead player moves no more.
            stats.parameters.foodCurrent = stats.parameters.food;
            stats.parameters.waterCurrent = stats.parameters.water;
            Host.Step();
            var p = player.Transform.Position;
            Assert.False(stats.death, $"at {t:F1} s the player died at {p}");
            Assert.True(p.Y is > -0.02f and < 0.05f, $"at {t:F1} s the player stands at height {p.Y} ({p})");
            Assert.True(OnLand(p), $"at {t:F1} s the player left the land at {p}");
            visited.Add(((int)(p.X / 25f), (int)(p.Z / 25f)));

            if (turnedBackAt is { } from)
            {
                if (Flat(p - from).Length() > WayOut)
                {
                    turnedBackAt = null;
                }
                else if (t - turnedBackTime > TurnBackWindow)
                {
                    Assert.Fail($"trapped at {p} ({t:F1} s): turning back from what held him got him nowhere");
                }
            }

            windowTime += Frame;
            if (windowTime < StuckWindow)
            {
                continue;
            }

            if (Flat(p - windowStart).Length() < 0.1f)
            {
                // No progress while the stick is held: only something solid may hold him, head on or in a corner.
                Assert.True(Blocked(heading, out var normal), $"stuck at {p} ({t:F1} s) walking {heading} with nothing in the way");
                var slide = heading - normal * Vector3.Dot(heading, normal);
                if (slide.Length() > 0.3f)
                {
                    Assert.True(Blocked(Vector3.Normalize(slide), out _), $"stuck at {p} ({t:F1} s) walking {heading} into a wall he should slide along");
                }

                // Turn back: away from the wall, within a quarter turn of its normal, or where that way is shut
                // within a stride (a nook between a wall and a tree), the most open way not into the wall.
                var away = MathF.Atan2(normal.X, normal.Z) + (rand.NextSingle() - 0.5f) * MathF.PI * 0.5f;
                Walk(OpenWay(away, normal), 2f + rand.NextSingle() * 10f, t);
                turnedBackAt = p;
                turnedBackTime = t;
            }

            windowStart = p;
            windowTime = 0f;
        }

        Assert.True(visited.Count > 60, $"walked over {visited.Count} squares of 25 units only");
        // The preview scene holds no slot panel or quest registry, so its dawn saves are refused (and said so).
        Assert.DoesNotContain(LogCapture.Errors, e => !e.StartsWith("Could not save the game in slot 1:", StringComparison.Ordinal));

        void Walk(Vector3 direction, float seconds, float now)
        {
            heading = direction;
            var stick = Vector3.Transform(direction, toStick);
            horizontal.Update(stick.X);
            vertical.Update(stick.Z);
            legEnds = now + seconds;
            windowStart = player.Transform.Position;
            windowTime = 0f;
        }

        // Land under the capsule: its own cell, or the diagonal passage where two land cells meet at a corner.
        bool OnLand(Vector3 p)
        {
            foreach (var (dx, dz) in new[] { (0f, 0f), (0.3f, 0.3f), (-0.3f, 0.3f), (0.3f, -0.3f), (-0.3f, -0.3f) })
            {
                var code = world.GetSurfaceColorAt(p + new Vector3(dx, 0f, dz));
                if (code > 0f)
                {
                    return true;
                }
            }

            return false;
        }

        // The direction at the angle when it is clear for a stride and a bit, else of the directions not into
        // the wall the one clear the farthest, the nearest to the angle among equals.
        Vector3 OpenWay(float angle, Vector3 wall)
        {
            var best = Angle(angle);
            var bestClear = Clear(best);
            for (var i = 1; i <= 16 && bestClear < WayOut + 0.2f; i++)
            {
                foreach (var side in new[] { 1f, -1f })
                {
                    var d = Angle(angle + side * i * MathF.PI / 16f);
                    var clear = Vector3.Dot(d, wall) < -1e-3f ? 0f : Clear(d);
                    if (clear > bestClear)
                    {
                        (best, bestClear) = (d, clear);
                    }
                }
            }

            return best;
        }

        // How far the capsule goes along the direction before something solid, up to two strides.
        float Clear(Vector3 direction) => Cast(direction, 2f * WayOut, out var h) ? h.Distance : 2f * WayOut;

        // Something solid within a hand's breadth of the capsule along the direction.
        bool Blocked(Vector3 direction, out Vector3 normal)
        {
            var hit = Cast(direction, 0.15f, out var h);
            normal = hit ? Flat(h.Normal) : Vector3.Zero;
            normal = normal == Vector3.Zero ? -direction : Vector3.Normalize(normal);
            return hit;
        }

        // The player's own capsule, a hair thinner so that what he rests against is met, not started inside.
        bool Cast(Vector3 direction, float reach, out RaycastHit hit)
        {
            var bottom = capsule.Transform.Position + new Vector3(0f, capsule.Radius, 0f);
            var top = capsule.Transform.Position + new Vector3(0f, capsule.Height - capsule.Radius, 0f);
            return Physics.CapsuleCast(bottom, top, capsule.Radius - 0.002f, direction, out hit, reach, walls, QueryTriggerInteraction.Ignore);
        }
    }

    /// <summary>The walk is about the ground and what stands on it: the island's creatures, and the night's, would
    /// hunt him down and crowd him.</summary>
    private static void LeaveNoCreatures(CWorld world)
    {
        foreach (var spawner in GameObject.FindObjectsOfType<CEnemySpawner>())
        {
            spawner.GameObject.SetActive(false);
        }

        foreach (var cell in world.cells!.SelectMany(column => column))
        {
            cell.objects.RemoveAll(r => r.prefab.IsAlive() && r.prefab!.GetComponent<CAIBase>() != null);
        }

        foreach (var creature in GameObject.FindObjectsOfType<CAIBase>())
        {
            GameObject.Destroy(creature.GameObject);
        }
    }

    private static Vector3 Angle(float radians) => new(MathF.Sin(radians), 0f, MathF.Cos(radians));

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
