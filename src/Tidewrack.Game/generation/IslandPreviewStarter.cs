using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Generation;

/// <summary>Starts a new island when its scene starts and puts the player beside the first monument, so an island
/// can be looked at before level start-up and saves drive the world.</summary>
public class IslandPreviewStarter : Component
{
    public CWorld? world;
    public Transform? player;

    /// <summary>The player stands this far from the first monument's corner, at this height.</summary>
    public Vector3 playerOffset = new(10, 1, 10);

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
            player.Position = world.monumentsObjects[0].position + playerOffset;
        }

        if (world.navMeshBuilder.IsAlive())
        {
            if (player != null)
            {
                world.navMeshBuilder!.m_Tracked = player;
            }

            world.UpdateNavigation(0f);
        }

        done = true;
    }
}
