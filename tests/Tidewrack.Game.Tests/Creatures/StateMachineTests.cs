/*
 * Checks how CAIBase spaces its steps in time and which state follows an action. The tests drive
 * Stepper, a subclass that counts its idle and death steps and notes the latest overridden action
 * to run, while Host.StepSeconds moves simulated time. NewStepper fills in the tick rate on an
 * inactive object, so the rate is in place before the component is enabled. A test then sets up
 * state, lets time pass, and reads the counters or currentAction.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Creatures;

namespace Tidewrack.Game.Tests.Creatures;

/// <summary>The creature's clock: one step a period, the state each action returns.</summary>
public sealed class StateMachineTests : CreatureTest
{
    private Stepper NewStepper(float tickRate = 1f)
    {
        var go = new GameObject("Stepper");
        go.SetActive(false);
        var stepper = go.AddComponent<Stepper>();
        stepper.aiTickRate = tickRate;
        go.SetActive(true);
        return stepper;
    }

    [Fact]
    public void A_creature_steps_once_a_period_and_again_after_it_was_hidden_and_shown()
    {
        var stepper = NewStepper();
        Host.StepSeconds(10f);
        Assert.InRange(stepper.steps, 9, 11);

        stepper.GameObject.SetActive(false);
        Host.StepSeconds(5f);
        stepper.GameObject.SetActive(true);
        // Zeroed so the next ten seconds count alone. A second chain of steps left running beside
        // the first would give about 20 here, outside the range.
        stepper.steps = 0;
        Host.StepSeconds(10f);
        Assert.InRange(stepper.steps, 9, 11);

        // An enable while the chain runs starts no second one.
        stepper.OnEnableAgain();
        stepper.steps = 0;
        Host.StepSeconds(10f);
        Assert.InRange(stepper.steps, 9, 11);
    }

    [Fact]
    public void An_alarm_keeps_the_wait_under_way_and_the_fast_period_starts_with_the_next()
    {
        var stepper = NewStepper();
        Host.StepSeconds(1.5f);
        Assert.Equal(1, stepper.steps);
        stepper.isAlarmed = true;
        Host.StepSeconds(0.45f);
        Assert.Equal(1, stepper.steps); // the one-second wait started before the alarm runs out at 2 s
        Host.StepSeconds(1.05f);
        // The clock is now at 3 s: one step at 1 s, one at 2 s when the old wait ends, then about
        // ten in the last second, so an alarmed creature steps roughly every tenth of a second.
        Assert.InRange(stepper.steps, 11, 13);
    }

    [Fact]
    public void A_changed_tick_rate_leaves_the_period_as_it_was_made()
    {
        var stepper = NewStepper(1f);
        stepper.aiTickRate = 0.25f;
        Host.StepSeconds(10f);
        Assert.InRange(stepper.steps, 9, 11);
    }

    [Theory]
    [InlineData(EAIActions.search, EAIActions.idle)]
    [InlineData(EAIActions.speak, EAIActions.idle)]
    [InlineData(EAIActions.eat, EAIActions.idle)]
    [InlineData((EAIActions)9, (EAIActions)9)]
    [InlineData((EAIActions)(-1), (EAIActions)(-1))]
    public void Search_and_speak_go_back_to_idle_and_a_state_outside_the_machine_stands_still(EAIActions state, EAIActions after)
    {
        var stepper = NewStepper();
        stepper.currentAction = state;
        stepper.steps = 0;
        Host.StepSeconds(1.1f);
        Assert.Equal(after, stepper.currentAction);
        // An idle step would raise the counter, so zero shows that the one tick in 1.1 s changed
        // the state to idle without also running ActionIdle.
        Assert.Equal(0, stepper.steps);
    }

    [Fact]
    public void Death_is_three_and_stagger_four_and_the_step_follows_the_values()
    {
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], Enum.GetValues<EAIActions>().Select(a => (int)a));
        var stepper = NewStepper();
        stepper.currentAction = (EAIActions)3;
        Host.StepSeconds(1.1f);
        Assert.Equal(("death", 1), (stepper.last, stepper.steps));
        stepper.currentAction = (EAIActions)4;
        // Reaches 2.1 s, just past the second tick, so the stagger set by hand gets one step.
        Host.StepSeconds(1f);
        Assert.Equal("stagger", stepper.last);
    }

    [Fact]
    public void A_dialogue_speaks_through_the_creature_while_it_is_open()
    {
        var stepper = NewStepper();
        var dialogue = new GameObject("Dialogue").AddComponent<Tidewrack.Game.Quests.CQuestDialogueDataBase>();
        stepper.InitiateSpeak(true, dialogue);
        Assert.True(stepper.isSpeaking);
        Assert.Same(dialogue, stepper.questDialogue);
        stepper.InitiateSpeak(false, null);
        Assert.False(stepper.isSpeaking);
        Assert.Null(stepper.questDialogue);
    }

    /// <summary>Counts its idle steps and says which other action ran last.</summary>
    public sealed class Stepper : CAIBase
    {
        public int steps;
        public string last = "";

        public override EAIActions ActionIdle()
        {
            steps++;
            last = "idle";
            return EAIActions.idle;
        }

        public override EAIActions ActionDeath()
        {
            steps++;
            last = "death";
            return EAIActions.idle;
        }

        public override EAIActions ActionStagger()
        {
            last = "stagger";
            return EAIActions.idle;
        }

        /// <summary>
        /// Runs the enable hook again on an object that is still active, with no disable before it.
        /// </summary>
        public void OnEnableAgain() => OnEnable();
    }
}
