/*
 * Checks which sound a step makes, how often steps come and when the dust shows. The constructor
 * builds the map and locks the controller; Walk then sets the gait and switches on a new footsteps
 * component, and the tests advance the clock and read the sound log through Steps. The gait must
 * be in place before the component starts, so Walk comes after a test has set the ground and the
 * position.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Generation;
using Tidewrack.Game.Player;
using Tidewrack.Game.Tests.Inventory;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Player;

/// <summary>Footsteps over an 8 × 8 colour map of 2-unit cells, all grass but the cell under the player at (6, 6),
/// with one row per ground (dust on sand). The controller's actions are locked so its gait values stay as set.</summary>
public sealed class FootstepsTests : InventoryTest
{
    private readonly CWorld world;
    private readonly GameObject dust;

    public FootstepsTests()
    {
        var worldObject = new GameObject("World");
        // Inactive until the map's size and cell size are set, so that the world does not start
        // with other values.
        worldObject.SetActive(false);
        world = worldObject.AddComponent<CWorld>();
        (world.worldSize, world.cellSize) = (8, 2f);
        worldObject.SetActive(true);
        // Every cell gets its own MapCell object, because the tests change single cells in place
        // and a shared one would change the ground everywhere.
        world.cellColorsMap = Enumerable.Range(0, 8).Select(_ => Enumerable.Range(0, 8).Select(_ => new MapCell(0.25f)).ToList()).ToList();
        Hub.world = world;
        Hub.playerInteraction = Controller;
        Start();
        Controller.LockActions(true);
        Controller.Transform.Position = new Vector3(6f, 0f, 6f);

        dust = new GameObject("Dust");
        dust.SetActive(false);
    }

    /// <summary>The footsteps start once the gait is set: the first wait takes the speed of its start.</summary>
    private void Walk(float speed, CPlayerMovementType gait = CPlayerMovementType.walk, bool moving = true)
    {
        (Controller.moveSpeed, Controller.moveSpeedVec, Controller.movementType) = (speed, moving ? new Vector2(0f, 1f) : Vector2.Zero, gait);
        var go = new GameObject("Footsteps");
        go.SetActive(false);
        go.AddComponent<ZPlayerFootsteps>().surfaceSounds =
        [
            Row(0.25f, "Grass"),
            Row(0.5f, "Ground"),
            Row(0.75f, "Sand", dust),
        ];
        go.SetActive(true);
        // Leaves out sounds made during the set-up, so Steps counts from the start of the walk.
        SoundSystem.Current.ClearCallLog();
    }

    private static ZPlayerFootstepsStructure Row(float surface, string name, GameObject? particles = null) =>
        new() { surface = surface, SoundEvent_footstep_sound = "event:/Player/Footsteps/" + name, particles = particles };

    /// <summary>
    /// Keeps the started footstep events and cuts off their common path, so "start
    /// event:/Player/Footsteps/Sand" becomes "Sand".
    /// </summary>
    private static string[] Steps() => SoundSystem.Current.CallLog
        .Where(l => l.StartsWith("start event:/Player/Footsteps/", StringComparison.Ordinal))
        .Select(l => l["start event:/Player/Footsteps/".Length..]).ToArray();

    /// <summary>
    /// The cell index is the position over the cell size: x = 6 gives 3, 0.9 gives 0, and 40 gives
    /// 20, outside the 8 cells. Water, negative types, the first row and places off the map fall
    /// back to "Ground", while 0.9 is a valid type without a row and stays silent.
    /// </summary>
    [Theory]
    [InlineData("sand, walking", 0.75f, 6f, CPlayerMovementType.walk, "Sand", false)]
    [InlineData("sand, running", 0.75f, 6f, CPlayerMovementType.run, "Sand", true)]
    [InlineData("grass, running", 0.25f, 6f, CPlayerMovementType.run, "Grass", false)]
    [InlineData("water", 0f, 6f, CPlayerMovementType.walk, "Ground", false)]
    [InlineData("a ground type below 0", -3f, 6f, CPlayerMovementType.walk, "Ground", false)]
    [InlineData("a ground no row answers to", 0.9f, 6f, CPlayerMovementType.run, null, false)]
    [InlineData("the map's first row, though sand", 0.75f, 0.9f, CPlayerMovementType.run, "Ground", false)]
    [InlineData("off the map", 0.75f, 40f, CPlayerMovementType.run, "Ground", false)]
    public void A_step_sounds_the_ground_under_the_player_and_dust_only_for_running_on_sand(
        string why, float ground, float x, CPlayerMovementType gait, string? sound, bool dustShown)
    {
        world.cellColorsMap![3][3].cellType = ground;
        // The first row is made sand too, so the "Ground" expected at x = 0.9 cannot come from the
        // grass the map was filled with.
        world.cellColorsMap[0][3].cellType = ground;
        Controller.Transform.Position = new Vector3(x, 0f, 6f);
        // The dust starts in the opposite of the expected state, so the step has to change it in
        // every case.
        dust.SetActive(!dustShown);
        Walk(4f, gait);

        // At speed 4 a step is due after 2 / 4.2 = 0.48 s, so exactly one falls in this half
        // second.
        Host.StepSeconds(0.5f);

        Assert.True((sound == null ? [] : new[] { sound }).SequenceEqual(Steps()), why + ": " + string.Join(",", Steps()));
        Assert.Equal(dustShown, dust.ActiveSelf);
    }

    /// <summary>
    /// The 0.2 is added to the speed, not to the time: 2 / 2.2 = 0.91 s fits three times into 3 s,
    /// and 2 / 4.2 = 0.48 s fits six times.
    /// </summary>
    [Theory]
    [InlineData(2f, CPlayerMovementType.walk, 3)]
    [InlineData(4f, CPlayerMovementType.run, 6)]
    public void Steps_come_every_2_over_the_speed_plus_0_2_seconds(float speed, CPlayerMovementType gait, int steps)
    {
        Walk(speed, gait);

        Host.StepSeconds(3f);

        Assert.Equal(steps, Steps().Length);
    }

    [Fact]
    public void A_player_standing_still_makes_no_step_and_his_dust_goes_at_the_next_step_time()
    {
        world.cellColorsMap![3][3].cellType = 0.75f;
        Walk(4f, CPlayerMovementType.run, moving: false);
        Host.StepSeconds(0.5f);
        // Shown by hand just after the first step time at 0.48 s. The next is at about 0.95 s, so
        // the dust is still there at 0.9 s and gone at 1 s.
        dust.SetActive(true);

        Host.StepSeconds(0.4f);
        Assert.True(dust.ActiveSelf);
        Host.StepSeconds(0.1f);
        Assert.False(dust.ActiveSelf);
        Host.StepSeconds(2f);
        Assert.Empty(Steps());
    }
}
