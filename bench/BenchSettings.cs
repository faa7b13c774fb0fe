namespace MeadowDash.Bench;

/// <summary>How long the scenarios measure: frames per block, blocks each of the game and its peer, minutes of the hitch run.</summary>
public sealed record BenchSettings(int Frames, int Runs, double Minutes);
