// Each host has its own clock, post queue and state, so tests run in parallel; those that use
// the engine's state without a host of their own share it and run one at a time ("host").
