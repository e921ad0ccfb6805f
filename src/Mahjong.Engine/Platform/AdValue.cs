namespace Mahjong.Engine.Platform;

/// <summary>What an impression earned, in micros of the currency.</summary>
public sealed record AdValue(long ValueMicros, string CurrencyCode);
