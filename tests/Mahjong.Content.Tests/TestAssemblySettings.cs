// Boards, settings and the progress facade keep run-wide statics: tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
