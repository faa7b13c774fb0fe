namespace MeadowDash.Game;

/// <summary>What the service says was earned; the broker pays by reward name and ignores it.</summary>
public readonly record struct AdReward(string Type, double Amount);
