using System.Reflection;
using Engine;
using Xunit.Sdk;

namespace Engine.Testing;

/// <summary>
/// Fails a test when an error was logged to the console of a world it ran: the one its class made, and every
/// headless world made while it ran (an exception in a routine, a completion handler or posted work is
/// logged, not thrown). A test that expects errors says so with <see cref="ExpectsLoggedErrorsAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FailOnLoggedErrorsAttribute : BeforeAfterTestAttribute
{
    private sealed class Scope
    {
        public readonly List<ConsoleSink> Consoles = new();
    }

    // Set before the test method runs and seen by the flow that runs it, so worlds it makes join its scope.
    private static readonly AsyncLocal<Scope?> Running = new();

    static FailOnLoggedErrorsAttribute()
    {
        HeadlessDriver.Created += driver =>
        {
            if (Running.Value is { } scope) lock (scope) scope.Consoles.Add(driver.World.Services.Console);
        };
    }

    public override void Before(MethodInfo methodUnderTest)
    {
        if (Expects(methodUnderTest)) { Running.Value = null; return; }
        var scope = new Scope();
        if (World.Current is { } world) scope.Consoles.Add(world.Services.Console);
        Running.Value = scope;
    }

    public override void After(MethodInfo methodUnderTest)
    {
        var scope = Running.Value;
        Running.Value = null;
        if (scope == null) return;
        ConsoleSink[] consoles;
        lock (scope) consoles = scope.Consoles.Distinct().Where(c => c.ErrorCount > 0).ToArray();
        if (consoles.Length == 0) return;
        throw new XunitException($"{consoles.Sum(c => c.ErrorCount)} unexpected error(s) logged:\n"
                                 + string.Join("\n---\n", consoles.SelectMany(c => c.RecentErrors)));
    }

    private static bool Expects(MethodInfo method) =>
        method.IsDefined(typeof(ExpectsLoggedErrorsAttribute)) || method.ReflectedType?.IsDefined(typeof(ExpectsLoggedErrorsAttribute), true) == true;
}

/// <summary>The test logs errors on purpose (a failure path): the logged-error guard leaves it alone.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class)]
public sealed class ExpectsLoggedErrorsAttribute : Attribute
{
}
