// The game's shared state is static, so the headless classes share the assembly's one collection and run
// one at a time; each window class names a collection of its own and runs beside them on a display of its
// own (its game is a child process). A thread per collection: the headless one and four windows, each
// window a game drawing with the software rasterizer.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, MaxParallelThreads = 5)]
[assembly: TestCollectionOrderer("Tallyfoss.Game.Tests.HeadlessFirst", "Tallyfoss.Game.Tests")]
[assembly: TestFramework("Tallyfoss.Game.Tests.SerialStateFramework", "Tallyfoss.Game.Tests")]
