using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Creatures;
using Tidewrack.Game.Services;
using Tidewrack.Game.Tests.Player;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Creatures;

/// <summary>The player at the origin facing +Z (standing still, his noise as a test sets it), the hub's day/night
/// cycle, the enemy health bar and, where a test asks, a flat navigation mesh. Zombies and wolves are built as the
/// shipped templates build them: body capsule, agent, animator, cones ±3 and ±10 at 12 ahead.</summary>
public abstract class CreatureTest : AttackTest
{
    public const int Cloth = 53;
    public const string ZombieName = "Zombie";

    protected CreatureTest()
    {
        AddText(CAIBase.ExperienceTextId, "XP");
        AddText(CEnemySpawner.SpawnTextId, "Something is moving out there in the dark...");
        Database.pickableCollection = [.. Database.pickableCollection, Proto(Cloth, "Cloth", EBIItemType.Resource, 20)];
        Database.GetItemById(Cloth)!.worldRepresentationPrefab = Templates.Get("Pickable_Cloth");
        Cycle = Hub.dayNightCycle!;
        Cycle.dayTimeSpeed = 0f; // the hour stays where a test puts it
        Hour(12f);

        var panel = new GameObject("EnemyHealth");
        panel.SetActive(false);
        var fill = new GameObject("Fill");
        fill.Transform.SetParent(panel.Transform, false);
        BarFill = fill.AddComponent<RectTransform>();
        BarFill.SizeDelta = new Vector2(200, 16);
        var label = new GameObject("Name");
        label.Transform.SetParent(panel.Transform, false);
        BarName = label.AddComponent<Text>();
        HealthBar = new GameObject("EnemyHealthBar").AddComponent<CEnemyHealthBar>();
        (HealthBar.HealthUI, HealthBar.uiEnemyHealthBar, HealthBar.enemyNameText) = (panel, BarFill, BarName);
        Hub.enemyHealthBarShower = HealthBar;
        StartWith("_");
        Noise(0f);
    }

    protected CDayNightCycle Cycle { get; }

    protected CEnemyHealthBar HealthBar { get; }

    protected RectTransform BarFill { get; }

    protected Text BarName { get; }

    protected void Hour(float hour) => Cycle.currentDayTime = hour;

    /// <summary>How loud the player is while he stands still.</summary>
    protected void Noise(float noise) => Controller.attackNoiseLevel = Controller.noiseLevel = noise;

    /// <summary>A flat walkable square of the given half-size around the origin, at height 0.</summary>
    protected static void FlatNavMesh(float half = 50f)
    {
        var vertices = new[] { new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half), new Vector3(half, 0, -half) };
        var source = NavMeshBuildSource.FromMesh(vertices, [0, 1, 2, 0, 2, 3], Matrix4x4.Identity);
        var data = NavMeshBuilder.BuildNavMeshData(NavMesh.GetSettingsById(0), [source],
            new Bounds(Vector3.Zero, new Vector3(2 * half + 2, 10, 2 * half + 2)), Vector3.Zero, Quaternion.Identity);
        NavMesh.AddNavMeshData(data);
    }

    /// <summary>A zombie at the point, facing along <paramref name="facing"/> (+Z when not given); the configure
    /// step runs before its creation.</summary>
    protected CAIZombie NewZombie(Vector3 at, Action<CAIZombie>? configure = null, Vector3? facing = null) =>
        Hunter<CAIZombie>(at, facing, z =>
        {
            z.attackDistance = 2f;
            z.ticksToAutoDestroy = 8;
            configure?.Invoke(z);
        });

    protected CAIWolf NewWolf(Vector3 at, Action<CAIWolf>? configure = null, Vector3? facing = null) =>
        Hunter<CAIWolf>(at, facing, w =>
        {
            w.attackDistance = 3f;
            w.attackDamage = 15f;
            configure?.Invoke(w);
        });

    /// <summary>The same zombie as a template, to instantiate.</summary>
    protected GameObject ZombieTemplate(Action<CAIZombie>? configure = null) =>
        Hunter<CAIZombie>(Vector3.Zero, null, z =>
        {
            z.attackDistance = 2f;
            z.ticksToAutoDestroy = 8;
            configure?.Invoke(z);
        }, template: true).GameObject;

    private static T Hunter<T>(Vector3 at, Vector3? facing, Action<T> configure, bool template = false)
        where T : CAIHunter, new()
    {
        GameObject Make(string name) => template ? GameObject.CreateTemplate(name) : new GameObject(name);
        var go = Make(typeof(T) == typeof(CAIWolf) ? "Wolf" : ZombieName);
        (go.Layer, go.Tag) = (Layers.NameToLayer("Attackable"), "AgressiveNPC");
        go.SetActive(false);
        go.Transform.Position = at;
        if (facing is { } f)
        {
            go.Transform.LookAt(at + f);
        }

        var agent = go.AddComponent<NavMeshAgent>();
        agent.Radius = 0.4f;
        var capsule = go.AddComponent<CapsuleCollider>();
        (capsule.Radius, capsule.Height, capsule.Center) = (0.4f, 1.8f, new Vector3(0, 0.9f, 0));
        var body = Make("Body");
        body.Transform.SetParent(go.Transform, false);
        var figure = body.AddComponent<FigureRenderer>();
        figure.Material.MainTexture = new Texture2D(2, 2);
        var animator = go.AddComponent<Animator>();
        animator.GraphName = "Zombie";
        var stun = Make("Stun");
        stun.Transform.SetParent(go.Transform, false);
        var shadow = Make("Shadow");
        shadow.Transform.SetParent(go.Transform, false);
        var hunter = go.AddComponent<T>();
        hunter.parameters.health = 100f;
        hunter.enemyName = go.Name;
        hunter.collisionObject = capsule;
        hunter.animController = animator;
        hunter.graphicModels = [body];
        hunter.graphicModelVariations = [body];
        hunter.stunStatusObject = stun;
        hunter.fakeShadow = shadow;
        hunter.ViewConeSmall = new Vector3(3, 0, 0);
        hunter.ViewConeWide = new Vector3(10, 0, 0);
        hunter.collideMask = Layers.GetMask("Building", "Obstacle");
        hunter.targetBuildingsMask = Layers.GetMask("Building", "Obstacle");
        hunter.SoundEvent_Zombie_TakeDamage = "event:/Zombie/TakeDamage";
        hunter.SoundEvent_Zombie_Roam = "event:/Zombie/Roam";
        hunter.SoundEvent_Zombie_Attack = "event:/Zombie/Attack";
        configure(hunter);
        go.SetActive(true);
        return hunter;
    }

    /// <summary>A live character of the given tag with health.</summary>
    protected static CAIBase Character(Vector3 at, string tag)
    {
        var go = new GameObject(tag) { Layer = Layers.NameToLayer("Attackable"), Tag = tag };
        go.SetActive(false);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        var creature = go.AddComponent<CAIBase>();
        creature.parameters.health = 50f;
        go.SetActive(true);
        return creature;
    }

    /// <summary>The analytics reporter of the run, writing its lines into the test's folder.</summary>
    protected static void Reporter() => new GameObject("Analytics").AddComponent<AnalyticsReporter>();

    protected string[] AnalyticsLines()
    {
        var path = Path.Combine(PersistentPath, "analytics.jsonl");
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }
}
