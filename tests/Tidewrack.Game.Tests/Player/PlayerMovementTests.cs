/*
 * Drives the player fixture with the move stick and checks speed, noise, facing, locks, recovery
 * from a fall and the button cycles. The movement tests set the stick, let the host run some
 * simulated time, then read the transform, the body's velocity or the animator. The stick keeps
 * its value until it is set again, so a test that wants the player to stop has to centre it. The
 * cycle test calls the player's methods directly and runs no frames of its own.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Player;

public sealed class PlayerMovementTests : PlayerTest
{
    /// <summary>
    /// A deflection of 0.3, or of 0.05 on both axes, expects the same speed as a full one: the
    /// stick gives the direction and the gait gives the speed.
    /// </summary>
    [Theory]
    [InlineData(CPlayerMovementType.walk, 1f, 0f, 4f)]
    [InlineData(CPlayerMovementType.run, 0f, 1f, 8f)]
    [InlineData(CPlayerMovementType.croach, -1f, 0f, 2f)]
    [InlineData(CPlayerMovementType.walk, 0.3f, 0f, 4f)]
    [InlineData(CPlayerMovementType.run, 0.05f, -0.05f, 8f)]
    public void EachGaitMovesAtItsFullSpeedWhateverTheDeflectionAndThatIsItsNoise(
        CPlayerMovementType gait, float h, float v, float speed)
    {
        Player.movementType = gait;
        SetMoveStick(h, v);
        var start = Flat(Player.Transform.Position);
        Host.StepSeconds(1);
        var moved = Flat(Player.Transform.Position) - start;
        // One second of walking at 4 has to cover 3.72 to 4.12 units. This check comes before the
        // direction check because normalizing a zero move would give NaN.
        Assert.InRange(moved.Length(), speed * 0.93f, speed * 1.03f);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(new Vector3(h, 0, v))) > 0.999f);
        Assert.Equal(speed, Player.moveSpeedCurrent, 4);
        Assert.Equal(speed, Player.noiseLevel, 4);
        Assert.True(Anim.GetBool("IsMoving"));
        Assert.Equal(speed, Anim.GetFloat("MoveSpeed"), 4);

        SetMoveStick(0, 0);
        // The first 0.2 seconds let the body come to rest; drift is measured over the half second
        // after them.
        Host.StepSeconds(0.2f);
        var stopped = Player.Transform.Position;
        Host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(stopped, Player.Transform.Position) < 0.01f);
        Assert.Equal(0f, Player.noiseLevel);
        Assert.Equal(Vector3.Zero, Player.playerMovement);
    }

    [Fact]
    public void TheModelTurnsTowardTheWalkWhileTheBodyKeepsItsYaw()
    {
        SetMoveStick(1, 0);
        Host.StepSeconds(0.3f);
        var forward = Player.graphicModel!.Transform.Forward;
        Assert.True(Vector3.Distance(Vec.Right, forward) < 1e-3f, $"{forward}");
        Assert.True(Quat.Angle(Quaternion.Identity, Player.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void ActionsLockFreezesTheStepAndRaftLockStopsTheBody()
    {
        SetMoveStick(1, 0);
        Host.StepSeconds(0.5f);
        Player.LockActions(true);
        SetMoveStick(0, 1);
        Host.StepSeconds(0.3f);
        // The stick now points along Z, yet noise and moveSpeedVec keep their values from before
        // the lock: a locked player holds the last step instead of zeroing it.
        Assert.Equal(4f, Player.noiseLevel);
        Assert.Equal(new Vector2(1, 0), Player.moveSpeedVec);
        Assert.True(Body.Velocity.X > 3.9f, "the body keeps its velocity under an actions lock");

        Player.LockActions(false);
        Player.raftLock = true;
        Host.StepSeconds(0.1f);
        // The stick is still pushed, so it is raftLock that holds the body. Y is left out because
        // the rule concerns horizontal speed.
        Assert.Equal(0f, new Vector2(Body.Velocity.X, Body.Velocity.Z).Length(), 3);
    }

    [Fact]
    public void AFallBelowTheWorldPutsThePlayerBackAboveIt()
    {
        // The floor slab spans Y -1 to 0, so at -2.5 the player is beneath it and cannot land on
        // it by falling. A single frame has to lift him while X and Z stay.
        Player.Transform.Position = new Vector3(3, -2.5f, 4);
        Host.Step();
        Assert.Equal(3f, Player.Transform.Position.X, 2);
        Assert.Equal(4f, Player.Transform.Position.Z, 2);
        Assert.InRange(Player.Transform.Position.Y, 1.5f, 2f);
    }

    [Fact]
    public void GaitAndWeaponButtonsCycle()
    {
        var seen = new List<CPlayerMovementType>();
        for (var i = 0; i < 3; i++)
        {
            Player.CycleMoveSpeed();
            seen.Add(Player.movementType);
        }

        Assert.Equal(new[] { CPlayerMovementType.run, CPlayerMovementType.croach, CPlayerMovementType.walk }, seen);

        var weapons = new List<ZPlayerWeaponType>();
        for (var i = 0; i < 3; i++)
        {
            Player.CycleWeaponType();
            weapons.Add(Player.currentWeaponType);
        }

        Assert.Equal(new[] { ZPlayerWeaponType.gunsimple, ZPlayerWeaponType.gunauto, ZPlayerWeaponType.melee }, weapons);
        // A weapon outside the three-step cycle stays in hand: the call neither advances it nor
        // resets it to melee.
        Player.currentWeaponType = ZPlayerWeaponType.swordlong;
        Player.CycleWeaponType();
        Assert.Equal(ZPlayerWeaponType.swordlong, Player.currentWeaponType);
    }
}
