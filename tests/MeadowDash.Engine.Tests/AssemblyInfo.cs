// Hosts share the engine's statics (time, input, store, scenes):
// engine tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
