/*
 * Checks what a tap on the world does, which states block it, and how the player's locks and
 * queued attacks end. Tests place a receiver, tap it from above through the real pointer input,
 * and read the recorded points together with the player's lock flags. Most of the rules are about
 * time, so the waits are chosen to fall just before and just after a deadline. Axes and locks
 * carry over from one step to the next, which makes the order of calls within a test matter.
 */
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Tests.Player;

public sealed class PlayerTapAndLockTests : PlayerTest
{
    /// <summary>
    /// The limit of 6 is exclusive and is not measured to the nearest surface: at 6.0 the box's
    /// near face is only 5.5 away, yet the tap fails. The last two rows show that the layer decides
    /// even at close range.
    /// </summary>
    [Theory]
    [InlineData(5.99f, "Clickable", true)]
    [InlineData(6.0f, "Clickable", false)]
    [InlineData(2f, "PickableItems", true)]
    [InlineData(2f, "Default", false)]
    public void ATapReachesClickableObjectsWithinTwiceThePickRadius(float distance, string layer, bool reached)
    {
        var target = Tappable(new Vector3(distance, 0, 0) + Player.Transform.Position, layer);
        TapAbove(target.Transform.Position);
        Assert.Equal(reached ? 1 : 0, target.points.Count);
        Assert.Equal(reached, Player.actionsLock);
        if (reached)
        {
            // The receiver gets the point where the ray met the box, its top face half a unit
            // above the centre, and not the object's position.
            Assert.Equal(target.Transform.Position.Y + 0.5f, target.points[0].Y, 3);
            Assert.True(Vector3.Distance(Vec.Right, Player.graphicModel!.Transform.Forward) < 1e-3f);
        }
    }

    [Fact]
    public void ASuccessfulTapFreezesForOneSecondAndMakesNoiseForTwo()
    {
        var target = Tappable(Player.Transform.Position + new Vector3(0, -0.5f, 2));
        TapAbove(target.Transform.Position);
        Assert.Single(target.points);
        Assert.Equal(4f, Player.attackNoiseLevel);
        SetMoveStick(1, 0);
        var at = Player.Transform.Position;
        Host.StepSeconds(0.9f);
        Assert.True(Player.actionsLock);
        Assert.True(Vector3.Distance(at, Player.Transform.Position) < 0.05f, "no movement while locked");
        Host.StepSeconds(0.2f);
        Assert.False(Player.actionsLock);
        // Walking again adds 4 to the 4 of attack noise that still lasts, giving 8. A second later
        // the attack part has run out and the walk's 4 remains.
        Assert.Equal(8f, Player.noiseLevel, 3);
        Host.StepSeconds(1f);
        Assert.Equal(0f, Player.attackNoiseLevel);
        Assert.Equal(4f, Player.noiseLevel, 3);
    }

    /// <summary>
    /// Even a drift of -0.001 blocks the tap, so there is no dead zone here. In the walking case
    /// 0.2 seconds move the player about 0.8 units, which leaves the target well within reach;
    /// distance cannot be what stops the tap.
    /// </summary>
    [Theory]
    [InlineData("HorizontalView", 0.01f)]
    [InlineData("VerticalA", -0.001f)]
    [InlineData("Horizontal", 0.5f)]
    public void NoTapWhileAnyStickDriftsOrThePlayerMoves(string axis, float value)
    {
        var target = Tappable(Player.Transform.Position + new Vector3(0, -0.5f, 2));
        Input.State.SetAxis(axis, value);
        Host.StepSeconds(0.2f);
        TapAbove(target.Transform.Position);
        Assert.Empty(target.points);
        Assert.False(Player.actionsLock);
    }

    [Fact]
    public void TheRaycastLockStopsTapsAndItsDelayedReleaseDoesNotUndoALaterLock()
    {
        var target = Tappable(Player.Transform.Position + new Vector3(0, -0.5f, 2));
        Player.LockMouseRaycast(true);
        TapAbove(target.Transform.Position);
        Assert.Empty(target.points);

        Player.LockMouseRaycast(false);
        // Unlocking takes effect late, so the lock still holds after 0.1 seconds. Locking again
        // has to cancel the pending release, which would otherwise fall within the next 0.3
        // seconds and free the newer lock.
        Host.StepSeconds(0.1f);
        Assert.True(Player.GetMouseRaycastLockState());
        Player.LockMouseRaycast(true);
        Host.StepSeconds(0.3f);
        Assert.True(Player.mouseLockRaycast);

        Player.LockMouseRaycast(false);
        Host.StepSeconds(0.25f);
        Assert.False(Player.mouseLockRaycast);
        TapAbove(target.Transform.Position);
        Assert.Single(target.points);
    }

    [Fact]
    public void ATimedActionLockEndsOnItsTimeUnlessTakenAgainMeanwhile()
    {
        Player.LockActions(0.5f);
        Host.StepSeconds(0.3f);
        Player.LockActions(true);
        // The timer set for 0.5 seconds would have ended 0.2 seconds into this wait; the untimed
        // lock taken at 0.3 has to outlive it.
        Host.StepSeconds(0.5f);
        Assert.True(Player.actionsLock);

        Player.LockActions(0.5f);
        Host.StepSeconds(0.3f);
        // The newest call owns the lock. The 0.5 second timer runs out 0.2 seconds from here
        // without effect, and the lock ends 1 second from here, between the two checks. The
        // untimed lock taken earlier does not keep it closed.
        Player.LockActions(1f);
        Host.StepSeconds(0.5f);
        Assert.True(Player.actionsLock, "the first timer no longer owns the lock");
        Host.StepSeconds(0.6f);
        Assert.False(Player.actionsLock);
    }

    [Fact]
    public void DeathLocksEverythingAndResurrectionFreesTapsAFifthOfASecondLater()
    {
        Player.Death();
        Assert.True(Player.mouseLock && Player.actionsLock && Player.mouseLockRaycast);
        Host.StepSeconds(0.5f);
        Player.Ressurect();
        Assert.False(Player.mouseLock || Player.actionsLock);
        // Resurrection clears the other two flags at once, while the raycast lock goes through the
        // same delayed release as an ordinary unlock.
        Assert.True(Player.mouseLockRaycast);
        Host.StepSeconds(0.25f);
        Assert.False(Player.mouseLockRaycast);
    }

    [Fact]
    public void AQuickAttackDuringTheSwingIsQueuedOnceAndWalkingCancelsIt()
    {
        Input.ReleaseButton("AttackShort");
        Host.Step(2);
        Assert.Equal("MeleeAttack", Anim.CurrentStateName);
        // A release during the swing cannot start a new one, so it is stored. The flag is cleared
        // when the stored attack starts, after the current swing has left its state.
        Input.ReleaseButton("AttackShort");
        Host.Step();
        Assert.True(Player.delayedAttackState);
        Assert.False(Player.delayedAttackDirectional);
        Host.StepUntil(() => Anim.CurrentStateName != "MeleeAttack", 60);
        Host.Step(2);
        Assert.Equal("MeleeAttack", Anim.CurrentStateName);
        Assert.False(Player.delayedAttackState);

        Input.ReleaseButton("AttackShort");
        Host.Step();
        Assert.True(Player.delayedAttackState);
        // The stick is pushed while the second swing still runs, so the stored attack is dropped
        // before it could start.
        SetMoveStick(0, 1);
        Host.StepUntil(() => Anim.CurrentStateName != "MeleeAttack", 60);
        Host.Step(2);
        Assert.False(Player.delayedAttackState);
        Assert.NotEqual("MeleeAttack", Anim.CurrentStateName);
    }

    [Fact]
    public void TheAttackStickAimsWhileHeldAndStrikesOnRelease()
    {
        Input.State.SetAxis("HorizontalA", 0.9f);
        Host.Step(2);
        Assert.True(Player.attackStarted);
        Host.Step();
        Assert.True(Player.leftJoyRotationLock);
        // The horizontal axis lands in the second component of attackDir2D, not in the first.
        Assert.Equal(new Vector2(0, 0.9f), Player.attackDir2D);
        // Easing back to 0.1 already counts as letting go. The strike uses the direction held
        // before that, so the log shows 0.9 and not 0.1.
        Input.State.SetAxis("HorizontalA", 0.1f);
        Host.Step(2);
        Assert.False(Player.attackStarted);
        Assert.Equal("MeleeAttack", Anim.CurrentStateName);
        Assert.True(LogCapture.Contains("Make attack! 0 0.9"));
    }
}
