/*
 * Covers the speech bubble's timing and facing, and the zones that make the player or a character
 * say a line when a collider tagged PlayerWatch enters. Bubble and Zone both build their objects
 * inactive, fill in the fields and only then activate them, so the components wake up fully
 * configured. Most zone tests call Entered directly to control the moment; one moves a real
 * collider into a trigger volume to cover the physics route. Player lines are read through
 * PlayerSays, character lines from the bubble's label.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Tests.Core;

public sealed class SpeechTests : GameTest
{
    /// <summary>
    /// The speech component sits on the owner and the bubble is a separate child that starts
    /// hidden, so hiding the bubble does not deactivate the component that times it.
    /// </summary>
    private CSpeech Bubble(out Text label, bool lookAtCam = false)
    {
        var owner = new GameObject("Npc");
        owner.SetActive(false);
        var bubble = new GameObject("Bubble");
        bubble.Transform.SetParent(owner.Transform, false);
        label = bubble.AddComponent<Text>();
        bubble.SetActive(false);
        var speech = owner.AddComponent<CSpeech>();
        speech.speechController = bubble;
        speech.speechText = label;
        speech.lookAtCam = lookAtCam;
        owner.SetActive(true);
        return speech;
    }

    [Fact]
    public void ALineShowsForThreeSecondsAndANewOneRestartsTheTime()
    {
        var speech = Bubble(out var label);
        speech.ShowText("first", false);
        Assert.True(speech.speechController!.ActiveSelf);
        Host.StepSeconds(2f);
        // The second line comes at 2 s. At 4.5 s the first line's three seconds are long over, yet
        // the bubble is still up because only 2.5 s of the new time have passed; at 5.1 s it is
        // gone.
        speech.ShowText("second", true);
        Assert.Equal("second", label.Value);
        Host.StepSeconds(2.5f);
        Assert.True(speech.speechController.ActiveSelf);
        Assert.True(speech.IsShowing);
        Host.StepSeconds(0.6f);
        Assert.False(speech.speechController.ActiveSelf);
        Assert.False(speech.IsShowing);
    }

    [Fact]
    public void TheBubbleFacesThePlayerCameraWhileShown()
    {
        var camera = new GameObject("Camera");
        // A quarter turn makes the camera's forward differ from that of an unrotated bubble, so
        // the check cannot pass by default.
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);
        Hub.playerCamera = camera.AddComponent<Camera>();
        var speech = Bubble(out _, lookAtCam: true);
        speech.ShowText("look", false);
        Host.Step(2);
        // The bubble takes the same forward direction as the camera; it does not point back at it.
        Assert.True(Vector3.Distance(camera.Transform.Forward, speech.speechController!.Transform.Forward) < 1e-4f);
    }

    private CSpeechZone Zone(Action<CSpeechZone> configure)
    {
        var go = new GameObject("Zone");
        go.SetActive(false);
        var zone = go.AddComponent<CSpeechZone>();
        configure(zone);
        go.SetActive(true);
        // One frame passes before the zone is handed out, so a test starts with a zone that has
        // already been running.
        Host.Step();
        return zone;
    }

    private static GameObject Watch(string tag = "PlayerWatch") => new("Watch") { Tag = tag };

    [Fact]
    public void OnlyThePlayersWatchColliderTriggersAndTheZoneSpeaksOnce()
    {
        var zone = Zone(z => z.textToShow = "Quiet here.");
        zone.Entered(Watch("Player"));
        Assert.Equal("", PlayerSays);
        zone.Entered(Watch());
        Assert.Equal("Quiet here.", PlayerSays);
        // After 20 s the first line has vanished from PlayerSays, so the empty text below shows
        // that the second entry said nothing.
        Host.StepSeconds(20f);
        zone.Entered(Watch());
        Assert.Equal("", PlayerSays);
        Assert.True(zone.Triggered);
    }

    [Theory]
    [InlineData("PlayerWatch", "Quiet here.")]
    [InlineData("Player", "")]
    public void AWatchColliderEnteringTheTriggerVolumeMakesThePlayerSpeak(string tag, string said)
    {
        var zone = Zone(z => z.textToShow = "Quiet here.");
        var volume = zone.GameObject.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // The box reaches 2 units to each side of the zone. A sphere of radius 0.5 at x = 20 is
        // well outside and at x = 1 it is inside, so the move between the two is the entry.
        volume.Size = new Vector3(4, 4, 4);
        var watch = Watch(tag);
        watch.Transform.Position = new Vector3(20, 0, 0);
        watch.AddComponent<SphereCollider>().Radius = 0.5f;
        Host.Step(3);
        Assert.Equal("", PlayerSays);
        watch.Transform.Position = new Vector3(1, 0, 0);
        Host.Step(3);
        Assert.Equal(said, PlayerSays);
    }

    [Fact]
    public void AZoneWithATimerRearmsAfterIt()
    {
        var zone = Zone(z => { z.textToShow = "Again?"; z.untriggerTimer = 10f; });
        zone.Entered(Watch());
        // The timer is 10 s: an entry at 9.5 s is still ignored, and one at 10.1 s speaks again.
        // The first line has run out by then, so the empty text is not hidden by it.
        Host.StepSeconds(9.5f);
        zone.Entered(Watch());
        Assert.Equal("", PlayerSays);
        Host.StepSeconds(0.6f);
        zone.Entered(Watch());
        Assert.Equal("Again?", PlayerSays);
    }

    [Fact]
    public void AZoneTakesItsLineInTheCurrentLanguage()
    {
        var texts = new GameObject("Texts");
        texts.SetActive(false);
        var translate = texts.AddComponent<TextAutoTranslate>();
        translate.OnlyKeepTranslation = true;
        // Russian comes first in the list, so getting the English line proves a choice by language
        // and not by position.
        translate.translations =
        [
            new TextAutoTranslatePair { languageTag = TextAutoTranslateLanguageTag.RU, text = "Тихо тут." },
            new TextAutoTranslatePair { languageTag = TextAutoTranslateLanguageTag.EN, text = "Quiet here." },
        ];
        texts.SetActive(true);
        var zone = Zone(z => z.textToShow_translations = translate);
        zone.Entered(Watch());
        Assert.Equal("Quiet here.", PlayerSays);
    }

    /// <summary>
    /// An empty list falls back to textToShow, a list of one gives that line, and with three lines
    /// each must turn up at least once.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "single")]
    [InlineData(new[] { "only" }, "only")]
    [InlineData(new[] { "a", "b", "c" }, "a,b,c")]
    public void ACharacterZoneSaysAnyOfItsLinesShouted(string[] lines, string expected)
    {
        var speech = Bubble(out var label);
        speech.speechAnimator = speech.GameObject.AddComponent<Animator>();
        Rand.Seed(7);
        var said = new SortedSet<string>();
        // A zone without a timer speaks once, so each draw needs a new zone. The fixed seed makes
        // the 60 draws repeatable, and the sorted set drops repeats and gives a stable order to
        // compare.
        for (var i = 0; i < 60; i++)
        {
            var zone = Zone(z =>
            {
                z.isNPC = true;
                z.npcSpeech = speech;
                z.textToShow = "single";
                z.textsToShowList = lines.ToList();
            });
            zone.Entered(Watch());
            said.Add(label.Value);
        }

        Assert.Equal(expected, string.Join(",", said));
        Assert.Equal("", PlayerSays);
    }

    [Fact]
    public void ACharacterZoneWithoutABubbleStaysSilentAndArmed()
    {
        // With no npcSpeech the zone neither hands its line to the player nor marks itself as
        // triggered, so it can still speak later.
        var zone = Zone(z => { z.isNPC = true; z.textToShow = "..."; });
        zone.Entered(Watch());
        Assert.False(zone.Triggered);
        Assert.Equal("", PlayerSays);
    }
}
