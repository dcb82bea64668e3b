// Test classes run side by side: each test's game lives in a world of its own, and the game's `instance` names
// resolve through the world the calling code runs in (World.Current), never through a process-wide field.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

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
}
