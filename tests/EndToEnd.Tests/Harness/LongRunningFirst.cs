using Xunit.Abstractions;
using Xunit.Sdk;

namespace EndToEnd.Tests.Harness;

/// <summary>
/// Marks a test class that takes much longer than the others: it is started first, so that the run does not
/// wait for it alone at the end.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class LongRunningAttribute : Attribute;

/// <summary>Orders the test collections: those of <see cref="LongRunningAttribute"/> classes first, the rest as xunit would.</summary>
public sealed class LongRunningFirst : ITestCollectionOrderer
{
    public const string TypeName = "EndToEnd.Tests.Harness.LongRunningFirst";

    // A class's own collection is named after it.
    private const string ClassCollectionPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => IsLongRunning(c) ? 0 : 1).ThenBy(c => c.UniqueID);

    private static bool IsLongRunning(ITestCollection collection)
    {
        var type = collection.CollectionDefinition
            ?? (collection.DisplayName.StartsWith(ClassCollectionPrefix, StringComparison.Ordinal)
                ? collection.TestAssembly.Assembly.GetType(collection.DisplayName[ClassCollectionPrefix.Length..])
                : null);
        return type?.GetCustomAttributes(typeof(LongRunningAttribute).AssemblyQualifiedName).Any() == true;
    }
}
