/*
 * Exercises calls from engine code to a registered platform object, found by class name and called
 * by method name. The constructor registers a Device under ClassName, Instance fetches a handle to
 * it through the bridge, and the calls leave their trace in Device.Calls or come back as typed
 * results. Calls that do not fit must end in a NativeBridgeException whose message tells the
 * reason.
 */
using Engine;

namespace Engine.Tests.Native;

public sealed class NativeCallTests : IDisposable
{
    private const string ClassName = "com.example.test.Device";

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Native methods are called on the registered instance.")]
    private sealed class Device
    {
        public readonly List<string> Calls = new();

        [NativeMethod] public void Ping() => Calls.Add("Ping()");
        [NativeMethod] public bool IsReady() => true;
        [NativeMethod] public int Count(bool big) => big ? 1000 : 1;
        [NativeMethod] public long Wide() => 5L;
        [NativeMethod] public string? Name(string? text) => text;
        /// <summary>
        /// Two methods share one offered name and are told apart by the argument's type: 7 lands
        /// here, "seven" in the overload below.
        /// </summary>
        [NativeMethod("Set_Value")] public void SetValue(int v) => Calls.Add($"int {v}");
        [NativeMethod("Set_Value")] public void SetValue(string v) => Calls.Add($"text {v}");
        [NativeMethod] public void Track(string type, string[] values) => Calls.Add($"{type}[{string.Join(",", values)}]");
        [NativeMethod] public bool Broken() => throw new InvalidOperationException("device busy");
        /// <summary>
        /// It carries no attribute, so a call by this name must fail just as for a method that does
        /// not exist, although it is public.
        /// </summary>
        public bool NotOffered() => true;
    }

    private readonly HeadlessDriver _driver = new();
    private readonly Device _device = new();

    /// <summary>
    /// Field initialisers run before this body, so the driver already exists when the device is
    /// registered.
    /// </summary>
    public NativeCallTests() => NativeBridge.Register(ClassName, _device);

    public void Dispose() => _driver.Dispose();

    private static readonly string[] TrackValues = ["af_param_1", "1"];

    /// <summary>
    /// The lookup is repeated on each use, so a test that registers another device gets that one
    /// from its next call.
    /// </summary>
    private static NativeObject Instance() => NativeBridge.FindClass(ClassName).GetStatic(NativeBridge.InstanceField);

    [Fact]
    public void A_registered_class_gives_its_instance_and_is_called_by_name_with_typed_results()
    {
        Assert.True(NativeBridge.HasClass(ClassName));
        var o = Instance();
        o.Call("Ping");
        Assert.True(o.Call<bool>("IsReady"));
        Assert.Equal(1000, o.Call<int>("Count", true));
        Assert.Equal("abc", o.Call<string>("Name", "abc"));
        // A bare null could be taken for the whole argument array, so the null is wrapped to
        // arrive as one argument.
        Assert.Null(o.Call<string>("Name", new object?[] { null }));
        o.Call("Set_Value", 7);
        o.Call("Set_Value", "seven");
        o.Call("Track", "loading_start", TrackValues);
        Assert.Equal(["Ping()", "int 7", "text seven", "loading_start[af_param_1,1]"], _device.Calls);
    }

    /// <summary>
    /// Each row holds a label, a call and a part of the expected message. Matching is strict both
    /// ways: Count(bool) refuses the number 1, and Wide's 5 is refused as an int although the value
    /// would fit.
    /// </summary>
    public static TheoryData<string, Action<NativeObject>, string> Failures => new()
    {
        { "unknown method", o => o.Call("NoSuchMethod"), "no method 'NoSuchMethod'" },
        { "unmarked method", o => o.Call<bool>("NotOffered"), "no method 'NotOffered'" },
        { "case differs", o => o.Call("ping"), "no method 'ping'" },
        { "missing argument", o => o.Call<int>("Count"), "takes (Boolean)" },
        { "argument of another type", o => o.Call<int>("Count", 1), "not (Int32)" },
        { "null for a value", o => o.Call<int>("Count", new object?[] { null }), "not (null)" },
        { "result of another type", o => o.Call<bool>("Count", true), "but a Boolean was asked for" },
        { "no widening of results", o => o.Call<int>("Wide"), "gave a Int64" },
        { "result of a void method", o => o.Call<bool>("Ping"), "gives no result" },
        { "error inside", o => o.Call<bool>("Broken"), "InvalidOperationException: device busy" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_call_that_does_not_fit_fails_with_a_bridge_error_that_says_why(string _, Action<NativeObject> call, string fragment)
    {
        var ex = Assert.Throws<NativeBridgeException>(() => call(Instance()));
        Assert.Contains(fragment, ex.Message);
        // Whatever the reason, the message must also name the class, so that a log line alone
        // tells which call failed.
        Assert.Contains(ClassName, ex.Message);
    }

    [Fact]
    public void An_error_inside_the_platform_side_is_kept_as_the_inner_error()
    {
        var ex = Assert.Throws<NativeBridgeException>(() => Instance().Call("Broken"));
        Assert.IsType<InvalidOperationException>(ex.InnerException);
    }

    [Fact]
    public void Unknown_classes_and_fields_fail_and_an_unregistered_class_is_gone()
    {
        Assert.Throws<NativeBridgeException>(() => NativeBridge.FindClass("com.example.Missing"));
        Assert.Throws<NativeBridgeException>(() => NativeBridge.FindClass(ClassName).GetStatic("Other"));
        // After this the class fails in the same way as a name that was never registered.
        Assert.True(NativeBridge.Unregister(ClassName));
        Assert.False(NativeBridge.HasClass(ClassName));
        Assert.Throws<NativeBridgeException>(() => NativeBridge.FindClass(ClassName));
    }

    [Fact]
    public void Registering_again_replaces_the_instance()
    {
        var other = new Device();
        NativeBridge.Register(ClassName, other);
        Instance().Call("Ping");
        Assert.Empty(_device.Calls);
        Assert.Equal(["Ping()"], other.Calls);
    }
}
