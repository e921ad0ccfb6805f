// Each browser test class has its own browser (BrowserFixture) and each test its own engine, server, data folder
// and page: the classes run side by side, this many at once. On 15 cores, with the other test assemblies running
// beside it, fifteen at once was hardly faster than eight and left the pages' frames and keys later.
[assembly: CollectionBehavior(MaxParallelThreads = 8)]
