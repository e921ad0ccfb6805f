// The served game and the screenshot command run the game itself, whose run-wide statics (the board data
// collection, the progress facade, the sound manager) belong to one engine at a time: tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
