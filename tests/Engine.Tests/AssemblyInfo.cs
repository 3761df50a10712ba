// The engine keeps one current runtime (the game's statics need it), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
