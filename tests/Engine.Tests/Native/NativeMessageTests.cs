/*
 * Checks messages sent from the platform side to a scene object by its name, a method name and a
 * text. SendMessage only queues; a later driver step finds the target and calls the method on its
 * component. Receiver notes each text with the frame count at delivery, so the expected strings
 * pin the frame as well as the content. Console capture runs from the constructor on, because
 * dropped messages show up only as warnings.
 */
using Engine;

namespace Engine.Tests.Native;

public sealed class NativeMessageTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();

    public NativeMessageTests() => EngineConsole.StartCapture();

    public void Dispose() => _driver.Dispose();

    private sealed class Receiver : Component
    {
        public readonly List<string> Got = new();
        public bool MainThread = true;

        public void OnAnswer(string text)
        {
            // Once a delivery comes off the main thread the flag stays false, whatever later
            // deliveries do.
            MainThread &= Node.World!.IsMainThread;
            Got.Add($"{text} @{Time.FrameCount}");
        }

        // An answer that makes the platform side answer again, as a device SDK may.
        public void Chain(string text)
        {
            Got.Add($"{text} @{Time.FrameCount}");
            NativeBridge.SendMessage(Node.Name, "OnAnswer", text + "+");
        }
    }

    private static Receiver MakeReceiver(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.SetParent(parent, false);
        return o.AddComponent<Receiver>();
    }

    [Fact]
    public void A_message_is_delivered_by_method_name_at_the_next_frame_not_in_the_same_one()
    {
        var r = MakeReceiver("SDK");
        _driver.Step();
        Assert.True(NativeBridge.SendMessage("SDK", "OnAnswer", "granted"));
        Assert.Empty(r.Got);
        _driver.Step();
        // The first step was frame 1 and the message was sent after it, so the second step
        // delivers it at frame 2.
        Assert.Equal(["granted @2"], r.Got);
    }

    [Fact]
    public void A_message_sent_while_messages_are_delivered_waits_for_the_frame_after()
    {
        var r = MakeReceiver("SDK");
        NativeBridge.SendMessage("SDK", "Chain", "a");
        _driver.Step(3);
        // Sent before any step, "a" arrives in frame 1. The answer sent from within that delivery
        // waits for frame 2, and the third step brings nothing more.
        Assert.Equal(["a @1", "a+ @2"], r.Got);
    }

    [Fact]
    public void The_target_is_found_below_the_roots_by_its_whole_name()
    {
        var root = new SceneObject("Root");
        // This name starts with the sought one and its object comes first under the root, so a
        // match by prefix would deliver to the wrong receiver.
        var near = MakeReceiver("SDKInterfaceX", root);
        var deep = MakeReceiver("SDKInterface", root);
        NativeBridge.SendMessage("SDKInterface", "OnAnswer", "x");
        _driver.Step();
        Assert.Empty(near.Got);
        Assert.Equal(["x @1"], deep.Got);
    }

    [Fact]
    public void A_message_from_another_thread_arrives_on_the_main_thread()
    {
        var r = MakeReceiver("SDK");
        var t = new Thread(() => NativeBridge.SendMessage("SDK", "OnAnswer", "from worker"));
        t.Start();
        t.Join();
        _driver.Step();
        Assert.Equal(["from worker @1"], r.Got);
        Assert.True(r.MainThread);
    }

    [Fact]
    public void A_null_message_arrives_as_an_empty_text()
    {
        var r = MakeReceiver("SDK");
        NativeBridge.SendMessage("SDK", "OnAnswer", null);
        _driver.Step();
        // Nothing stands before the space: the receiver got an empty string, not null.
        Assert.Equal([" @1"], r.Got);
    }

    [Theory]
    [InlineData("Nobody", "OnAnswer", "no scene object is named 'Nobody'")]
    [InlineData("SDK", "NoSuchMethod", "nothing on 'SDK' takes NoSuchMethod(text)")]
    public void A_message_without_a_taker_is_dropped_with_a_warning(string target, string method, string warning)
    {
        var r = MakeReceiver("SDK");
        NativeBridge.SendMessage(target, method, "x");
        _driver.Step();
        Assert.Empty(r.Got);
        Assert.True(EngineConsole.HasCaptured(LogLevel.Warning, warning));
    }

    [Fact]
    public void A_destroyed_object_no_longer_receives()
    {
        var r = MakeReceiver("SDK");
        NativeBridge.SendMessage("SDK", "OnAnswer", "late");
        // The target was alive when the message was queued. The name is looked up at delivery, so
        // the outcome is the same warning as for a name that never existed.
        SceneObject.Destroy(r.Node);
        _driver.Step();
        Assert.Empty(r.Got);
        Assert.True(EngineConsole.HasCaptured(LogLevel.Warning, "no scene object is named 'SDK'"));
    }
}
