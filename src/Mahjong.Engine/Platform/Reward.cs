namespace Mahjong.Engine.Platform;

/// <summary>What a rewarded ad grants: a type and an amount.</summary>
public sealed record Reward(string Type, double Amount);
