/*
 * Builds a tile out of named child objects, each optional, and drives their size, picture, draw
 * order, colour and visibility. OnCreated looks the children up and caches their renderers, so it
 * has to run before the sizes, setFaceValue or the draw order mean anything. Colour changes meet
 * in OnColorUpdated, while pulses and the match fade run as tweens bound to the tile's object, so
 * cancelling that object's tweens stops whichever is running. The face is hidden in two
 * independent ways: being covered deactivates the child objects, the fade disables renderers and
 * lowers alpha, and UndoMatch reverses both.
 */
using System.Numerics;
using Mahjong.Engine;

namespace Mahjong.Game.Board;

/// <summary>
/// The sprite tile boards are built from: a body ("Tile"), a face ("Image") uniformly scaled into the face
/// area with its underlays and shadow, optional overlays, and sizes from its "Dimensions" and "Offset" boxes.
/// </summary>
public partial class TileController2D : TileController
{
    public const string SORTING_LAYER = "Tiles";

    /// <summary>
    /// Length of the outward leg of the can-be-moved pulse only; the way back takes a fixed 1 in
    /// TweenToInitialValue.
    /// </summary>
    public float canBeMovedPulstionDuration = 1f;
    public BoxCollider2D? mOffsetCollider;
    public SceneObject? mCantBeSelectedOverlay;
    public SceneObject? mSelectedOverlay;
    public SceneObject? mFrameOverlay;
    /// <summary>
    /// Added to the picture's width and height before scaling, so a larger value makes the face
    /// smaller. It is read when setFaceValue runs; changing it later does not rescale a face
    /// already set.
    /// </summary>
    public float mImageOffset;
    public BoxCollider2D? mDimensionsCollider;
    /// <summary>
    /// The picture, its underlays and its shadow, as far as those children exist. ImageBgr and
    /// TileInnerArea are not in it, so code that must reach them looks them up by name.
    /// </summary>
    public List<SpriteRenderer> faceRenderers = [];
    public SpriteMask? spriteMask;
    public SpriteRenderer? mSpriteRenderer;
    public SpriteRenderer? mSelectedOverlaySpriteRenderer;
    /// <summary>
    /// The overlay is held twice: the sprite renderer is preferred for colour, this general one
    /// serves for draw order and as the colour fallback when the overlay is not a sprite.
    /// </summary>
    public Renderer? mSelectedOverlayRenderer;
    public SpriteRenderer? mFrameOverlaySpriteRenderer;
    public Renderer? mFrameOverlayRenderer;
    public float saturation;
    public float stoneSaturation;
    /// <summary>
    /// Counts only for a tile without a frame overlay; with a frame the selected overlay is above
    /// the picture anyway.
    /// </summary>
    public bool putSelectedOverlayAboveImage;

    /// <summary>
    /// Null when the tile has no such box; the face area is then the whole body.
    /// </summary>
    private BoxCollider2D? _faceDimensions;

    public override void OnCreated()
    {
        base.OnCreated();
        _faceDimensions = DisableBox("FaceDimensions");
        foreach (var renderer in SceneObject.GetComponentsInChildren<SpriteRenderer>())
        {
            renderer.SortingLayerName = SORTING_LAYER;
        }
        mDimensionsCollider = DisableBox("Dimensions");
        // An overlay assigned beforehand is kept, and the child is searched for only when the
        // field is null. The renderers below are then taken from whichever object won.
        mCantBeSelectedOverlay ??= SceneObject.FindChild("CantBeSelectedOverlay");
        mSelectedOverlay ??= SceneObject.FindChild("SelectedOverlay");
        mFrameOverlay ??= SceneObject.FindChild("FrameOverlay");
        mSelectedOverlaySpriteRenderer = mSelectedOverlay?.GetComponent<SpriteRenderer>();
        mSelectedOverlayRenderer = mSelectedOverlay?.GetComponent<Renderer>();
        mFrameOverlaySpriteRenderer = mFrameOverlay?.GetComponent<SpriteRenderer>();
        mFrameOverlayRenderer = mFrameOverlay?.GetComponent<Renderer>();
        foreach (var overlay in (Renderer?[])[mSelectedOverlaySpriteRenderer, mFrameOverlaySpriteRenderer])
        {
            if (overlay is not null)
            {
                overlay.SortingLayerName = SORTING_LAYER;
            }
        }
        mOffsetCollider = DisableBox("Offset");
        mSpriteRenderer ??= SceneObject.FindChild("Tile")?.GetComponent<SpriteRenderer>();
        // Starts from an empty list, so entries assigned beforehand are dropped and a second call
        // cannot add the same face twice.
        faceRenderers = [];
        AddFace("Image");
        spriteMask = SceneObject.FindChild("ImageMask")?.GetComponent<SpriteMask>();
        foreach (var name in (string[])["ImageUnderlay1", "ImageUnderlay2", "ImageUnderlay3", "ImageUnderlay4", "ImageShadow"])
        {
            AddFace(name);
        }
    }

    /// <summary>
    /// Both overlays start hidden; the pulsation methods are what show them.
    /// </summary>
    public override void OnFirstFrame()
    {
        mCantBeSelectedOverlay?.SetActive(false);
        mSelectedOverlay?.SetActive(false);
    }

    // ---- sizes -------------------------------------------------------------------------------------

    public override float getWidth() => mDimensionsCollider?.Size.X ?? 1f;

    public override float getHeight() => mDimensionsCollider?.Size.Y ?? 1f;

    public override float getHalfWidth() => getWidth() * 0.5f;

    public override float getHalfHeight() => getHeight() * 0.5f;

    public override float getOffsetWidth() => mOffsetCollider?.Size.X ?? 0f;

    public override float getOffsetHeight() => mOffsetCollider?.Size.Y ?? 0f;

    public override float getFaceWidth() => _faceDimensions?.Size.X ?? getWidth();

    public override float getFaceHeight() => _faceDimensions?.Size.Y ?? getHeight();

    public override float getDepth() => GetComponent<BoxCollider>()?.Bounds.Size.Z ?? 0f;

    // ---- face ------------------------------------------------------------------------------------------

    public override void SetImageOffset(float offset) => mImageOffset = offset;

    /// <summary>
    /// Takes over only the face's identity. The picture stays as it was until setFaceValue is
    /// called.
    /// </summary>
    public override void Copy(TileController source)
    {
        mFaceValue = source.mFaceValue;
        mFaceValueFrameNumber = source.mFaceValueFrameNumber;
    }

    public override void SetTileImage(Sprite? sprite)
    {
        if (mSpriteRenderer is not null)
        {
            mSpriteRenderer.Sprite = sprite;
        }
    }

    public void SetImageBgr(Sprite? sprite)
    {
        if (ChildRenderer("ImageBgr") is { } background)
        {
            background.Sprite = sprite;
        }
    }

    public Sprite? GetFaceSprite() => ChildRenderer("Image")?.Sprite;

    /// <summary>
    /// The weights add up to 0.998, so pure white gives 0.998 and not 1; a comparison with exactly
    /// 1 would fail.
    /// </summary>
    public static float Luminance(Color c) => (0.22f * c.R) + (0.707f * c.G) + (0.071f * c.B);

    /// <summary>The uniform scale of a face picture of the given size: fitted inside the face area, or filling it.</summary>
    public float FaceScale(Vector2 pictureSize, bool shouldUpscale)
    {
        // Each ratio says how far the picture may grow on one axis; the smaller fits it inside,
        // the larger fills the area and may overflow on the other axis. With a face area of 1 by
        // 1.5, no offset and a 2 by 2 picture the ratios are 0.5 and 0.75, so fitting gives 0.5
        // and filling 0.75. Picture size plus offset must stay above zero.
        var sx = getFaceWidth() / (mImageOffset + pictureSize.X);
        var sy = getFaceHeight() / (mImageOffset + pictureSize.Y);
        return shouldUpscale ? MathF.Max(sx, sy) : MathF.Min(sx, sy);
    }

    public override void setFaceValue(string value, int frameNumber, bool allowScalingOfFaceMovieClip, bool shouldUpscale, Sprite? sprite)
    {
        if (GetComponent<Collider>() is { } own)
        {
            own.Enabled = false;
        }
        // The scene object is renamed to the face value, so a lookup by the tile's earlier name no
        // longer finds it.
        SceneObject.Name = value;
        // A null sprite clears the face; there is no size to divide by, so the scale falls back to
        // 1.
        var k = sprite is null ? 1f : FaceScale(sprite.Size, shouldUpscale);
        foreach (var face in faceRenderers)
        {
            // The underlays repeat the face picture at the same scale, while the shadow keeps its
            // own sprite and scale.
            if (face.Name != "ImageShadow")
            {
                face.Sprite = sprite;
                face.Transform.LocalScale = new Vector3(k, k, 1f);
            }
        }
        mFaceValueFrameNumber = frameNumber;
        mFaceValue = value;
    }

    // ---- draw order and visibility -----------------------------------------------------------------------

    public override void setSpriteSortingIndex(float zPos)
    {
        // The base call goes first because the index read next is a field of the base class, not
        // zPos itself. All parts are placed relative to it: at index 100 the body is at 101, the
        // picture at 110 and the topmost overlay at up to 113. Tiles whose indices lie less than
        // 13 apart can therefore interleave their parts.
        base.setSpriteSortingIndex(zPos);
        var l = mSpriteSortingLayerIndex;
        SetOrder(mSpriteRenderer, l + 1);
        SetOrder(ChildRenderer("TileInnerArea"), l + 1);
        SetOrder(ChildRenderer("ImageBgr"), l + 4);
        SetOrder(ChildRenderer("ImageShadow"), l + 5);
        SetOrder(ChildRenderer("ImageUnderlay4"), l + 6);
        SetOrder(ChildRenderer("ImageUnderlay3"), l + 7);
        SetOrder(ChildRenderer("ImageUnderlay2"), l + 8);
        SetOrder(ChildRenderer("ImageUnderlay1"), l + 9);
        SetOrder(ChildRenderer("Image"), l + 10);
        if (spriteMask is not null)
        {
            // The mask's range moves with the index; left at an old value it would no longer match
            // the order of this tile's picture.
            spriteMask.IsCustomRangeActive = true;
            spriteMask.BackSortingLayerName = SORTING_LAYER;
            spriteMask.FrontSortingLayerName = SORTING_LAYER;
            spriteMask.BackSortingOrder = l + 10;
            spriteMask.FrontSortingOrder = l + 11;
        }
        var cantBeSelected = mCantBeSelectedOverlay?.GetComponent<Renderer>();
        if (mFrameOverlay is not null)
        {
            SetOrder(mFrameOverlayRenderer, l + 11);
            SetOrder(mSelectedOverlayRenderer, l + 12);
            SetOrder(cantBeSelected, l + 13);
        }
        else
        {
            // Without a frame the overlay normally sits at 2, over the body at 1 and under the
            // background at 4, so the picture stays in front of it.
            SetOrder(mSelectedOverlayRenderer, putSelectedOverlayAboveImage ? l + 13 : l + 2);
            SetOrder(cantBeSelected, l + 2);
        }
    }

    public override void updateVisibility()
    {
        // A tile that belongs to no board counts as uncovered and shows its face.
        var covered = mBoard is not null && mBoard.isCompletelyCoveredAbove(this);
        foreach (var face in faceRenderers)
        {
            // Switches the child object, not the renderer's Enabled flag, so a face disabled by
            // the match fade stays disabled here.
            face.SceneObject.SetActive(!covered);
        }
        spriteMask?.SceneObject.SetActive(!covered);
    }

    public override void makeFaceVisible()
    {
        foreach (var face in faceRenderers)
        {
            face.SceneObject.SetActive(true);
        }
        spriteMask?.SceneObject.SetActive(true);
    }

    // ---- tints, selection and match -------------------------------------------------------------------------

    public override void OnColorUpdated(Color c)
    {
        // Recorded before any tinting, because the pulsation methods take their starting colour
        // from this field.
        currentColor = c;
        SetBodyColor(c);
        ApplyStoneSaturation(false);
        TintBody(c);
        // Only one of the two is coloured, since both fields can refer to the same component.
        if (mSelectedOverlaySpriteRenderer is not null)
        {
            mSelectedOverlaySpriteRenderer.Color = c;
        }
        else if (mSelectedOverlayRenderer is not null)
        {
            mSelectedOverlayRenderer.Color = c;
        }
        if (mIsSelected && !mIsDarkened)
        {
            // A pulsing selection keeps its face colours.
            return;
        }
        TintFace(c);
    }

    public override void StartDarken()
    {
        startPulsationColor = initialNormalColor;
        // Has to come before the new tween: it cancels every tween on the object and would stop
        // the darkening too.
        StopPulsation();
        ColorTween(initialNormalColor, initialDarkColor, 0.15f);
    }

    public override void StopPulsation()
    {
        mCantBeSelectedOverlay?.SetActive(false);
        mSelectedOverlay?.SetActive(false);
        Tween.Cancel(SceneObject);
        // All three cases leave currentColor at the resting colour, dark or normal. A plain body
        // at its normal colour skips OnColorUpdated, so its face tint is left untouched; the other
        // two retint everything.
        if (!IsPlainBody())
        {
            ClearBodyAdjustment();
            var colour = mIsDarkened ? initialDarkColor : initialNormalColor;
            SetBodyColor(colour);
            OnColorUpdated(colour);
        }
        else if (mIsDarkened)
        {
            SetBodyColor(initialDarkColor);
            OnColorUpdated(initialDarkColor);
        }
        else
        {
            SetBodyColor(initialNormalColor);
            currentColor = initialNormalColor;
        }
    }

    public override void StartCanBeMovedPulsation()
    {
        var n = initialNormalColor;
        // Resets currentColor to the resting colour for the next line, and hides both overlays,
        // which is why the right one is shown only at the end.
        StopPulsation();
        startPulsationColor = currentColor;
        target2PulsationColor = new Color(canBeMovedColor1.R, canBeMovedColor1.G, canBeMovedColor1.B, n.A);
        targetPulsationColor = new Color(canBeMovedColor2.R, canBeMovedColor2.G, canBeMovedColor2.B, n.A);
        // The body jumps to the pulse's first colour, because the tween starts there and not at
        // the resting colour.
        SetBodyColor(targetPulsationColor);
        TweenToPulsationValue(canBeMovedPulstionDuration);
        mSelectedOverlay?.SetActive(true);
        mCantBeSelectedOverlay?.SetActive(false);
    }

    public override void StartCantBeMovedPulsation()
    {
        var n = initialNormalColor;
        StopPulsation();
        startPulsationColor = currentColor;
        // Halving green and blue turns the tile reddish. A white normal colour pulses between (1,
        // 1, 1) and (0.8, 0.5, 0.5), with the normal colour's alpha throughout.
        target2PulsationColor = new Color(0.8f, n.G * 0.5f, n.B * 0.5f, n.A);
        targetPulsationColor = new Color(1f, n.G, n.B, n.A);
        SetBodyColor(targetPulsationColor);
        TweenToPulsationValue(1f);
        mSelectedOverlay?.SetActive(false);
        mCantBeSelectedOverlay?.SetActive(true);
    }

    public override void TweenToPulsationValue(float duration)
    {
        currentPulsationDuration = duration;
        // Each leg starts the next from its completion callback, so the pulse has no end of its
        // own and runs until StopPulsation cancels the object's tweens.
        ColorTween(targetPulsationColor, target2PulsationColor, duration).OnComplete(TweenToInitialValue);
    }

    /// <summary>
    /// Returns to the pulse's first colour, targetPulsationColor, and not to initialNormalColor.
    /// </summary>
    public override void TweenToInitialValue() =>
        ColorTween(target2PulsationColor, targetPulsationColor, 1f).OnComplete(TweenToPulsationValueLoop);

    protected override float MatchFinishDelay => 2.05f;

    public override void FadeOutOnMatch()
    {
        // Starts from the colour the body shows now, so a darkened or pulsing tile fades without a
        // jump; only alpha changes on the way to 0.
        var from = mSpriteRenderer?.Color ?? currentColor;
        Tween.Value(SceneObject, from, from.WithAlpha(0f), 0.25f).OnUpdate(OnFadeoutColorUpdated).OnComplete(OnFadeoutColorCompleted);
        mSelectedOverlay?.SetActive(false);
        mCantBeSelectedOverlay?.SetActive(false);
        foreach (var name in (string[])["ImageUnderlay1", "ImageUnderlay2", "ImageUnderlay3", "ImageUnderlay4", "ImageShadow"])
        {
            if (ChildRenderer(name) is { } renderer)
            {
                // These go at once, while the picture, body and background fade step by step.
                renderer.Enabled = false;
            }
        }
    }

    public override void OnFadeoutColorUpdated(Color c)
    {
        FadeBody(c);
        if (ChildRenderer("Image") is { } image)
        {
            image.Color = image.Color.WithAlpha(c.A);
            // The picture and the frame vanish halfway through the fade: at alpha 0.6 both are
            // still drawn, at 0.4 neither is.
            if (c.A < 0.5f)
            {
                image.Enabled = false;
                if (mFrameOverlayRenderer is not null)
                {
                    mFrameOverlayRenderer.Enabled = false;
                }
            }
        }
        foreach (var name in (string[])["TileInnerArea", "ImageShadow", "ImageBgr"])
        {
            if (ChildRenderer(name) is { } renderer)
            {
                renderer.Color = renderer.Color.WithAlpha(c.A);
            }
        }
        // The mask goes at the first step below full alpha; makeFaceVisible is what brings it back
        // after an undo.
        if (c.A < 1f)
        {
            spriteMask?.SceneObject.SetActive(false);
        }
    }

    public override void UndoMatch()
    {
        base.UndoMatch();
        // The cancel precedes the repair, or a running fade could make the parts transparent again
        // on its next step. StartUndarken comes last, since the cancel would also stop a tween
        // started on this object before it.
        Tween.Cancel(SceneObject);
        RestoreAfterFade();
        makeFaceVisible();
        StartUndarken();
    }

    /// <summary>Everything the match fade switched off or made transparent comes back, whichever step it reached.</summary>
    private void RestoreAfterFade()
    {
        foreach (var face in faceRenderers)
        {
            face.Enabled = true;
            // Alpha is set to full rather than to a remembered value, so a part that was
            // translucent before the fade comes back opaque.
            face.Color = face.Color.WithAlpha(1f);
        }
        // Repeats the faces by name and adds TileInnerArea and ImageBgr, which the fade changes
        // but faceRenderers does not hold.
        foreach (var name in (string[])["Image", "ImageUnderlay1", "ImageUnderlay2", "ImageUnderlay3", "ImageUnderlay4", "ImageShadow", "TileInnerArea", "ImageBgr"])
        {
            if (ChildRenderer(name) is { } renderer)
            {
                renderer.Enabled = true;
                renderer.Color = renderer.Color.WithAlpha(1f);
            }
        }
        if (mFrameOverlayRenderer is not null)
        {
            mFrameOverlayRenderer.Enabled = true;
        }
        RestoreBodyAdjustment();
    }

    // ---- saturation -------------------------------------------------------------------------------------

    /// <summary>The face adjustment (hue, saturation, value, alpha) for a saturation setting from −1 to 1.</summary>
    public static Vector4 SaturationAdjustment(float s) => s switch
    {
        < -0.5f => new Vector4(0f, s, s + 0.5f, 0f),
        < 0f => new Vector4(0f, s, 0f, 0f),
        < 0.5f => new Vector4(0f, 0.5f * s, 0.25f * s, 0f),
        _ => new Vector4(0f, 0.5f - (0.5f * s), 0.625f - s, 0f),
    };

    public override void Destroy()
    {
        mCantBeSelectedOverlay = null;
        mSelectedOverlay = null;
        mFrameOverlay = null;
        mSelectedOverlaySpriteRenderer = null;
        mSelectedOverlayRenderer = null;
        mFrameOverlaySpriteRenderer = null;
        mFrameOverlayRenderer = null;
        // Materials are released before the list is cleared, as the list is the only way this loop
        // reaches the renderers. The list is emptied, not set to null, so later loops over it do
        // nothing; width and height then fall back to 1 and the offsets to 0.
        foreach (var face in faceRenderers)
        {
            face.SharedMaterial = null;
        }
        faceRenderers.Clear();
        mOffsetCollider = null;
        mDimensionsCollider = null;
        spriteMask = null;
        mSpriteRenderer = null;
    }

    /// <summary>
    /// The frame follows the body's colour. currentColor is not updated here, so callers that
    /// change the resting colour set it themselves or go through OnColorUpdated.
    /// </summary>
    private void SetBodyColor(Color c)
    {
        if (mSpriteRenderer is not null)
        {
            mSpriteRenderer.Color = c;
        }
        if (mFrameOverlaySpriteRenderer is not null)
        {
            mFrameOverlaySpriteRenderer.Color = c;
        }
    }

    /// <summary>
    /// Searches by name on each call and gives null when the child or its sprite renderer is
    /// missing, so callers treat these parts as optional.
    /// </summary>
    private SpriteRenderer? ChildRenderer(string name) => SceneObject.FindChild(name)?.GetComponent<SpriteRenderer>();

    private void AddFace(string name)
    {
        if (ChildRenderer(name) is { } face)
        {
            faceRenderers.Add(face);
        }
    }

    private static void SetOrder(Renderer? renderer, int order)
    {
        if (renderer is not null)
        {
            // Order and layer are set together, because an order only ranks renderers within the
            // same sorting layer.
            renderer.SortingOrder = order;
            renderer.SortingLayerName = SORTING_LAYER;
        }
    }

    /// <summary>A box child that only carries a size: its collider is switched off and the child hidden.</summary>
    private BoxCollider2D? DisableBox(string name)
    {
        // The size getters go on reading the returned box's Size although it is switched off. A
        // missing child or box gives null, which selects the getters' default sizes; a child
        // without a box is still hidden.
        var child = SceneObject.FindChild(name);
        var box = child?.GetComponent<BoxCollider2D>();
        if (box is not null)
        {
            box.Enabled = false;
        }
        child?.SetActive(false);
        return box;
    }
}
