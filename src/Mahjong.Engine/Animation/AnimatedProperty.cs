namespace Mahjong.Engine;

/// <summary>What an animation curve drives on the object at its path.</summary>
public enum AnimatedProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,
    LocalEulerX,
    LocalEulerY,
    LocalEulerZ,

    /// <summary>Colour channels of the object's first renderer.</summary>
    ColorR,
    ColorG,
    ColorB,
    ColorA,

    /// <summary>The object is active while the value is at least 0.5.</summary>
    Active,

    /// <summary>The object's first renderer is enabled while the value is at least 0.5.</summary>
    RendererEnabled,

    /// <summary>The opacity of the object's canvas group, which fades an interface subtree as one.</summary>
    GroupAlpha,
}
