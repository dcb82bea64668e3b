using Xunit.Abstractions;
using Xunit.Sdk;

// Test classes run side by side: each test's game lives in a world of its own, and the game's `instance` names
// resolve through the world the calling code runs in (World.Current), never through a process-wide field.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
[assembly: TestCollectionOrderer("ChromaMerge.Game.Tests.StartsFirstOrderer", "ChromaMerge.Game.Tests")]

namespace ChromaMerge.Game.Tests
{
    /// <summary>
    /// The one collection whose tests need the process to themselves (they read process-wide measures such as the
    /// managed heap's size): xunit runs it alone, after the others.
    /// </summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class ProcessAlone
    {
        public const string Name = "Needs the process alone";
    }

    /// <summary>On a collection definition: the collection starts before the others, for it runs longest.</summary>
    [AttributeUsage(AttributeTargets.Class)]
    public sealed class StartsFirstAttribute : Attribute;

    /// <summary>Collections marked <see cref="StartsFirstAttribute"/> first, the rest in the order given.</summary>
    public sealed class StartsFirstOrderer : ITestCollectionOrderer
    {
        public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
        {
            var all = testCollections.ToList();
            return all.Where(StartsFirst).Concat(all.Where(c => !StartsFirst(c)));
        }

        private static bool StartsFirst(ITestCollection collection) =>
            collection.CollectionDefinition?.GetCustomAttributes(typeof(StartsFirstAttribute)).Any() == true;
    }
}
