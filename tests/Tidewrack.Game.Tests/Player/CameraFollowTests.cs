/*
 * Checks how the camera trails its target: the share of the gap closed per physics step, the
 * offset picked by the high and low modes, and the limits on panning. The constructor wires one
 * camera to one player and leaves the camera at the origin, which the expected positions rely on.
 * The tests then step the host and compare positions, or call the shift methods and read
 * additionalShifting directly.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Player;

public sealed class CameraFollowTests : EngineTest
{
    private static readonly Vector3 Normal = new(0, 10, -10);
    private static readonly Vector3 High = new(0, 20, -20);
    private static readonly Vector3 Low = new(0, 3, -3);

    private readonly GameObject player;
    private readonly CameraSmoothFollow cam;

    public CameraFollowTests()
    {
        player = new GameObject("Player");
        cam = new GameObject("Camera").AddComponent<CameraSmoothFollow>();
        (cam.target, cam.shiftNormal, cam.shiftHigh, cam.shiftLow) = (player.Transform, Normal, High, Low);
        player.Transform.Position = new Vector3(5, 0, 7);
    }

    [Fact]
    public void EachPhysicsStepClosesTheSmoothStepShareOfTheGap()
    {
        Host.Step();
        // One frame may run several physics steps, so their number is taken from the physics
        // clock. Rounding removes the floating-point error of the division.
        var steps = (int)MathF.Round(Time.FixedTime / Time.FixedDeltaTime);
        // With no steps the expected position would be zero and the test would pass without any
        // movement.
        Assert.True(steps >= 1);
        var desired = player.Transform.Position + Normal;
        // A step leaves 0.972 of the gap, so n steps close 1 - 0.972^n of it. From the origin
        // toward (5, 10, -3), one step gives x = 0.14 and y = 0.28.
        var expected = desired * (1f - MathF.Pow(1f - 0.028f, steps));
        Assert.Equal(expected.X, cam.Transform.Position.X, 3);
        Assert.Equal(expected.Y, cam.Transform.Position.Y, 3);
        Assert.Equal(Quaternion.Identity, cam.Transform.Rotation);
    }

    /// <summary>
    /// The last number picks the offset: 0 normal, 1 high, 2 low. With both modes on, high wins.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 2)]
    [InlineData(true, true, 1)]
    public void TheCameraSettlesAtTheOffsetOfItsModePlusThePan(bool high, bool low, int expected)
    {
        (cam.isHigh, cam.isLow) = (high, low);
        cam.ShiftFlat(2, 0);
        // The camera nears its place without quite arriving, hence the long wait: 500 steps
        // already leave less than a millionth of the gap.
        Host.StepSeconds(20);
        var offset = new[] { Normal, High, Low }[expected];
        // The pan is stored along plain axes but applied turned by 45° about Y, so 2 along X
        // becomes about 1.414 on X and the same amount on Z.
        var pan = Vector3.Transform(new Vector3(2, 0, 0), Quat.Euler(0, 45, 0));
        var settled = player.Transform.Position + offset + pan;
        Assert.True(Vector3.Distance(settled, cam.Transform.Position) < 1e-3f, $"at {cam.Transform.Position}");
    }

    [Fact]
    public void WithoutATargetTheCameraStays()
    {
        cam.target = null;
        cam.Transform.Position = new Vector3(1, 2, 3);
        Host.StepSeconds(1);
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);
    }

    [Fact]
    public void PanStepsBeyondTheLimitAreRefused()
    {
        // The steps add up to 4, then 8; the third would make 12 and is dropped whole, not cut to
        // the limit of 10.
        for (var i = 0; i < 3; i++)
        {
            cam.ShiftFlatHorizontal(4);
            cam.ShiftFlatVertical(-4);
        }

        Assert.Equal(new Vector3(8, 0, -8), cam.additionalShifting);
        // ShiftFlat sets values instead of adding. A refused first value leaves both axes alone,
        // whereas a refused second value, as in the next call, still lets the first through.
        cam.ShiftFlat(11, 1);
        Assert.Equal(new Vector3(8, 0, -8), cam.additionalShifting);
        cam.ShiftFlat(3, 12);
        Assert.Equal(new Vector3(3, 0, -8), cam.additionalShifting);
        // Exactly 10 is still accepted, in both directions.
        cam.ShiftFlat(-10, 10);
        Assert.Equal(new Vector3(-10, 0, 10), cam.additionalShifting);
        cam.ClearShifting();
        Assert.Equal(Vector3.Zero, cam.additionalShifting);
    }
}
