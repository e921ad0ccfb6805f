using System.Text.Json.Serialization;

namespace Mahjong.Engine.Rendering;

/// <summary>
/// One thing to draw, as plain data. Coordinates of every command are frame pixels: origin at the top left
/// of the screen, x to the right, y down. Within a camera the builder orders commands by sorting layer,
/// order in layer, depth (farther first) and then sequence (creation order of their source).
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "type")]
[JsonDerivedType(typeof(SpriteCommand), "sprite")]
[JsonDerivedType(typeof(TextCommand), "text")]
[JsonDerivedType(typeof(MaskCommand), "mask")]
[JsonDerivedType(typeof(LineCommand), "line")]
[JsonDerivedType(typeof(UiImageCommand), "uiImage")]
[JsonDerivedType(typeof(UiTextCommand), "uiText")]
public abstract class DrawCommand
{
    public abstract DrawCommandKind Kind { get; }

    public string SortingLayer { get; set; } = Engine.SortingLayer.DefaultName;

    /// <summary>Drawing position of <see cref="SortingLayer"/>; filled in by the builder.</summary>
    public int SortingLayerValue { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Distance in front of the camera along its view axis; farther commands draw first.</summary>
    public float Depth { get; set; }

    /// <summary>Creation order of the source; the last tie-breaker.</summary>
    public long Sequence { get; set; }

    /// <summary>Name of the scene object that produced the command (for tests and diagnostics).</summary>
    public string? SourceName { get; set; }

    /// <summary>Back to a new command's values, for reuse by the frame builder.</summary>
    internal virtual void Reset() => ResetCommon();

    private protected void ResetCommon()
    {
        SortingLayer = Engine.SortingLayer.DefaultName;
        SortingLayerValue = 0;
        SortingOrder = 0;
        Depth = 0f;
        Sequence = 0;
        SourceName = null;
    }
}
