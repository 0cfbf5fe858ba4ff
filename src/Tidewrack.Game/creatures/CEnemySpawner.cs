using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Creatures;

/// <summary>Keeps zombies coming at the player by night: every 4 s it may make one 20 units from him, sent at him at
/// once, and it removes those it made that fell more than 100 behind or whose corpse is gone. What it makes is a
/// plain instance under its own object, never saved.</summary>
public class CEnemySpawner : Component
{
    public const float CheckSeconds = 4f;
    public const float SpawnDistance = 20f;
    public const float DespawnDistance = 100f;

    /// <summary>More tracked enemies than this and nothing spawns.</summary>
    public const int TrackedLimit = 3;

    /// <summary>The hub's text shown with some spawns ("Something is moving out there in the dark...").</summary>
    public const int SpawnTextId = 8;

    public CGameManager? gameManager;
    [NotCopied] public WaitSeconds longWait = new(CheckSeconds);
    public GameObject? enemyToSpawn;
    [NotCopied] public List<GameObject> enemies = new();

    /// <summary>A day-scaled cap, worked out before each roll; the cap that applies stays four.</summary>
    public int enemiesMax;

    [NotCopied]
    private bool noPlayerLogged;

    protected override void OnCreate()
    {
        longWait = new WaitSeconds(CheckSeconds);
        enemies = new List<GameObject>();
        var hub = GameObject.Find(CGameManager.ObjectName);
        if (hub.IsAlive())
        {
            gameManager = hub.GetComponent<CGameManager>();
            StartRoutine(CheckIfNeedSpawnAnythingCycle());
        }
    }

    /// <summary>One check every 4 s, the first 4 s after creation.</summary>
    public IEnumerator CheckIfNeedSpawnAnythingCycle()
    {
        while (true)
        {
            yield return longWait;
            CheckStep();
        }
    }

    private void CheckStep()
    {
        var cycle = gameManager.IsAlive() ? gameManager.dayNightCycle : null;
        if (!cycle.IsAlive())
        {
            return;
        }

        var controller = gameManager!.playerInteraction;
        if (cycle.IsNight() && !cycle.lightNearby && !cycle.isInHouse && !(controller.IsAlive() && controller.raftLock))
        {
            SpawnEnemy();
        }

        DespawnEnemies(false);
    }

    /// <summary>One spawn roll: 14 in 40 make an enemy while fewer than four are tracked.</summary>
    public void SpawnEnemy()
    {
        var day = gameManager.IsAlive() && gameManager.dayNightCycle.IsAlive() ? gameManager.dayNightCycle.currentDay : 0;
        enemiesMax = Math.Min(10, 3 + (int)Math.Round(day * 0.5, MidpointRounding.ToEven));
        if (enemies.Count > TrackedLimit)
        {
            return;
        }

        if (Rand.Range(-20, 20) < 6)
        {
            return;
        }

        var player = PlayerObject();
        if (!player.IsAlive() || !enemyToSpawn.IsAlive())
        {
            return;
        }

        if (Rand.Range(-20, 15) > 5)
        {
            Say();
        }

        var enemy = Instantiate(enemyToSpawn, Transform);
        enemies.Add(enemy);
        var dx = Rand.Range(-20, 20);
        var dz = Rand.Range(-20, 20);
        var d = dx == 0 && dz == 0 ? Vector3.Zero : Vector3.Normalize(new Vector3(dx, 0f, dz));
        enemy.Transform.Position = player.Transform.Position + d * SpawnDistance;
        if (enemy.GetComponent<CAIZombie>() is { } zombie)
        {
            zombie.onEnablePosition = enemy.Transform.Position;

            // Sent at the player it raises the threat meter once; the alarm on top adds nothing.
            zombie.ForceTarget(player);
            zombie.Alarm();
        }
    }

    private GameObject? PlayerObject()
    {
        var player = gameManager.IsAlive() ? gameManager.playerObject : null;
        if (!player.IsAlive() && !noPlayerLogged)
        {
            noPlayerLogged = true;
            Log.Warning("CEnemySpawner on " + GameObject.Name + ": no player in the scene; nothing spawns.");
        }

        return player;
    }

    private void Say()
    {
        var speech = gameManager!.speechPlayer;
        var texts = gameManager.translations;
        if (speech.IsAlive() && texts.IsAlive())
        {
            speech.ShowText(texts.GetTranslationNameFor(SpawnTextId), false);
        }
    }

    /// <summary>Drops what no longer exists; destroys and drops those farther than 100 from the player (all of
    /// them when forced) and those whose corpse has gone.</summary>
    public void DespawnEnemies(bool forced)
    {
        var player = gameManager.IsAlive() ? gameManager.playerObject : null;
        for (var i = enemies.Count - 1; i >= 0; i--)
        {
            var enemy = enemies[i];
            if (!enemy.IsAlive())
            {
                enemies.RemoveAt(i);
                continue;
            }

            var far = player.IsAlive() && Vector3.Distance(enemy.Transform.Position, player.Transform.Position) > DespawnDistance;
            if (forced || far || enemy.GetComponent<CAIHunter>() is { CorpseGone: true })
            {
                Destroy(enemy);
                enemies.RemoveAt(i);
            }
        }
    }
}
