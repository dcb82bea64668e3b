// The game's singletons (Grid.instance, MatchController.instance, VeltraGameManager.instance) are statics
// shared by every world in the process, so two tests building scenes at once would see each other's.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
