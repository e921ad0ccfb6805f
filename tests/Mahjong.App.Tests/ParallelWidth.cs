// Each browser test class has its own browser (BrowserFixture) and each test its own engine, server, data folder
// and page: the classes run side by side, this many at once. On 15 cores, with the other test assemblies running
// beside it, fifteen at once was hardly faster than eight, and eight still left a page's frames and keys late now
// and then; four keeps the whole run within its minutes and the pages on time.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
