using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.UI;

/// <summary>A sprite (or a plain rectangle of its colour) filling its rectangle, optionally only in part.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set => DrawState.Set(ref field, value); }

    public ImageType Type { get; set => DrawState.Set(ref field, value); } = ImageType.Simple;

    public FillMethod FillMethod { get; set => DrawState.Set(ref field, value); } = FillMethod.Horizontal;

    /// <summary>0 to 1: how much of a filled image shows.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => DrawState.Set(ref _fillAmount, Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f));
    }

    /// <summary>Where the fill starts: for horizontal 0 = left, 1 = right; vertical 0 = bottom, 1 = top; radial the corner or edge index.</summary>
    public int FillOrigin { get; set => DrawState.Set(ref field, value); }

    public bool FillClockwise { get; set => DrawState.Set(ref field, value); } = true;

    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set => DrawState.Set(ref field, value); }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is { } sprite)
        {
            var rt = RectTransform;
            rt.AnchorMax = rt.AnchorMin;
            rt.SizeDelta = sprite.Rect.Size;
        }
    }

    internal override void AddDrawItems(List<UiDrawItem> items, in DrawContext context)
    {
        var color = FinalColor(context);
        if (color.A <= 0f || (Type == ImageType.Filled && _fillAmount <= 0f))
        {
            return;
        }
        var item = BaseItem(UiDrawKind.Image, context, color);
        item.Sprite = Sprite;
        item.ImageType = Type;
        item.FillMethod = FillMethod;
        item.FillAmount = Type == ImageType.Filled ? _fillAmount : 1f;
        item.FillOrigin = FillOrigin;
        item.FillClockwise = FillClockwise;
        item.PreserveAspect = PreserveAspect;
        items.Add(item);
    }
}
