// One live game per process: the game's singletons and the engine's entry points belong to the running world,
// so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
