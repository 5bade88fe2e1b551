using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>One world's platform classes on the native bridge, by full class name.</summary>
public sealed class NativeRegistry
{
    internal ConcurrentDictionary<string, IReadOnlyDictionary<string, object>> Classes { get; } = new(StringComparer.Ordinal);

    /// <summary>The "Instance" object of the class of that full name, or null when none is registered.</summary>
    public object? InstanceOf(string className) =>
        Classes.TryGetValue(className, out var statics) && statics.TryGetValue(NativeBridge.InstanceField, out var instance) ? instance : null;
}

/// <summary>
/// The bridge to the platform side (the current world's): platform classes registered by full class name, each with a static
/// "Instance" object whose methods are called by name (<see cref="NativeObject"/>), and the way back,
/// one-text messages to a scene object by name.
/// </summary>
public static class NativeBridge
{
    /// <summary>The static field under which a registered class holds its object.</summary>
    public const string InstanceField = "Instance";

    private static ConcurrentDictionary<string, IReadOnlyDictionary<string, object>> Classes => EngineServices.Current.Native.Classes;
    private static readonly ConditionalWeakTable<World, Mailbox> Mailboxes = new();

    /// <summary>Makes a platform class known, with <paramref name="instance"/> as its static "Instance"; replaces an earlier one of that name.</summary>
    public static void Register(string className, object instance)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(instance);
        Classes[className] = new Dictionary<string, object>(StringComparer.Ordinal) { [InstanceField] = instance };
    }

    /// <summary>Takes a platform class off the bridge; false when none of that name was registered.</summary>
    public static bool Unregister(string className) => Classes.TryRemove(className, out _);

    /// <summary>Whether the platform provides a class of that full name.</summary>
    public static bool HasClass(string className) => Classes.ContainsKey(className);

    /// <summary>A handle on a registered class.</summary>
    /// <exception cref="NativeBridgeException">No class of that name is registered.</exception>
    public static NativeClass FindClass(string className)
    {
        if (!Classes.TryGetValue(className, out var statics))
            throw new NativeBridgeException($"The platform provides no class '{className}'.");
        return new NativeClass(className, statics);
    }

    /// <summary>
    /// Sends one text to the method of that name on the scene object of that name. Safe from any thread:
    /// delivery happens on the main thread at the start of the next frame; the object is looked up then
    /// (roots and their descendants, first match). False when no world runs to deliver it.
    /// </summary>
    public static bool SendMessage(string objectName, string methodName, string? message)
    {
        ArgumentException.ThrowIfNullOrEmpty(objectName);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        message ??= "";
        var world = World.Current;
        if (world == null)
        {
            EngineConsole.Warning($"Native message {objectName}.{methodName} dropped: no scene is running.");
            return false;
        }
        var sentInFrame = world.Time.FrameCount;
        world.Post(() => Deliver(world, sentInFrame, objectName, methodName, message));
        return true;
    }

    private static void Deliver(World world, int sentInFrame, string objectName, string methodName, string message)
    {
        if (world.Time.FrameCount == sentInFrame)
        {
            // Sent while this frame's posted work ran: hold it until the next frame.
            Mailboxes.GetValue(world, w => new Mailbox(w)).Hold(() => Deliver(world, sentInFrame, objectName, methodName, message));
            return;
        }
        var target = FindByName(world, objectName);
        if (target == null)
        {
            EngineConsole.Warning($"Native message {methodName} dropped: no scene object is named '{objectName}'.");
            return;
        }
        if (!target.SendMessage(methodName, message))
            EngineConsole.Warning($"Native message dropped: nothing on '{objectName}' takes {methodName}(text).");
    }

    private static SceneObject? FindByName(World world, string name)
    {
        foreach (var root in world.Roots.ToArray())
        {
            var hit = FindByName(root, name);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.IsAlive) return null;
        if (o.Name == name) return o;
        foreach (var child in o.Children)
        {
            var hit = FindByName(child, name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Messages held back for a world; its frame hook, which runs after the posted work, hands them to the next frame.</summary>
    private sealed class Mailbox
    {
        private readonly List<Action> _held = new();
        private readonly World _world;

        public Mailbox(World world)
        {
            _world = world;
            world.AddFrameHook(Release);
        }

        public void Hold(Action delivery) => _held.Add(delivery);

        private void Release(World _)
        {
            if (_held.Count == 0) return;
            foreach (var d in _held) _world.Post(d);
            _held.Clear();
        }
    }
}
