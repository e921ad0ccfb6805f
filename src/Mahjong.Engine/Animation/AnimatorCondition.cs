namespace Mahjong.Engine;

/// <summary>One test of a transition on a parameter of the animator.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);
