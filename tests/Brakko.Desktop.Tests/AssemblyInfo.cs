// One window at a time: a window that opens beside another takes its focus, and a window that loses focus pauses the
// game and cancels the input in progress, which would make one test fail because of another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
