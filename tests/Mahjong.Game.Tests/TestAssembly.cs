// The game keeps run-wide statics (the progress facade, the save store instance); tests reset them and
// must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
