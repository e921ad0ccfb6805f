using System.Numerics;
using System.Runtime.CompilerServices;
using Mahjong.Engine;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The sprite tile boards are built from: a body ("Tile"), a face ("Image") uniformly scaled into the face
/// area with its underlays and shadow, optional overlays, and sizes from its "Dimensions" and "Offset" boxes.
/// </summary>
public partial class TileController2D : TileController
{
    public const string SORTING_LAYER = "Tiles";

    public float canBeMovedPulstionDuration = 1f;
    public BoxCollider2D? mOffsetCollider;
    public SceneObject? mCantBeSelectedOverlay;
    public SceneObject? mSelectedOverlay;
    public SceneObject? mFrameOverlay;
    public float mImageOffset;
    public BoxCollider2D? mDimensionsCollider;
    public List<SpriteRenderer> faceRenderers = [];
    public SpriteMask? spriteMask;
    public SpriteRenderer? mSpriteRenderer;
    public SpriteRenderer? mSelectedOverlaySpriteRenderer;
    public Renderer? mSelectedOverlayRenderer;
    public SpriteRenderer? mFrameOverlaySpriteRenderer;
    public Renderer? mFrameOverlayRenderer;
    public float saturation;
    public float stoneSaturation;
    public bool putSelectedOverlayAboveImage;

    private BoxCollider2D? _faceDimensions;

    // Where the children a tile reaches while it is built and played sit among its children, found once when it
    // is created: kept in the tile itself, so a copy allocates nothing for them.
    private PartSlots _partSlots;
    private bool _partsFound;

    // Set once the creation step has run; a template's copies inherit it with the parts it found.
    private bool _partsResolved;

    private enum Part
    {
        FaceDimensions,
        Dimensions,
        Offset,
        CantBeSelectedOverlay,
        SelectedOverlay,
        FrameOverlay,
        Tile,
        TileInnerArea,
        ImageBgr,
        ImageShadow,
        ImageUnderlay4,
        ImageUnderlay3,
        ImageUnderlay2,
        ImageUnderlay1,
        Image,
        ImageMask,
    }

    // In the order of Part.
    private static readonly string[] PartNames =
    [
        nameof(Part.FaceDimensions),
        nameof(Part.Dimensions),
        nameof(Part.Offset),
        nameof(Part.CantBeSelectedOverlay),
        nameof(Part.SelectedOverlay),
        nameof(Part.FrameOverlay),
        nameof(Part.Tile),
        nameof(Part.TileInnerArea),
        nameof(Part.ImageBgr),
        nameof(Part.ImageShadow),
        nameof(Part.ImageUnderlay4),
        nameof(Part.ImageUnderlay3),
        nameof(Part.ImageUnderlay2),
        nameof(Part.ImageUnderlay1),
        nameof(Part.Image),
        nameof(Part.ImageMask),
    ];

    // A switch, not a lookup table: the table's code over these types is compiled at run time on the first tile.
    private static int PartIndex(string name) => name switch
    {
        nameof(Part.FaceDimensions) => (int)Part.FaceDimensions,
        nameof(Part.Dimensions) => (int)Part.Dimensions,
        nameof(Part.Offset) => (int)Part.Offset,
        nameof(Part.CantBeSelectedOverlay) => (int)Part.CantBeSelectedOverlay,
        nameof(Part.SelectedOverlay) => (int)Part.SelectedOverlay,
        nameof(Part.FrameOverlay) => (int)Part.FrameOverlay,
        nameof(Part.Tile) => (int)Part.Tile,
        nameof(Part.TileInnerArea) => (int)Part.TileInnerArea,
        nameof(Part.ImageBgr) => (int)Part.ImageBgr,
        nameof(Part.ImageShadow) => (int)Part.ImageShadow,
        nameof(Part.ImageUnderlay4) => (int)Part.ImageUnderlay4,
        nameof(Part.ImageUnderlay3) => (int)Part.ImageUnderlay3,
        nameof(Part.ImageUnderlay2) => (int)Part.ImageUnderlay2,
        nameof(Part.ImageUnderlay1) => (int)Part.ImageUnderlay1,
        nameof(Part.Image) => (int)Part.Image,
        nameof(Part.ImageMask) => (int)Part.ImageMask,
        _ => -1,
    };

    /// <summary>Per part, one more than its child's index; 0 for a part the tile does not have.</summary>
    [InlineArray(16)]
    private struct PartSlots
    {
        private ushort _first;
    }

    private static readonly Part[] FadedParts =
        [Part.Image, Part.ImageUnderlay1, Part.ImageUnderlay2, Part.ImageUnderlay3, Part.ImageUnderlay4, Part.ImageShadow, Part.TileInnerArea, Part.ImageBgr];

    private static readonly Part[] Underlays = [Part.ImageUnderlay1, Part.ImageUnderlay2, Part.ImageUnderlay3, Part.ImageUnderlay4, Part.ImageShadow];

    /// <summary>
    /// The tile's creation step: its parts found and settled (the boxes off, the sprites on the tile layer, the
    /// faces listed). A copy of a template whose parts were resolved starts with all of that, its references
    /// pointing at its own children, and has nothing left to do.
    /// </summary>
    public override void OnCreated()
    {
        if (!_partsResolved)
        {
            ResolveParts();
        }
    }

    /// <summary>
    /// Runs the creation step now. Called on a template (which gets no lifecycle calls), it does the step once for
    /// every copy: a board makes its tiles by the hundred.
    /// </summary>
    public void ResolveParts()
    {
        _partsResolved = true;
        base.OnCreated();
        FindParts();
        _faceDimensions = DisableBox(Part.FaceDimensions);
        SetSortingLayerInChildren(SceneObject);
        mDimensionsCollider = DisableBox(Part.Dimensions);
        mCantBeSelectedOverlay ??= PartObject(Part.CantBeSelectedOverlay);
        mSelectedOverlay ??= PartObject(Part.SelectedOverlay);
        mFrameOverlay ??= PartObject(Part.FrameOverlay);
        mSelectedOverlaySpriteRenderer = mSelectedOverlay?.GetComponent<SpriteRenderer>();
        mSelectedOverlayRenderer = mSelectedOverlay?.GetComponent<Renderer>();
        mFrameOverlaySpriteRenderer = mFrameOverlay?.GetComponent<SpriteRenderer>();
        mFrameOverlayRenderer = mFrameOverlay?.GetComponent<Renderer>();
        mSelectedOverlaySpriteRenderer?.SortingLayerName = SORTING_LAYER;
        mFrameOverlaySpriteRenderer?.SortingLayerName = SORTING_LAYER;
        mOffsetCollider = DisableBox(Part.Offset);
        mSpriteRenderer ??= ChildRenderer(Part.Tile);
        // The copy's own list, as the template's was copied for it.
        faceRenderers ??= [];
        faceRenderers.Clear();
        var faces = ChildRenderer(Part.Image) is null ? 0 : 1;
        foreach (var part in Underlays)
        {
            faces += ChildRenderer(part) is null ? 0 : 1;
        }
        faceRenderers.EnsureCapacity(faces);
        AddFace(Part.Image);
        spriteMask = PartObject(Part.ImageMask)?.GetComponent<SpriteMask>();
        foreach (var part in Underlays)
        {
            AddFace(part);
        }
    }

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
        if (ChildRenderer(Part.ImageBgr) is { } background)
        {
            background.Sprite = sprite;
        }
    }

    public Sprite? GetFaceSprite() => ChildRenderer(Part.Image)?.Sprite;

    public static float Luminance(Color c) => (0.22f * c.R) + (0.707f * c.G) + (0.071f * c.B);

    /// <summary>The uniform scale of a face picture of the given size: fitted inside the face area, or filling it.</summary>
    public float FaceScale(Vector2 pictureSize, bool shouldUpscale)
    {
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
        SceneObject.Name = value;
        var k = sprite is null ? 1f : FaceScale(sprite.Size, shouldUpscale);
        foreach (var face in faceRenderers)
        {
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
        base.setSpriteSortingIndex(zPos);
        var l = mSpriteSortingLayerIndex;
        SetOrder(mSpriteRenderer, l + 1);
        SetOrder(ChildRenderer(Part.TileInnerArea), l + 1);
        SetOrder(ChildRenderer(Part.ImageBgr), l + 4);
        SetOrder(ChildRenderer(Part.ImageShadow), l + 5);
        SetOrder(ChildRenderer(Part.ImageUnderlay4), l + 6);
        SetOrder(ChildRenderer(Part.ImageUnderlay3), l + 7);
        SetOrder(ChildRenderer(Part.ImageUnderlay2), l + 8);
        SetOrder(ChildRenderer(Part.ImageUnderlay1), l + 9);
        SetOrder(ChildRenderer(Part.Image), l + 10);
        if (spriteMask is not null)
        {
            spriteMask.IsCustomRangeActive = true;
            spriteMask.BackSortingLayerName = SORTING_LAYER;
            spriteMask.FrontSortingLayerName = SORTING_LAYER;
            spriteMask.BackSortingOrder = l + 10;
            spriteMask.FrontSortingOrder = l + 11;
        }
        var cantBeSelected = ReferenceEquals(mCantBeSelectedOverlay, PartObject(Part.CantBeSelectedOverlay))
            ? ChildRenderer(Part.CantBeSelectedOverlay)
            : mCantBeSelectedOverlay?.GetComponent<Renderer>();
        if (mFrameOverlay is not null)
        {
            SetOrder(mFrameOverlayRenderer, l + 11);
            SetOrder(mSelectedOverlayRenderer, l + 12);
            SetOrder(cantBeSelected, l + 13);
        }
        else
        {
            SetOrder(mSelectedOverlayRenderer, putSelectedOverlayAboveImage ? l + 13 : l + 2);
            SetOrder(cantBeSelected, l + 2);
        }
    }

    public override void updateVisibility()
    {
        var covered = mBoard is not null && mBoard.isCompletelyCoveredAbove(this);
        foreach (var face in faceRenderers)
        {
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
        currentColor = c;
        SetBodyColor(c);
        ApplyStoneSaturation(false);
        TintBody(c);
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
        StopPulsation();
        ColorTween(initialNormalColor, initialDarkColor, 0.15f);
    }

    public override void StopPulsation()
    {
        mCantBeSelectedOverlay?.SetActive(false);
        mSelectedOverlay?.SetActive(false);
        Tween.Cancel(SceneObject);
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
        StopPulsation();
        startPulsationColor = currentColor;
        target2PulsationColor = new Color(canBeMovedColor1.R, canBeMovedColor1.G, canBeMovedColor1.B, n.A);
        targetPulsationColor = new Color(canBeMovedColor2.R, canBeMovedColor2.G, canBeMovedColor2.B, n.A);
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
        target2PulsationColor = new Color(0.8f, n.G * 0.5f, n.B * 0.5f, n.A);
        targetPulsationColor = new Color(1f, n.G, n.B, n.A);
        mSelectedOverlay?.SetActive(false);
        mCantBeSelectedOverlay?.SetActive(true);
        // A blocked press flashes red and fades back to the tile's own tint, as darkening fades: the tile may
        // stay the selection for long, and a red kept all that time reads as a fault.
        _blockedGlow ??= mCantBeSelectedOverlay?.GetComponent<SpriteRenderer>() is { } glow ? glow.Color : null;
        ShowBlockedFlash(1f);
        Tween.Value(SceneObject, 1f, 0f, BlockedFlashSeconds).OnUpdate(ShowBlockedFlash).SetEase(Ease.Linear).OnComplete(StopPulsation);
    }

    /// <summary>How long the red of a blocked press takes to fade.</summary>
    public const float BlockedFlashSeconds = 1f;

    // The cannot-be-selected glow's colour as the tile set gives it, its alpha faded with the flash.
    private Color? _blockedGlow;

    private void ShowBlockedFlash(float strength)
    {
        OnColorUpdated(Color.Lerp(mIsDarkened ? initialDarkColor : initialNormalColor, target2PulsationColor, strength));
        if (_blockedGlow is { } glow && mCantBeSelectedOverlay?.GetComponent<SpriteRenderer>() is { } overlay)
        {
            overlay.Color = glow.WithAlpha(glow.A * strength);
        }
    }

    public override void TweenToPulsationValue(float duration)
    {
        currentPulsationDuration = duration;
        ColorTween(targetPulsationColor, target2PulsationColor, duration).OnComplete(TweenToInitialValue);
    }

    public override void TweenToInitialValue() =>
        ColorTween(target2PulsationColor, targetPulsationColor, 1f).OnComplete(TweenToPulsationValueLoop);

    protected override float MatchFinishDelay => 2.05f;

    public override void FadeOutOnMatch()
    {
        var from = mSpriteRenderer?.Color ?? currentColor;
        Tween.Value(SceneObject, from, from.WithAlpha(0f), 0.25f).OnUpdate(OnFadeoutColorUpdated).OnComplete(OnFadeoutColorCompleted);
        mSelectedOverlay?.SetActive(false);
        mCantBeSelectedOverlay?.SetActive(false);
        foreach (var part in Underlays)
        {
            if (ChildRenderer(part) is { } renderer)
            {
                renderer.Enabled = false;
            }
        }
    }

    public override void OnFadeoutColorUpdated(Color c)
    {
        FadeBody(c);
        if (ChildRenderer(Part.Image) is { } image)
        {
            image.Color = image.Color.WithAlpha(c.A);
            if (c.A < 0.5f)
            {
                image.Enabled = false;
                if (mFrameOverlayRenderer is not null)
                {
                    mFrameOverlayRenderer.Enabled = false;
                }
            }
        }
        foreach (var part in (ReadOnlySpan<Part>)[Part.TileInnerArea, Part.ImageShadow, Part.ImageBgr])
        {
            if (ChildRenderer(part) is { } renderer)
            {
                renderer.Color = renderer.Color.WithAlpha(c.A);
            }
        }
        if (c.A < 1f)
        {
            spriteMask?.SceneObject.SetActive(false);
        }
    }

    public override void UndoMatch()
    {
        base.UndoMatch();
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
            face.Color = face.Color.WithAlpha(1f);
        }
        foreach (var part in FadedParts)
        {
            if (ChildRenderer(part) is { } renderer)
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

    /// <summary>How much darker a body is drawn for each layer it lies below the board's top layer, on a shallow board.</summary>
    public const float LayerShadeStep = 0.08f;

    /// <summary>The darkest a body is drawn for its depth: a deep board's steps are made smaller to end there.</summary>
    public const float DeepestLayerShade = 0.68f;

    /// <summary>
    /// The share of its colour a body keeps for its depth: full on the board's top layer, less on each layer below,
    /// a step apart on every layer, so on a deep stack the tiles' edges and surfaces tell which tile lies on which.
    /// Faces are not shaded.
    /// </summary>
    public float LayerShade()
    {
        var layers = mBoard?.mNumberOfLayers ?? 1;
        var below = layers - 1 - mLayerIndex;
        if (below <= 0)
        {
            return 1f;
        }
        var step = MathF.Min(LayerShadeStep, (1f - DeepestLayerShade) / (layers - 1));
        return MathF.Max(DeepestLayerShade, 1f - (step * below));
    }

    private Color Shaded(Color c)
    {
        var k = LayerShade();
        return new Color(c.R * k, c.G * k, c.B * k, c.A);
    }

    public override void setLayerIndex(int layerIndex)
    {
        base.setLayerIndex(layerIndex);
        if (!mIsMatched)
        {
            SetBodyColor(mIsDarkened ? initialDarkColor : initialNormalColor);
        }
    }

    private void SetBodyColor(Color c)
    {
        c = Shaded(c);
        if (mSpriteRenderer is not null)
        {
            mSpriteRenderer.Color = c;
        }
        if (mFrameOverlaySpriteRenderer is not null)
        {
            mFrameOverlaySpriteRenderer.Color = c;
        }
    }

    /// <summary>The first child of each part's name, in one walk over the children.</summary>
    private void FindParts()
    {
        _partsFound = true;
        _partSlots = default;
        var children = SceneObject.Children;
        for (var c = 0; c < children.Count && c < ushort.MaxValue; c++)
        {
            var child = children[c];
            if (PartIndex(child.Name) is var i and >= 0 && _partSlots[i] == 0 && !child.IsDestroyed)
            {
                _partSlots[i] = (ushort)(c + 1);
            }
        }
    }

    /// <summary>The part's child: where it was found, or found again if the children changed since.</summary>
    private SceneObject? PartObject(Part part)
    {
        if (!_partsFound)
        {
            FindParts();
        }
        if (FoundAt(part) is { } found)
        {
            return found;
        }
        if (_partSlots[(int)part] == 0)
        {
            return null;
        }
        FindParts();
        return FoundAt(part);
    }

    private SceneObject? FoundAt(Part part)
    {
        var slot = _partSlots[(int)part] - 1;
        var children = SceneObject.Children;
        return slot >= 0 && slot < children.Count && children[slot] is { IsDestroyed: false } child && child.Name == PartNames[(int)part] ? child : null;
    }

    private SpriteRenderer? ChildRenderer(Part part) => PartObject(part)?.GetComponent<SpriteRenderer>();

    private void AddFace(Part part)
    {
        if (ChildRenderer(part) is { } face)
        {
            faceRenderers.Add(face);
        }
    }

    /// <summary>Every sprite renderer of the object and its active descendants goes on the tile layer.</summary>
    private static void SetSortingLayerInChildren(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        // Indexed: the read-only lists' enumerators would be boxed, one per object of every tile.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is SpriteRenderer { IsDestroyed: false } renderer)
            {
                renderer.SortingLayerName = SORTING_LAYER;
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            SetSortingLayerInChildren(children[i]);
        }
    }

    private static void SetOrder(Renderer? renderer, int order)
    {
        if (renderer is not null)
        {
            renderer.SortingOrder = order;
            renderer.SortingLayerName = SORTING_LAYER;
        }
    }

    /// <summary>A box child that only carries a size: its collider is switched off and the child hidden.</summary>
    private BoxCollider2D? DisableBox(Part part)
    {
        var child = PartObject(part);
        var box = child?.GetComponent<BoxCollider2D>();
        if (box is not null)
        {
            box.Enabled = false;
        }
        child?.SetActive(false);
        return box;
    }

    private static SessionState S => GameSession.Current.TileController2D;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public Material? defaultSpriteMaterial;
        public Material? defaultStoneSpriteMaterial;
    }
}
