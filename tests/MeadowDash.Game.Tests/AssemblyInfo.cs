// The game's statics (TheGlobals, GlobaleValue, the instance fields) are shared by design:
// game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
