namespace Mahjong.Engine.UI;

/// <summary>What a graphic inherits from above it while a canvas is collected.</summary>
internal readonly record struct DrawContext(Canvas Canvas, float Alpha, bool HasClip, Rect Clip, ITextMetrics Metrics, int Stamp, bool Interactable);
