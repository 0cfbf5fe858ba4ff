using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>What the inventory and the player rely on of resources, structures, the fuel station, the
/// lock-picking game and the build marker.</summary>
public sealed class CraftingServicesTests : InventoryTest
{
    public CraftingServicesTests() => Start();

    private CGatherableObject Tree(int chunks, float chunkHealth, bool dropAtEnd = false)
    {
        var go = new GameObject("Tree");
        go.SetActive(false);
        var tree = go.AddComponent<CGatherableObject>();
        tree.parameters.health = chunks;
        tree.chunks = chunks;
        tree.chunkHealth = chunkHealth;
        tree.currentChunkHealth = chunkHealth;
        tree.dropOnlyAtFullDepletion = dropAtEnd;
        tree.experienceForGathering = 7;
        tree.regrowAllowed = false;
        var wood = GameObject.CreateTemplate("Wood");
        wood.AddComponent<DroppedResource>();
        tree.resourcePrefab = wood;
        go.SetActive(true);
        return tree;
    }

    public sealed class DroppedResource : Component
    {
    }

    private static int Dropped => GameObject.FindObjectsOfType<DroppedResource>(includeInactive: true).Length;

    [Theory]
    [InlineData(3, 10f, false, new[] { 4f }, 3, 0, 0, 0f)]
    [InlineData(3, 10f, false, new[] { 25f }, 1, 2, 0, 0f)]
    [InlineData(3, 10f, false, new[] { 25f, 5f }, 0, 3, 7, 0f)]
    [InlineData(3, 10f, false, new[] { 45f }, 0, 3, 7, 15f)]
    [InlineData(2, 10f, true, new[] { 15f }, 1, 0, 0, 0f)]
    [InlineData(2, 10f, true, new[] { 15f, 5f }, 0, 2, 7, 0f)]
    [InlineData(2, 0f, false, new[] { 50f }, 2, 0, 0, 50f)]
    public void Damage_is_taken_a_chunk_at_a_time(int chunks, float chunkHealth, bool dropAtEnd, float[] hits,
        int chunksLeft, int drops, int experience, float lastRest)
    {
        var tree = Tree(chunks, chunkHealth, dropAtEnd);
        var rest = 0f;
        foreach (var hit in hits)
        {
            var damage = new CDamage(hit);
            tree.TakeDamage(damage);
            rest = damage.damage;
        }

        Host.Step();
        Assert.Equal((chunksLeft, drops, experience, lastRest), ((int)tree.parameters.health, Dropped, Stats.experience, rest));
    }

    [Theory]
    [InlineData("_", 3, 3, "_")]
    [InlineData("70x2", 3, 3, "_")]
    [InlineData("70x5", 3, 3, "70x2")]
    [InlineData("70x5", 0, 0, "70x5")]
    [InlineData("70x5", -2, 0, "70x5")]
    public void The_fuel_station_burns_a_unit_per_tick(string slots, int ticks, int walked, string left)
    {
        var station = new GameObject("FuelStation").AddComponent<CFuelStation>();
        station.fuelContainer = Container(slots);
        station.fuelItemId = Arrow;

        Assert.Equal(slots != "_", station.HasFuel());
        Assert.Equal(walked, station.BurnFuel(ticks));
        Assert.Equal(left, Render(station.fuelContainer));
    }

    [Fact]
    public void A_lock_sets_the_four_sliders_and_reports_a_missing_one()
    {
        var locker = new GameObject("Locker").AddComponent<CLocker>();
        locker.sliders = Enumerable.Range(0, 3).Select(_ => new GameObject("Slider").AddComponent<CLockerSlider>()).ToArray<CLockerSlider?>();

        locker.SetupLock(new CLokerParameters { speed_2 = 0.5f, range_3 = 0.1f });

        Assert.Equal((0.05f, 0.25f), (locker.sliders[0]!.slideSpeed, locker.sliders[0]!.lockDistance));
        Assert.Equal(0.5f, locker.sliders[1]!.slideSpeed);
        Assert.Equal(0.1f, locker.sliders[2]!.lockDistance);
        Assert.Contains(LogCapture.Errors, e => e.Contains("slider 4", StringComparison.Ordinal));
    }

    [Fact]
    public void The_build_marker_turns_its_content_and_shows_when_it_is_blocked()
    {
        var marker = new GameObject("Marker").AddComponent<CDraggableBuildMarker>();
        var content = new GameObject("Content");
        content.Transform.SetParent(marker.Transform, false);
        marker.contentTransform = content.Transform;
        marker.gridRenderer = new GameObject("Grid").AddComponent<MeshRenderer>();

        marker.ClickReporter("left");
        marker.ClickReporter("left");
        marker.ClickReporter("right");
        marker.ClickReporter("up");
        marker.BuildIsBlocked(true);

        var forward = Vector3.Transform(Vector3.UnitZ, content.Transform.Rotation);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, Quat.AngleAxis(90f, Vector3.UnitY)), forward) < 1e-4f);
        Assert.True(marker.isBlocked);
        Assert.Equal(marker.blockedColor, marker.gridRenderer.Material.Color);
    }

    [Theory]
    [InlineData(100f, true, "100")]
    [InlineData(60f, true, "50")]
    [InlineData(20f, true, "20")]
    [InlineData(10f, true, "none")]
    [InlineData(10f, false, "normal")]
    public void A_structure_in_build_mode_is_tinted_by_its_health(float health, bool mode, string tint)
    {
        var wall = new GameObject("Wall").AddComponent<CBuildableItem>();
        wall.modelRenderer = wall.GameObject.AddComponent<MeshRenderer>();
        var untouched = new Color(0.1f, 0.2f, 0.3f);
        wall.modelRenderer.Material.Color = untouched;
        wall.parameters.health = health;

        wall.InBuilderMode(mode);

        var expected = tint switch
        {
            "100" => wall.health100,
            "50" => wall.health50,
            "20" => wall.health20,
            "normal" => wall.normalColor,
            _ => untouched,
        };
        Assert.Equal(expected, wall.modelRenderer.Material.Color);
    }

    [Fact]
    public void Boarding_the_raft_locks_the_player_shows_the_paddle_and_is_refused_twice()
    {
        var raft = new GameObject("Raft").AddComponent<CRaftBase>();
        var seat = new GameObject("Seat");
        seat.Transform.Position = new Vector3(10, 1, 0);
        raft.playerPlace = seat.Transform;
        Hub.playerInteraction = Controller;
        Hub.uiRaftLeaveButton = new GameObject("Leave");
        Hub.uiRaftLeaveButton.SetActive(false);
        Inventory.veslo = new GameObject("Paddle");
        Inventory.veslo.SetActive(false);

        raft.ClickReporter("useRaft");
        PlayerObject.Transform.Position = Vector3.Zero;
        raft.ClickReporter("useRaft");

        Assert.True(raft.isOnRaft && Controller.raftLock && Controller.actionsLock);
        Assert.True(Inventory.veslo.ActiveSelf && Hub.uiRaftLeaveButton.ActiveSelf);
        Assert.Equal(Vector3.Zero, PlayerObject.Transform.Position);

        // Without the world's cell search no land is found, so the player stays aboard.
        raft.LeaveRaft();
        Assert.True(raft.isOnRaft && Controller.raftLock);
    }
}
