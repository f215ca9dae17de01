// Raylib has one window per process, and the engine's current instance is per thread: the
// window tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
