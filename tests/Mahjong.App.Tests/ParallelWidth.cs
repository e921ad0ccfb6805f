// Each browser test class has its own browser (BrowserFixture) and each test its own engine, server, data folder
// and page: the classes run side by side, this many at once. Wider starves the pages' frames on a loaded machine.
[assembly: CollectionBehavior(MaxParallelThreads = 8)]
