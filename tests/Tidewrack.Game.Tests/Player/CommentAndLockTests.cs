/*
 * Checks three things that hold back the player's input: the short silence of a commented object,
 * panels that lock world taps while open, and a timed lock of actions, pointer and taps. The
 * constructor registers the controller with the hub before starting the player, and the tests read
 * the lock flags from that controller. Helpers build their objects switched off and fill them in
 * first, because activation is what sets the components going.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;
using Tidewrack.Game.Tests.Inventory;

namespace Tidewrack.Game.Tests.Player;

/// <summary>Objects the player comments on when tapped, panels that keep taps from the world, and the timed lock
/// of a scene object's start.</summary>
public sealed class CommentAndLockTests : InventoryTest
{
    public CommentAndLockTests()
    {
        Hub.playerInteraction = Controller;
        Start();
    }

    private static CClickPlayerComment Comment(Vector3 at)
    {
        var go = new GameObject("Sign");
        go.SetActive(false);
        go.Transform.Position = at;
        var line = go.AddComponent<TextAutoTranslate>();
        line.OnlyKeepTranslation = true;
        // The two texts differ, so a test can tell from the spoken line which language was used.
        line.translations =
        [
            new TextAutoTranslatePair { languageTag = TextAutoTranslateLanguageTag.EN, text = "Nothing written here." },
            new TextAutoTranslatePair { languageTag = TextAutoTranslateLanguageTag.RU, text = "Здесь ничего не написано." },
        ];
        var comment = go.AddComponent<CClickPlayerComment>();
        go.SetActive(true);
        return comment;
    }

    /// <summary>
    /// Returned switched off, so the test itself decides when the panel opens. The parent is set
    /// before the lock component is added.
    /// </summary>
    private static GameObject Panel(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent != null)
        {
            go.Transform.SetParent(parent, false);
        }

        go.AddComponent<CLockPlayerInteraction>();
        return go;
    }

    /// <summary>
    /// The comparison is strict: at exactly 5 units the tap is refused, at 4 it counts.
    /// </summary>
    [Theory]
    [InlineData(6f, false)]
    [InlineData(5f, false)]
    [InlineData(4f, true)]
    public void A_tap_counts_only_from_closer_than_the_objects_distance(float away, bool spoken)
    {
        var comment = Comment(new Vector3(away, 0f, 0f));
        Host.Step();

        // Sent by method name with the tapped point, so renaming MouseClick breaks this path
        // without a compile error.
        comment.GameObject.SendMessage("MouseClick", new Vector3(away, 0.5f, 0f));

        Assert.Equal(spoken ? "Nothing written here." : "", PlayerSays);
        // A refused tap must not start the quiet time, or a player who then walks closer would get
        // no answer.
        Assert.Equal(spoken, comment.locked);
    }

    [Fact]
    public void The_line_is_the_current_languages_and_the_object_is_quiet_for_2_s_after_it()
    {
        Settings.SetString("Language", "RU");
        Hub.UpdateLanguage();
        var comment = Comment(new Vector3(2f, 0f, 0f));
        Host.Step();
        comment.MouseClick(Vector3.Zero);
        Assert.Equal("Здесь ничего не написано.", PlayerSays);

        // Long enough for both the first line and its 2 s of quiet to end.
        Host.StepSeconds(3.1f);
        Assert.Equal("", PlayerSays);
        comment.OnMouseDown();
        Host.StepSeconds(1.9f);
        // The second line could still be showing after 1.9 s. Hiding it by hand means an empty
        // reading proves that the tap said nothing new.
        Hub.speechPlayer!.speechController!.SetActive(false);
        comment.MouseClick();
        Assert.Equal("", PlayerSays);

        // Brings the time since the press to 2.1 s, just past the quiet time.
        Host.StepSeconds(0.2f);
        comment.MouseClick();
        Assert.Equal("Здесь ничего не написано.", PlayerSays);
    }

    [Fact]
    public void A_press_right_on_the_object_needs_no_distance_and_a_lock_cut_short_by_switching_off_ends()
    {
        var comment = Comment(new Vector3(40f, 0f, 0f));
        Host.Step();
        comment.OnMouseDown();
        Assert.Equal("Nothing written here.", PlayerSays);

        // No time is stepped here, so the quiet time cannot have run out; the lock has to be
        // cleared by the switching itself. Otherwise the object could stay mute after it returns.
        comment.GameObject.SetActive(false);
        comment.GameObject.SetActive(true);

        Assert.False(comment.locked);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lock_panel_locks_taps_while_it_is_open_and_puts_back_what_was_before(bool lockedBefore)
    {
        // Starting from both states shows that closing restores the earlier value instead of
        // simply unlocking.
        Controller.LockMouseRaycastNow(lockedBefore);
        var panel = Panel("Panel");

        panel.SetActive(true);
        Assert.True(Controller.mouseLockRaycast);
        panel.SetActive(false);

        Assert.Equal(lockedBefore, Controller.mouseLockRaycast);
    }

    [Theory]
    [InlineData("first opened, first closed")]
    [InlineData("last opened, first closed")]
    [InlineData("the first closes with its parent")]
    public void Two_overlapping_lock_panels_keep_taps_locked_until_the_last_closes(string order)
    {
        var parent = new GameObject("Screen");
        // A gets a parent in the third case alone, where it closes without its own switch being
        // touched.
        var a = Panel("A", order == "the first closes with its parent" ? parent.Transform : null);
        var b = Panel("B");
        a.SetActive(true);
        b.SetActive(true);

        var (first, second) = order == "last opened, first closed" ? (b, a) : (a, b);
        if (order == "the first closes with its parent")
        {
            parent.SetActive(false);
        }
        else
        {
            first.SetActive(false);
        }

        // One panel is still open. If a panel just restored the value it saw on opening, closing A
        // first would unlock taps too early.
        Assert.True(Controller.mouseLockRaycast, order);
        second.SetActive(false);
        Assert.False(Controller.mouseLockRaycast, order);
    }

    private void TimedLock(float timer)
    {
        var go = new GameObject("Cutscene");
        go.SetActive(false);
        // The time is set before activation, and the step afterwards lets the lock take hold
        // before the test looks at it.
        go.AddComponent<CTimedPlayerMovementLock>().timer = timer;
        go.SetActive(true);
        Host.Step();
    }

    private (bool Actions, bool Pointer, bool Taps) Locks => (Controller.actionsLock, Controller.mouseLock, Controller.mouseLockRaycast);

    [Fact]
    public void The_timed_lock_frees_actions_and_pointer_after_its_time_and_taps_0_2_s_later()
    {
        TimedLock(2f);
        Assert.Equal((true, true, true), Locks);

        // The readings fall at 1.9, 2.05 and 2.25 s, on either side of the two releases at 2.0 and
        // 2.2 s.
        Host.StepSeconds(1.9f);
        Assert.Equal((true, true, true), Locks);
        Host.StepSeconds(0.15f);
        Assert.Equal((false, false, true), Locks);
        Host.StepSeconds(0.2f);
        Assert.Equal((false, false, false), Locks);
    }

    [Fact]
    public void The_timed_lock_never_clears_a_lock_someone_took_meanwhile()
    {
        TimedLock(1f);
        Host.StepSeconds(0.5f);

        // A dialogue opens during the lock and holds all three.
        Controller.LockActions(true);
        Controller.LockMouse(true);
        Controller.LockMouseRaycastNow(true);
        // Ends at 2 s, past both the release at 1 s and the one for taps at 1.2 s, so neither has
        // cleared the dialogue's locks.
        Host.StepSeconds(1.5f);

        Assert.Equal((true, true, true), Locks);
    }
}
