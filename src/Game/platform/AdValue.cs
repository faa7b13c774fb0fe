namespace MeadowDash.Game;

/// <summary>A paid event: value in micros of the currency.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);
