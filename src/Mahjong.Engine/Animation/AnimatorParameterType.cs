namespace Mahjong.Engine;

/// <summary>The kinds of animator parameters; a trigger is a bool that a transition using it resets.</summary>
public enum AnimatorParameterType
{
    Bool,
    Trigger,
    Float,
    Int,
}
