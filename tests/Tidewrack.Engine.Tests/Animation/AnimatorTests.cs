/*
 * Drives Animator components through game frames and checks which state they are in, how long it
 * lasts and what is logged. Most tests set parameters or triggers on an animator using the
 * "Player" graph, call Host.Step so that the transitions are evaluated, and then read the state
 * back. Others parse a small graph held here, load each graph of the data folder, or feed in
 * broken JSON. Expected times are compared with a tolerance of about one frame, because a state
 * can only end on a frame boundary.
 */
using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests.Animation;

public sealed class AnimatorTests : EngineTest
{
    /// <summary>
    /// Swing lasts 1 second at normal speed, but its speed parameter Rate defaults to 2, so it
    /// takes half a second unless the animator's own Speed changes that.
    /// </summary>
    private const string SpeedGraph = """
        {
          "parameters": [ { "name": "Go", "type": "trigger" }, { "name": "Rate", "type": "float", "default": 2 } ],
          "states": [
            { "name": "Rest", "tag": "idle", "length": 1, "loop": true },
            { "name": "Swing", "tag": "attack", "length": 1, "speedParameter": "Rate" }
          ],
          "transitions": [
            { "from": "Rest", "to": "Swing", "conditions": [ { "parameter": "Go", "mode": "trigger" } ] },
            { "from": "Swing", "to": "Rest", "exitTime": 1 }
          ]
        }
        """;

    /// <summary>
    /// Setting the name is enough to choose the graph; tests may set parameters or call Play
    /// straight after, before any frame has run.
    /// </summary>
    private Animator NewPlayer()
    {
        var go = new GameObject("Player");
        var animator = go.AddComponent<Animator>();
        animator.GraphName = "Player";
        return animator;
    }

    /// <summary>Frames stepped until the state is left, in seconds of game time.</summary>
    private float SecondsIn(Animator a, string state)
    {
        var frames = 0;
        // The limit of 1000 frames turns a state that is never left into a failed duration check
        // instead of a test that hangs.
        while (a.CurrentStateName == state && frames < 1000)
        {
            Host.Step();
            frames++;
        }

        return frames * Host.FrameSeconds;
    }

    /// <summary>A state left by exit time ends in the first frame at or past its length.</summary>
    private void AssertLasted(float expected, float seconds) =>
        Assert.InRange(seconds, expected - 0.001f, expected + Host.FrameSeconds + 0.001f);

    /// <summary>
    /// The step that takes the trigger enters the attack and is not counted in its time. After 0.3
    /// of its 0.6 seconds the normalized time is near 0.5, with a margin for whole frames; the 0.3
    /// seconds already run are then added to what SecondsIn measures.
    /// </summary>
    [Fact]
    public void AttackTriggerPlaysTheAttackForItsLengthThenReturnsToIdleOnce()
    {
        var a = NewPlayer();
        Host.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsTag("idle"));

        a.SetTrigger("Attack");
        Host.Step();
        var info = a.GetCurrentStateInfo(0);
        Assert.True(info.IsName("MeleeAttack"));
        Assert.True(info.IsTag("attack"));
        // Taking the transition uses up the trigger, which is what keeps the attack from starting
        // again later.
        Assert.False(a.IsTriggerSet("Attack"));
        Assert.Equal(0.6f, a.GetClipLength("MeleeAttack"));

        Host.StepSeconds(0.3f);
        Assert.InRange(a.GetCurrentStateInfo(0).NormalizedTime, 0.45f, 0.55f);

        AssertLasted(0.6f, 0.3f + SecondsIn(a, "MeleeAttack"));
        Assert.Equal("Idle", a.CurrentStateName);

        // The trigger was used by the first transition: no second swing.
        Host.StepSeconds(1f);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void BackstabAttackTypeChoosesTheLongerAttack()
    {
        var a = NewPlayer();
        // The type is set before the trigger and both are read in the same step, so the choice of
        // attack is already settled when the transition is taken.
        a.SetInteger("AttackType", 4);
        a.SetTrigger("Attack");
        Host.Step();
        Assert.Equal("Backstab", a.CurrentStateName);
        Assert.True(a.GetCurrentStateInfo(0).IsTag("attack"));
        AssertLasted(1f, SecondsIn(a, "Backstab"));
    }

    /// <summary>
    /// Speed alone does not start a gait: with IsMoving false, a speed of 8 still gives Idle. While
    /// moving, 2 and 4 give Walk and 8 gives Run, so the change lies somewhere between 4 and 8.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, "Idle")]
    [InlineData(true, 2f, "Walk")]
    [InlineData(true, 4f, "Walk")]
    [InlineData(true, 8f, "Run")]
    [InlineData(false, 8f, "Idle")]
    public void MovementParametersChooseTheGait(bool moving, float speed, string expected)
    {
        var a = NewPlayer();
        a.SetBool("IsMoving", moving);
        a.SetFloat("MoveSpeed", speed);
        Host.Step(3);
        Assert.Equal(expected, a.CurrentStateName);
    }

    [Fact]
    public void GaitFollowsChangingParametersBothWays()
    {
        var a = NewPlayer();
        var seen = new List<string>();
        // Each pair starts from the state the previous one left, so this covers Run to Walk, Walk
        // to Idle, Idle to Run and, with the speed still at 8, Run to Idle.
        foreach (var (moving, speed) in new[] { (true, 8f), (true, 4f), (false, 0f), (true, 8f), (false, 8f) })
        {
            a.SetBool("IsMoving", moving);
            a.SetFloat("MoveSpeed", speed);
            Host.Step(3);
            seen.Add(a.CurrentStateName);
        }

        Assert.Equal(new[] { "Run", "Walk", "Idle", "Run", "Idle" }, seen);
    }

    [Fact]
    public void DeathFromAnyStateAndRessurectBackToIdle()
    {
        var a = NewPlayer();
        a.SetBool("IsMoving", true);
        a.SetFloat("MoveSpeed", 8f);
        Host.Step();
        a.SetTrigger("Death");
        Host.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsTag("death"));

        // A death state holds past its end until told otherwise.
        Host.StepSeconds(5f);
        Assert.Equal("Death", a.CurrentStateName);
        Assert.True(a.GetCurrentStateInfo(0).NormalizedTime > 1f);

        // Cleared first, because with IsMoving still true the animator would go on from Idle into
        // a gait and the last check would fail.
        a.SetBool("IsMoving", false);
        a.SetTrigger("Ressurect");
        Host.Step();
        Assert.Equal("Ressurect", a.CurrentStateName);
        Host.StepSeconds(1.1f);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void ParametersOfAnotherKindOrUnknownAreNotedOnceAndReadAsDefaults()
    {
        var a = NewPlayer();
        // Two wrong writes to the same parameter must leave one log entry between them, and
        // neither may turn the bool true.
        a.SetFloat("IsMoving", 3f);
        a.SetFloat("IsMoving", 4f);
        a.SetBool("NoSuchParameter", true);
        a.SetTrigger("MoveSpeed");
        Assert.False(a.GetBool("MoveSpeed"));
        Assert.Equal(0, a.GetInteger("NoSuchParameter"));
        Assert.Equal(0f, a.GetFloat("Attack"));
        Assert.False(a.GetBool("IsMoving"));
        Host.Step();

        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Single(LogCapture.Texts, t => t.Contains("'IsMoving'", StringComparison.Ordinal));
        Assert.Single(LogCapture.Texts, t => t.Contains("'NoSuchParameter' does not exist", StringComparison.Ordinal));
        Assert.Contains(LogCapture.Texts, t => t.Contains("'MoveSpeed' is a float, not a trigger", StringComparison.Ordinal));
        // Misused parameters are logged below the level of an error, and the animator goes on
        // running in Idle.
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void DisabledAnimatorAndZeroTimeScaleFreezeThePose()
    {
        var a = NewPlayer();
        a.SetTrigger("Attack");
        Host.Step(3);
        // The later comparisons with this value are exact, so even one frame of progress would
        // show. Each wait of 2 seconds is also far longer than the 0.6 second attack, which would
        // have ended had time passed.
        var before = a.GetCurrentStateInfo(0).NormalizedTime;

        a.Enabled = false;
        Host.StepSeconds(2f);
        Assert.Equal("MeleeAttack", a.CurrentStateName);
        Assert.Equal(before, a.GetCurrentStateInfo(0).NormalizedTime);

        a.Enabled = true;
        Time.TimeScale = 0f;
        Host.StepSeconds(2f);
        Assert.Equal(before, a.GetCurrentStateInfo(0).NormalizedTime);

        Time.TimeScale = 1f;
        // One second is enough for the rest of the attack to play out, which shows that the pose
        // was held and not reset.
        Host.StepSeconds(1f);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void SpeedAndSpeedParameterScaleTheStateTime()
    {
        var go = new GameObject("Swinger");
        var a = go.AddComponent<Animator>();
        a.Graph = AnimatorGraph.Parse(SpeedGraph, "Speed")!;
        a.SetTrigger("Go");
        Host.Step();
        // Length 1 divided by Rate 2 gives 0.5 seconds. Below, the animator's Speed of 0.5
        // multiplies in as well: 1 / (2 × 0.5) = 1 second.
        AssertLasted(0.5f, SecondsIn(a, "Swing"));

        a.Speed = 0.5f;
        a.SetTrigger("Go");
        Host.Step();
        AssertLasted(1f, SecondsIn(a, "Swing"));
    }

    [Fact]
    public void PlayForcesAStateAndRebindRestoresDefaults()
    {
        var a = NewPlayer();
        a.SetFloat("MoveSpeed", 8f);
        // Play takes effect at once, without a step. The third argument is normalized time, so 0.5
        // starts halfway through the state.
        a.Play("PickItem", 0, 0.5f);
        Assert.Equal("PickItem", a.CurrentStateName);
        Assert.Equal(0.5f, a.GetCurrentStateInfo(0).NormalizedTime, 3);

        // An unknown state name logs an error and leaves the current state as it was.
        a.Play("NoSuchState");
        Assert.Equal("PickItem", a.CurrentStateName);
        Assert.Contains(LogCapture.Errors, e => e.Contains("NoSuchState", StringComparison.Ordinal));

        a.Rebind();
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(0f, a.GetFloat("MoveSpeed"));
        // AttackSpeed was not set in this test; reading 1 shows that defaults come from the graph
        // and are not simply zero.
        Assert.Equal(1f, a.GetFloat("AttackSpeed"));
    }

    [Fact]
    public void CopiesOfATemplateKeepTheirOwnParametersAndStates()
    {
        var template = new GameObject("Zombie");
        var original = template.AddComponent<Animator>();
        original.GraphName = "Player";
        original.SetBool("IsMoving", true);

        // Copied after IsMoving was set, so the copy starts with it true. What is set on the copy
        // from here on must not reach the original, which still has speed 0 and therefore walks.
        // Only the graph object is shared by the two.
        var copy = GameObject.Instantiate(template).GetComponent<Animator>()!;
        copy.SetFloat("MoveSpeed", 8f);
        copy.SetTrigger("Death");
        Host.Step();

        Assert.Same(original.Graph, copy.Graph);
        Assert.True(copy.GetBool("IsMoving"));
        Assert.Equal("Death", copy.CurrentStateName);
        Assert.Equal(0f, original.GetFloat("MoveSpeed"));
        Assert.False(original.IsTriggerSet("Death"));
        Assert.Equal("Walk", original.CurrentStateName);
    }

    [Fact]
    public void MissingGraphIsAnErrorAndLeavesAnEmptyAnimator()
    {
        var go = new GameObject("Ghost");
        var a = go.AddComponent<Animator>();
        a.GraphName = "NoSuchGraph";
        // Setting a trigger and stepping must not throw when there is no graph; the reads below
        // then give empty or zero values.
        a.SetTrigger("Attack");
        Host.Step();

        var info = a.GetCurrentStateInfo(0);
        Assert.Equal("", a.CurrentStateName);
        Assert.False(info.IsTag(""));
        Assert.Equal(0f, info.Length);
        Assert.Equal(0f, a.GetClipLength("Idle"));
        // A layer index past the end gives the default value instead of throwing.
        Assert.Equal(default, a.GetCurrentStateInfo(3));
        Assert.Contains(LogCapture.Errors, e => e.Contains("NoSuchGraph", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases come from the folder's contents, so a graph file added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> DataGraphs =>
        new(Directory.GetFiles(Path.Combine(DataDir, "animators"), "*.json").Select(Path.GetFileNameWithoutExtension).Order()!);

    [Theory]
    [MemberData(nameof(DataGraphs))]
    public void EveryGraphInTheDataFolderLoads(string name)
    {
        var graph = AnimatorGraphs.Get(name);
        Assert.False(graph.IsEmpty);
        Assert.Empty(LogCapture.Errors);
        // A state that neither loops nor is tagged "death" needs a transition with an exit time
        // leaving it by name, or it could stay on its last pose once it has played out. Only the
        // first layer is checked.
        Assert.All(graph.Layers[0].States.Where(s => !s.Loop && s.Tag != "death"),
            s => Assert.Contains(graph.Layers[0].Transitions, t => t.From == s.Name && t.ExitTime != null));
    }

    [Fact]
    public void ZombieStaggersOutOfAnAttackAndLiesDeadAfterAFastDeath()
    {
        var a = new GameObject("Zombie").AddComponent<Animator>();
        a.GraphName = "Zombie";
        a.SetTrigger("Attack");
        Host.Step();
        a.SetTrigger("Stagger");
        Host.Step();
        Assert.Equal("Stagger", a.CurrentStateName);
        // The state just left stays readable as the previous one, so the interrupted attack can
        // still be recognised.
        Assert.True(a.GetPreviousStateInfo(0).IsTag("attack"));
        Host.StepSeconds(0.9f);
        Assert.True(a.GetCurrentStateInfo(0).IsTag("idle"));

        a.SetTrigger("FastDeath");
        Host.Step();
        // FastDeath reaches Dead in a single step, without passing a frame in another death state.
        Assert.Equal("Dead", a.CurrentStateName);
    }

    [Fact]
    public void TransitionWeightRisesOverTheTransitionDuration()
    {
        var a = NewPlayer();
        Assert.Equal("", a.GetPreviousStateInfo(0).Name);
        a.SetBool("IsMoving", true);
        Host.Step();
        Assert.Equal("Walk", a.GetCurrentState(0)!.Clip);
        Assert.Equal("Idle", a.GetPreviousStateInfo(0).Name);
        // The frame that starts the transition has weight 0, and the next one about a third. At
        // that rate the blend is complete after some three frames, which the 0.1 seconds below
        // cover.
        Assert.Equal(0f, a.GetTransitionWeight(0));
        Host.Step();
        Assert.InRange(a.GetTransitionWeight(0), 0.3f, 0.4f);
        Host.StepSeconds(0.1f);
        Assert.Equal(1f, a.GetTransitionWeight(0));

        a.SetTrigger("Attack");
        Host.Step();
        // The change to the attack has full weight in its very first frame, where the change to
        // Walk began at 0, so it cuts in without a blend.
        Assert.Equal(1f, a.GetTransitionWeight(0));
    }

    public static TheoryData<string, string> MalformedGraphs => new()
    {
        { "{ \"states\": [ ", "malformed" },
        { "{ }", "no states" },
        { """{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B" } ] }""", "'B' does not exist" },
        { """{ "states": [ { "name": "A" }, { "name": "A" } ] }""", "appears twice" },
        { """{ "states": [ { "name": "A" } ], "defaultState": "Z" }""", "default state 'Z'" },
        { """{ "states": [ { "name": "A" } ], "transitions": [ { "to": "A", "conditions": [ { "parameter": "P", "mode": "trigger" } ] } ] }""", "'P' is not declared" },
        { """{ "parameters": [ { "name": "F", "type": "float" } ], "states": [ { "name": "A" } ], "transitions": [ { "to": "A", "conditions": [ { "parameter": "F", "mode": "trigger" } ] } ] }""", "does not apply to float" },
        { """{ "parameters": [ { "name": "F", "type": "vector" } ], "states": [ { "name": "A" } ] }""", "unknown type 'vector'" },
        { """{ "parameters": [ { "name": "B", "type": "bool", "default": 3 } ], "states": [ { "name": "A" } ] }""", "not a bool" },
        { """{ "states": [ { "name": "A" } ], "transitions": [ { "from": 5, "to": "A" } ] }""", "neither a state name" },
        { """{ "states": [ null ] }""", "a state of layer 'Base Layer' is null" },
        { """{ "states": [ { "name": "A" } ], "transitions": [ null ] }""", "a transition is null" },
        { """{ "parameters": [ null ], "states": [ { "name": "A" } ] }""", "a parameter is null" },
        { """{ "states": [ { "name": "A" } ], "transitions": [ { "to": "A", "conditions": [ null ] } ] }""", "transition any state -> A: a condition is null" },
        { """{ "layers": [ null ] }""", "a layer is null" },
        { """{ "states": [ { "name": "\ud800" } ] }""", "malformed" },
        { """{ "states": [ { "name": "A" } ], "transitions": [ { "from": ["\udc00"], "to": "A" } ] }""", "malformed" },
        { """{ "states": [ { "name": "A", "length": "long" } ] }""", "malformed" },
    };

    [Theory]
    [MemberData(nameof(MalformedGraphs))]
    public void MalformedGraphsAreRefusedWithOneErrorNamingTheFile(string json, string fault)
    {
        Assert.Null(AnimatorGraph.Parse(json, "Broken"));
        Assert.Contains(LogCapture.Errors, e => e.Contains("'Broken'", StringComparison.Ordinal) && e.Contains(fault, StringComparison.Ordinal));

        // Cleared so that the single error asserted below is the one from LoadFile and not the one
        // Parse has just logged.
        LogCapture.Clear();
        var path = Path.Combine(TempDir, "Broken.json");
        File.WriteAllText(path, json);
        Assert.Null(AnimatorGraph.LoadFile(path));
        var error = Assert.Single(LogCapture.Errors);
        // LoadFile takes the graph's name from the file name without its extension and adds the
        // path to the message.
        Assert.StartsWith($"Animator graph 'Broken' ({path})", error);
        Assert.Contains(fault, error);
    }

    [Fact]
    public void GraphFileIsReadAndAMissingFileLogged()
    {
        var path = Path.Combine(TempDir, "Swinger.json");
        File.WriteAllText(path, SpeedGraph);
        var graph = AnimatorGraph.LoadFile(path);
        Assert.NotNull(graph);
        Assert.Equal("Swinger", graph.Name);
        Assert.Equal(new[] { "Rest", "Swing" }, graph.Layers[0].States.Select(s => s.Name));

        // A missing file gives null and a logged error, not an exception.
        Assert.Null(AnimatorGraph.LoadFile(Path.Combine(TempDir, "Absent.json")));
        Assert.Contains(LogCapture.Errors, e => e.Contains("'Absent'", StringComparison.Ordinal));
    }
}
