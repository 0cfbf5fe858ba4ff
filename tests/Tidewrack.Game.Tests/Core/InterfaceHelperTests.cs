/*
 * Checks three interface pieces: the progress bar, the badge that counts unseen updates, and the
 * floating text popups. Each test builds its objects in code, calls the component and reads back
 * texts, sizes and colours. Popups need a hub object with a canvas, which Hub sets up before
 * activation and under which FloatingTextController places them. The timed tests step Host to move
 * the clock, and complaints are read from LogCapture.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Tests.Core;

public sealed class InterfaceHelperTests : EngineTest
{
    /// <summary>
    /// Hangs the fill under a canvas and fixes the height at 12, so expected sizes differ in width
    /// alone.
    /// </summary>
    private static CProgressBar Bar(bool percents, float baseWidth)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var fill = new GameObject("Fill");
        fill.Transform.SetParent(canvas.Transform, false);
        var bar = new GameObject("Bar").AddComponent<CProgressBar>();
        bar.progressRect = fill.AddComponent<RectTransform>();
        bar.progressCounter = new GameObject("Counter").AddComponent<Text>();
        (bar.showPercents, bar.rectBaseWidth, bar.rectBaseHeight) = (percents, baseWidth, 12);
        return bar;
    }

    /// <summary>
    /// Width is the base width times the progress over a hundred: 3 of 8 is 37.5, and 200 * 0.375 =
    /// 75. In percent form the text is rounded (37.25 reads "37.3 %") while progressValue keeps the
    /// exact number. A base value of 0 must yield 0, both for 5 / 0 and for 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(true, 200f, 100f, 37.25f, "37.3 %", 37.25f, 74.5f)]
    [InlineData(false, 200f, 8f, 3f, "3.0 / 8", 37.5f, 75f)]
    [InlineData(false, 200f, 2.5f, 1f, "1.0 / 2.5", 40f, 80f)]
    [InlineData(true, 0f, 100f, 50f, "50.0 %", 50f, 0f)]
    [InlineData(true, 200f, 0f, 5f, "0.0 %", 0f, 0f)]
    [InlineData(true, 200f, 0f, 0f, "0.0 %", 0f, 0f)]
    public void TheBarFollowsTheValueAndNeverShowsNaN(bool percents, float baseWidth, float baseValue, float current,
        string shown, float progress, float width)
    {
        var bar = Bar(percents, baseWidth);
        bar.SetProgress(baseValue, current);
        Assert.Equal(shown, bar.progressCounter!.Value);
        Assert.Equal(progress, bar.progressValue, 4);
        Assert.Equal(new Vector2(width, 12), bar.progressRect!.Size);
    }

    [Fact]
    public void ThePercentFormFillsAgainstAHundred()
    {
        var bar = Bar(true, 300);
        // The bar has to fill even with no counter text to write to.
        bar.progressCounter = null;
        bar.SetProgress(20f);
        Assert.Equal(20f, bar.progressValue);
        // 20 against an assumed base of 100 is a fifth of the width 300, hence 60.
        Assert.Equal(60f, bar.progressRect!.Size.X, 3);
    }

    [Fact]
    public void TheBadgeCountsUpAndClears()
    {
        var badge = new GameObject("Badge").AddComponent<CButtonUnseenUpdateManager>();
        badge.text = new GameObject("Count").AddComponent<Text>();
        badge.background = new GameObject("Dot");
        // Starts hidden, so finding it active later proves that UnseenAdded switched it on.
        badge.background.SetActive(false);
        var shown = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            badge.UnseenAdded();
            shown.Add(badge.text.Value);
        }

        Assert.Equal(new[] { "1", "2", "3" }, shown);
        Assert.True(badge.background.ActiveSelf);
        badge.SeenAll();
        Assert.Equal(("", false, 0), (badge.text.Value, badge.background.ActiveSelf, badge.Unseen));

        // With neither text nor background set, both calls must still pass without logging an
        // error.
        var bare = new GameObject("Bare").AddComponent<CButtonUnseenUpdateManager>();
        bare.UnseenAdded();
        bare.SeenAll();
        Assert.Empty(LogCapture.Errors);
    }

    /// <summary>A hub named as the floating texts expect, with a screen canvas.</summary>
    private static CGameManager Hub()
    {
        var go = new GameObject("GAMEMANAGER");
        // Kept inactive until canvasPlayer is set, so the component finds its canvas when
        // activation starts it.
        go.SetActive(false);
        var hub = go.AddComponent<CGameManager>();
        hub.canvasPlayer = new GameObject("CanvasPlayer").AddComponent<Canvas>().GameObject;
        go.SetActive(true);
        return hub;
    }

    [Fact]
    public void APopupRisesFadesAndIsGoneAfterItsClip()
    {
        var hub = Hub();
        var red = new Color(1, 0, 0);
        var popup = FloatingTextController.CreateFloatingText("+5 exp", new Vector2(300, 200), red)!;
        Assert.Same(hub.canvasPlayer!.Transform, popup.Transform.Parent);
        Assert.Equal(new Vector3(300, 200, 0), popup.Transform.Position);
        var label = popup.animator!.GetComponent<Text>()!;
        Assert.Equal(("+5 exp", red), (label.Value, label.Color));

        // The steps add up to 0.4, 1.1, 1.45 and 1.55 seconds, so the popup must outlive 1.45 and
        // be gone by 1.55.
        Host.StepSeconds(0.4f);
        Assert.Equal(1f, label.Color.A);
        var earlyRise = RectTransform.Of(label.GameObject).AnchoredPosition.Y;
        Assert.InRange(earlyRise, 10f, 20f);

        Host.StepSeconds(0.7f);
        Assert.InRange(label.Color.A, 0.2f, 0.7f);
        Assert.True(RectTransform.Of(label.GameObject).AnchoredPosition.Y > earlyRise);
        // Fading lowers the alpha and leaves the colour itself alone.
        Assert.Equal(1f, label.Color.R);

        Host.StepSeconds(0.35f);
        Assert.True(popup.GameObject.IsAlive());
        Host.StepSeconds(0.1f);
        Assert.False(popup.GameObject.IsAlive());
    }

    /// <summary>
    /// Rise is 60 times t, and alpha stays at 1 up to the half, then falls evenly to 0: t = 0.75
    /// gives 45 and 0.5. Beyond 1 the end look is held, so 3 equals 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 1f, 30f)]
    [InlineData(0.75f, 0.5f, 45f)]
    [InlineData(1f, 0f, 60f)]
    [InlineData(3f, 0f, 60f)]
    public void TheLookIsAFunctionOfTheClipTime(float t, float alpha, float rise)
    {
        var text = new GameObject("Popup").AddComponent<FloatingText>();
        Assert.Equal((alpha, rise), text.LookAt(t));
    }

    [Fact]
    public void APopupOverAnObjectSitsAtTheScreenPointOfItsShiftedPosition()
    {
        Hub();
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var tree = new GameObject("Tree");
        tree.Transform.Position = new Vector3(1, 0, 5);
        // The tree at (1, 0, 5) plus the shift (0, 2, 0).
        var expected = camera.WorldToScreenPoint(new Vector3(1, 2, 5));
        Assert.InRange(expected.X, 641f, 1279f);
        var popup = FloatingTextController.CreateFloatingText("Wood", tree.Transform, new Vector3(0, 2, 0), Color.White)!;
        Assert.Equal(new Vector3(expected.X, expected.Y, 0), popup.Transform.Position);
        // A frame later the popup must still be there, not moved by its own update.
        Host.Step();
        Assert.Equal(new Vector3(expected.X, expected.Y, 0), popup.Transform.Position);
        // The shift puts the point at z = 5 - 9 = -4, behind the camera, so no popup is made.
        Assert.Null(FloatingTextController.CreateFloatingText("Behind", tree.Transform, new Vector3(0, 0, -9), Color.White));

        camera.GameObject.SetActive(false);
        Assert.Null(FloatingTextController.CreateFloatingText("Unseen", tree.Transform, Vector3.Zero, Color.White));
        Assert.Contains(LogCapture.Errors, e => e.Contains("no main camera"));
    }

    [Fact]
    public void WithoutAHubNamedGameManagerPopupsAreRefusedQuietly()
    {
        var go = new GameObject("Hub");
        go.AddComponent<CGameManager>().canvasPlayer = new GameObject("CanvasPlayer");
        // This error comes from setting up the hub, before a popup is asked for.
        Assert.Contains(LogCapture.Errors, e => e.Contains("GAMEMANAGER"));
        Assert.Null(FloatingTextController.CreateFloatingText("lost", Vector2.Zero, Color.White));
        Assert.Null(FloatingTextController.CreateFloatingText("lost", null, Vector3.Zero, Color.White));
        Assert.Contains(LogCapture.Errors, e => e.Contains("\"lost\""));
    }
}
