/*
 * Plays pointer presses, drags and flicks on an on-screen stick and reads the outcome from Input,
 * as game code would. Stick builds the control over the left half of the screen, and Pointer sends
 * it touches that start at Press. The release decides what follows: a short touch raises
 * "PressStick", a quick long drag raises "SwipeStick" and holds its direction for a while, and
 * other drags drop to zero. Distances are mostly given as shares of maxMagnitude, the radius the
 * stick works out from its base.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Engine.Tests.UI;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Player;

public sealed class StickTests : EngineTest
{
    /// <summary>
    /// Lies inside the stick's area, whose 640 by 720 units are shifted 320 to the left of the
    /// centre.
    /// </summary>
    private static readonly Vector2 Press = new(400, 300);

    public StickTests()
    {
        Screen.ResetSize();
        Pointer = new PointerScript(Host);
    }

    private PointerScript Pointer { get; }

    /// <summary>A stick catching the left half of the screen, with a 100-unit base and a 40-unit knob.</summary>
    private static WmStick Stick(bool holdAfterSwipe = true, string horizontal = "Horizontal", string vertical = "Vertical")
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var area = new GameObject("Area");
        area.Transform.SetParent(canvas.Transform, false);
        var rt = area.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(640, 720);
        rt.AnchoredPosition = new Vector2(-320, 0);
        area.AddComponent<Image>();
        RectTransform Part(string name, float size)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(area.Transform, false);
            var part = go.AddComponent<RectTransform>();
            part.SizeDelta = new Vector2(size, size);
            // Ring and knob let touches through, so a press lands on the area that carries the
            // stick.
            go.AddComponent<Image>().RaycastTarget = false;
            return part;
        }

        var baseRing = Part("Base", 100);
        var knob = Part("Knob", 40);
        // The stick is added while the area is inactive, so its parts and axis names are set
        // before it starts and registers those axes.
        area.SetActive(false);
        var stick = area.AddComponent<WmStick>();
        (stick.stickBaseTransform, stick.stickTransform, stick.holdAfterSwipe) = (baseRing, knob, holdAfterSwipe);
        (stick.horizontalAxisName, stick.verticalAxisName) = (horizontal, vertical);
        area.SetActive(true);
        return stick;
    }

    /// <summary>
    /// Reads the axes by name from Input rather than from the stick, so their registration is
    /// tested along with the values.
    /// </summary>
    private static Vector2 Axes => new(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));

    [Fact]
    public void TheBaseCoversTheSamePixelsWhateverItsDesignSize()
    {
        var stick = Stick();
        // Comes to about 430.6, although the base was built 100 wide. The radius is a quarter of
        // that, about 107.7, and the knob keeps its 40 to 100 ratio.
        Assert.Equal(35f / (25.4f * 160f / 50000f), stick.stickBaseTransform!.SizeDelta.X, 2);
        Assert.Equal(stick.stickBaseTransform.SizeDelta.X * 0.25f, stick.maxMagnitude, 3);
        Assert.Equal(stick.stickBaseTransform.SizeDelta.X * 0.4f, stick.stickTransform!.SizeDelta.X, 2);
    }

    [Theory]
    [InlineData(3f, 0f, 1f, 0f)]
    [InlineData(0f, -3f, 0f, -1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0.098f, 0f, 0f, 0f)]
    [InlineData(0f, 0.12f, 0f, 0.12f)]
    public void ADragSendsItsShareOfTheRadiusCutAtTheRimAndTheDeadZone(float x, float y, float h, float v)
    {
        var stick = Stick();
        var r = stick.maxMagnitude;
        Pointer.Down(Press);
        Pointer.Glide(Press + new Vector2(x, y) * r, 3);
        Assert.Equal(h, Axes.X, 3);
        Assert.Equal(v, Axes.Y, 3);
        var knob = stick.stickTransform!.Transform.Position;
        var reach = Vector2.Distance(new Vector2(knob.X, knob.Y), Press);
        // The knob follows the finger inside the dead zone too: at a share of 0.098 the axes read
        // 0, but the knob has moved 0.098 of the radius.
        Assert.Equal(MathF.Min(new Vector2(x, y).Length(), 1f) * r, reach, 2);
        // Waiting makes the touch too long for a flick, so the release has to clear the axes at
        // once.
        Host.Step(10);
        Pointer.Up();
        Assert.Equal(Vector2.Zero, Axes);
        Assert.False(stick.stickTransform.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(8, true)]
    [InlineData(10, false)]
    public void AQuickTouchWithoutDragRaisesTheTapButtonForOneFrame(int heldFrames, bool raised)
    {
        Stick();
        Pointer.Down(Press);
        // One frame less than heldFrames, so the shortest case releases with no extra step in
        // between.
        Host.Step(heldFrames - 1);
        Pointer.Up();
        Host.Step();
        Assert.Equal(raised, Input.GetButtonUp("PressStick"));
        Assert.False(Input.GetButtonUp("SwipeStick"));
        Host.Step();
        Assert.False(Input.GetButtonUp("PressStick"));
    }

    [Fact]
    public void AFlickRaisesTheSwipeButtonAndHoldsItsDirectionForTheHoldTime()
    {
        var stick = Stick();
        Pointer.Down(Press);
        Pointer.Glide(Press + new Vector2(60, 0), 2);
        Pointer.Up();
        // With a radius of about 107.7 a drag of 60 gives roughly 0.56, which must outlast the
        // release.
        var held = 60f / stick.maxMagnitude;
        Assert.Equal(held, Axes.X, 3);
        Host.Step();
        Assert.True(Input.GetButtonUp("SwipeStick"));
        Assert.False(Input.GetButtonUp("PressStick"));
        Host.StepSeconds(0.1f);
        Assert.Equal(held, Axes.X, 3);
        // The hold is still on after the 0.1 seconds above and over after 0.25 in all.
        Host.StepSeconds(0.15f);
        Assert.Equal(0f, Axes.X);
        Assert.False(stick.hold);
    }

    [Fact]
    public void ASlowDragOrAShortFlickEndsAtZeroWithoutButtons()
    {
        Stick();
        Pointer.Down(Press);
        // The drag is as long as in the flick test; only these ten frames turn it into a slow one.
        Host.Step(10);
        Pointer.Glide(Press + new Vector2(60, 0), 2);
        Pointer.Up();
        Assert.Equal(Vector2.Zero, Axes);
        Host.Step();
        Assert.False(Input.GetButtonUp("SwipeStick"));

        Pointer.Down(Press);
        // Quick enough this time, but 20 units are too short for a swipe.
        Pointer.Glide(Press + new Vector2(20, 0), 2);
        Pointer.Up();
        Assert.Equal(Vector2.Zero, Axes);
        Host.Step();
        Assert.False(Input.GetButtonUp("SwipeStick"));
    }

    [Fact]
    public void WithoutHoldAfterSwipeNoButtonIsEverRaised()
    {
        var stick = Stick(holdAfterSwipe: false);
        Pointer.Click(Press);
        Host.Step();
        Assert.False(Input.GetButtonUp("PressStick"));
        Pointer.Down(Press);
        Pointer.Glide(Press + new Vector2(60, 0), 2);
        Pointer.Up();
        Host.Step();
        Assert.False(Input.GetButtonUp("SwipeStick"));
        Assert.Equal(Vector2.Zero, Axes);
        // Even a direct call starts no hold while holdAfterSwipe is off.
        stick.HoldStick();
        Assert.False(stick.hold);
    }

    [Fact]
    public void TheNewestStickOwnsItsNamesAndAGoneStickLeavesThem()
    {
        var first = Stick();
        var second = Stick();
        Pointer.Down(Press);
        // Three radii, so the second stick's axis is cut to exactly 1. Both sticks cover the same
        // area and use the same names, and the newer one answers.
        Pointer.Glide(Press + new Vector2(3 * second.maxMagnitude, 0), 3);
        Assert.Equal(1f, Axes.X);
        Pointer.Up();
        Assert.NotSame(first.horizontalVirtualAxis, second.horizontalVirtualAxis);
        GameObject.Destroy(second.GameObject);
        // The axis is checked a step after Destroy, when the stick is gone and has withdrawn it.
        Host.Step();
        Assert.False(second.horizontalVirtualAxis!.IsRegistered);
    }

    [Fact]
    public void PressTimeCountsWhileTheFingerIsDown()
    {
        var stick = Stick();
        // Switched off and on around the change, so the stick comes up again with sendPressTime
        // already set.
        stick.GameObject.SetActive(false);
        stick.sendPressTime = true;
        stick.GameObject.SetActive(true);
        Pointer.Down(Press);
        Host.StepSeconds(0.5f);
        // The axis counts in seconds; the margin of 0.05 allows for frames at either end of the
        // press.
        Assert.InRange(Input.GetAxisRaw("PressTime"), 0.45f, 0.55f);
        Pointer.Up();
        Assert.Equal(0f, Input.GetAxisRaw("PressTime"));
    }

    public override void Dispose()
    {
        // The screen size is shared state, so it is reset for whichever test runs next.
        Screen.ResetSize();
        base.Dispose();
    }
}
