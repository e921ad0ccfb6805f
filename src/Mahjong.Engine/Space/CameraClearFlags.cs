namespace Mahjong.Engine;

/// <summary>What a camera does with the screen before drawing its objects.</summary>
public enum CameraClearFlags
{
    /// <summary>Fills its pixel rectangle with the background colour.</summary>
    SolidColor,

    /// <summary>Draws over what the cameras before it drew.</summary>
    Depth,

    /// <summary>Clears nothing.</summary>
    Nothing,
}
