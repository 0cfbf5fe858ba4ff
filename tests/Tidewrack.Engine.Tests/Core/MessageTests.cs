/*
 * Covers calling methods by name through SendMessage, Engine.PostMessage and SceneEvent. Each test
 * puts a Receiver on an object, sends to it and compares its calls list, where an entry tells
 * which overload ran and with what value.
 */
namespace Tidewrack.Engine.Tests.Core;

public sealed class MessageTests : EngineTest
{
    private (GameObject Go, Receiver R) NewReceiver()
    {
        var go = new GameObject("QUEST_BASE");
        return (go, go.AddComponent<Receiver>());
    }

    /// <summary>
    /// The same digits go in as text and as a number, so only the argument's runtime type can
    /// decide between the overloads.
    /// </summary>
    public static TheoryData<object?, string> Overloads => new()
    {
        { "12", "string:12" },
        { 12, "int:12" },
    };

    [Theory]
    [MemberData(nameof(Overloads))]
    public void TheOverloadIsChosenByTheArgumentType(object? argument, string expected)
    {
        var (go, r) = NewReceiver();
        go.SendMessage("AddQuest", argument);
        Assert.Equal(new[] { expected }, r.calls);
    }

    /// <summary>
    /// The exception fits both the exception and the object parameter, and the nearer type wins; 5
    /// falls to object. Ping takes no parameter, so 3.5 is dropped.
    /// </summary>
    [Fact]
    public void TheMostSpecificParameterWinsAndAParameterlessMethodTakesAnyArgument()
    {
        var (go, r) = NewReceiver();
        go.SendMessage("Hit", new InvalidOperationException("x"));
        go.SendMessage("Hit", 5);
        go.SendMessage("Ping", 3.5f);
        go.SendMessage("Ping");
        Assert.Equal(new[] { "exception:x", "object:5", "ping", "ping" }, r.calls);
    }

    [Fact]
    public void EveryComponentWithTheMethodIsCalled()
    {
        var (go, r) = NewReceiver();
        var second = go.AddComponent<Receiver>();
        go.SendMessage("Ping");
        Assert.Single(r.calls);
        Assert.Single(second.calls);
    }

    /// <summary>
    /// A message without a receiver is logged in both modes; the mode sets only the level.
    /// </summary>
    [Theory]
    [InlineData(SendMessageOptions.RequireReceiver, LogLevel.Error)]
    [InlineData(SendMessageOptions.DontRequireReceiver, LogLevel.Info)]
    public void AMissingReceiverIsLoggedByMode(SendMessageOptions mode, LogLevel level)
    {
        var (go, _) = NewReceiver();
        go.SendMessage("Nobody", 1, mode);
        var entry = Assert.Single(LogCapture.Entries, e => e.Text.Contains("Nobody"));
        Assert.Equal(level, entry.Level);
    }

    /// <summary>
    /// Skipping an inactive object is normal and must not count as a missing receiver, hence no
    /// error.
    /// </summary>
    [Fact]
    public void InactiveObjectsGetNoMessages()
    {
        var (go, r) = NewReceiver();
        go.SetActive(false);
        go.SendMessage("Ping");
        Assert.Empty(r.calls);
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void MessagesPostedFromAnotherThreadArriveOnTheLoopInALaterFrame()
    {
        var (go, r) = NewReceiver();
        var t = new Thread(() => Engine.PostMessage(go, "AddQuest", "7"));
        t.Start();
        // Join makes sure the message has been posted, so the empty list below proves that it
        // waits for the loop.
        t.Join();
        Assert.Empty(r.calls);
        Host.Step();
        Assert.Equal(new[] { "string:7" }, r.calls);
    }

    /// <summary>
    /// The typed event hands on the invoked value, 4, and so reaches the int overload. The plain
    /// event has no argument and sends the string stored with its listener.
    /// </summary>
    [Fact]
    public void SceneEventsCallPersistentAndRuntimeListeners()
    {
        var (go, r) = NewReceiver();
        var withArg = new SceneEvent<int>();
        withArg.AddPersistentListener(go, "AddQuest");
        var seen = 0;
        withArg.AddListener(v => seen = v);
        withArg.Invoke(4);

        var bound = new SceneEvent();
        bound.AddPersistentListener(go, "AddQuest", "bound");
        bound.Invoke();

        Assert.Equal(new[] { "int:4", "string:bound" }, r.calls);
        Assert.Equal(4, seen);
    }
}
