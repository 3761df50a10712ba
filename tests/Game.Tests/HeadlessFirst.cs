using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tallyfoss.Game.Tests;

/// <summary>
/// Starts the headless collection (the assembly's own, which every class without a collection of its own
/// shares) first: it is the longest, and the window collections fill the other threads around it.
/// </summary>
public sealed class HeadlessFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
        => testCollections.OrderBy(c => c.DisplayName.StartsWith("Test collection for ", StringComparison.Ordinal) ? 0 : 1)
            .ThenBy(c => c.DisplayName, StringComparer.Ordinal);
}
