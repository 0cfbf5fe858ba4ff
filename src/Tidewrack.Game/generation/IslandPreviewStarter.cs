using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Generation;

/// <summary>Starts a new island when its scene starts, puts the player beside the first monument and shows the
/// generated records: through the world's pools and streaming around the player, or every one as a plain copy of
/// its template. Lets an island be looked at before level start-up and saves drive the world.</summary>
public class IslandPreviewStarter : Component
{
    public CWorld? world;
    public Transform? player;

    /// <summary>Where the player stands, from the first monument's corner.</summary>
    public Vector3 playerOffset = new(10, 1, 10);

    /// <summary>A player with a navigation agent (left disabled in the scene) walks this far once the local mesh is
    /// built; zero stays put.</summary>
    public Vector3 walkTo;

    /// <summary>A player without an agent is walked by holding the move axes at this value once the island stands.</summary>
    public Vector2 walkAxis;

    public bool showRecords;

    /// <summary>The world's own pools and streaming show the records around the player, as in the game scene.</summary>
    public bool streamRecords;

    [NotCopied]
    private VirtualAxis? horizontal;

    [NotCopied]
    private VirtualAxis? vertical;

    [NotCopied]
    public bool done;

    protected override void OnStart() => StartRoutine(Run());

    private IEnumerator Run()
    {
        if (!world.IsAlive())
        {
            Log.Error("IslandPreviewStarter on " + GameObject.Name + " has no world");
            yield break;
        }

        yield return world!.CreateNewLevel();
        if (player != null && world.monumentsObjects.Count > 0)
        {
            var spot = world.monumentsObjects[0].position + playerOffset;
            if (world.GetSurfaceColorAt(spot) == 0f)
            {
                // Never start in a lake: the nearest land cell instead.
                var land = world.FindColorCellAround(spot, 0f, true, 12, out var found);
                spot = found ? new Vector3(land.X, spot.Y, land.Z) : spot;
            }

            player.Position = spot;
        }

        if (streamRecords)
        {
            world.StartRoutine(world.LoadObjectsAroundPlayer(CWorld.StreamingViewSize, 0, 0, 2f));
        }
        else if (showRecords)
        {
            ShowRecords(world);
        }

        var builder = world.navMeshBuilder;
        if (builder.IsAlive())
        {
            if (player != null)
            {
                builder!.m_Tracked = player;
            }

            world.UpdateNavigation(0f);
            yield return new WaitWhile(() => builder.IsAlive() && builder!.RebuildPending);
        }

        var agent = player != null ? player.GameObject.GetComponent<NavMeshAgent>() : null;
        if (agent != null)
        {
            // Left off in the scene until the mesh exists under the player.
            agent.Enabled = true;
            if (walkTo != Vector3.Zero)
            {
                agent.SetDestination(player!.Position + walkTo);
            }
        }

        else if (walkAxis != Vector2.Zero)
        {
            horizontal = Input.RegisterVirtualAxis("Horizontal");
            vertical = Input.RegisterVirtualAxis("Vertical");
            horizontal.Update(walkAxis.X);
            vertical.Update(walkAxis.Y);
        }

        CWorld.CollectAfterLoading();
        done = true;
    }

    protected override void OnDestroy()
    {
        horizontal?.Unregister();
        vertical?.Unregister();
    }

    private static void ShowRecords(CWorld world)
    {
        var parent = new GameObject("PreviewRecords").Transform;
        foreach (var row in world.cells ?? new List<List<CWorldCell>>())
        {
            foreach (var cell in row)
            {
                foreach (var record in cell.objects)
                {
                    if (record.prefab.IsAlive())
                    {
                        var turn = record.rotation.LengthSquared() > 0f ? record.rotation : Quaternion.Identity;
                        var copy = GameObject.Instantiate(record.prefab!, record.position, turn, parent);
                        copy.SetActive(true);
                    }
                }
            }
        }
    }
}
