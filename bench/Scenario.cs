/*
 * Pairs a name with a measurement that starts only when Run is invoked.
 */
namespace MeadowDash.Bench;

public sealed record Scenario(string Name, Func<BenchSettings, BenchResult> Run);
