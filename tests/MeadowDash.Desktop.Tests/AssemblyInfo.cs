// Hosts share the engine's statics (time, input, store, scenes):
// desktop tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
