using System.Numerics;
using Mahjong.Engine;

namespace Mahjong.Game.Board;

/// <summary>
/// The sprite tile boards are built from: a body, a face uniformly scaled into the face area, optional
/// overlays, and sizes taken from its "Dimensions" and "Offset" boxes.
/// </summary>
public class TileController2D : TileController
{
    public static readonly string[] FaceChildNames = ["Image", "ImageUnderlay1", "ImageUnderlay2", "ImageUnderlay3", "ImageUnderlay4", "ImageShadow"];

    public float canBeMovedPulstionDuration = 1f;
    public SceneObject? mOffsetCollider;
    public SceneObject? mCantBeSelectedOverlay;
    public SceneObject? mSelectedOverlay;
    public SceneObject? mFrameOverlay;
    public float mImageOffset;
    public SceneObject? mDimensionsCollider;

    /// <summary>The face children ("Image", its underlays and shadow), in that order, each only if present.</summary>
    public List<SceneObject> faceRenderers = [];
    public SceneObject? spriteMask;
    public SceneObject? mSpriteRenderer;
    public float saturation;
    public float stoneSaturation;
    public bool putSelectedOverlayAboveImage;

    /// <summary>The body picture and the face picture the tile shows.</summary>
    public Sprite? mTileSprite;
    public Sprite? mFaceSprite;
    public Sprite? mImageBgrSprite;

    private Vector2 _size = Vector2.One;
    private Vector2 _offsetSize = new(0.1f, 0.1f);
    private Vector2 _faceSize;
    private bool _hasFaceSize;

    public override void OnCreated()
    {
        base.OnCreated();
        var faceDimensions = SceneObject.FindChild("FaceDimensions");
        if (faceDimensions is not null)
        {
            _faceSize = MeasureBox(faceDimensions);
            _hasFaceSize = true;
            faceDimensions.SetActive(false);
        }
        mDimensionsCollider ??= SceneObject.FindChild("Dimensions");
        if (mDimensionsCollider is not null)
        {
            _size = MeasureBox(mDimensionsCollider);
            mDimensionsCollider.SetActive(false);
        }
        mCantBeSelectedOverlay ??= SceneObject.FindChild("CantBeSelectedOverlay");
        mSelectedOverlay ??= SceneObject.FindChild("SelectedOverlay");
        mFrameOverlay ??= SceneObject.FindChild("FrameOverlay");
        mOffsetCollider ??= SceneObject.FindChild("Offset");
        if (mOffsetCollider is not null)
        {
            _offsetSize = MeasureBox(mOffsetCollider);
            mOffsetCollider.SetActive(false);
        }
        mSpriteRenderer ??= SceneObject.FindChild("Tile");
        faceRenderers = [];
        spriteMask = SceneObject.FindChild("ImageMask");
        foreach (var name in FaceChildNames)
        {
            var child = SceneObject.FindChild(name);
            if (child is not null)
            {
                faceRenderers.Add(child);
            }
        }
    }

    public override void OnFirstFrame()
    {
        mCantBeSelectedOverlay?.SetActive(false);
        mSelectedOverlay?.SetActive(false);
    }

    // ---- sizes -------------------------------------------------------------------------------------

    public override float getWidth() => _size.X;

    public override float getHeight() => _size.Y;

    public override float getHalfWidth() => _size.X * 0.5f;

    public override float getHalfHeight() => _size.Y * 0.5f;

    public override float getOffsetWidth() => _offsetSize.X;

    public override float getOffsetHeight() => _offsetSize.Y;

    public override float getFaceWidth() => _hasFaceSize ? _faceSize.X : getWidth();

    public override float getFaceHeight() => _hasFaceSize ? _faceSize.Y : getHeight();

    public override float getDepth() => 0f;

    // ---- face ------------------------------------------------------------------------------------------

    public override void SetImageOffset(float offset) => mImageOffset = offset;

    public override void Copy(TileController source)
    {
        mFaceValue = source.mFaceValue;
        mFaceValueFrameNumber = source.mFaceValueFrameNumber;
    }

    public override void SetTileImage(Sprite? sprite) => mTileSprite = sprite;

    public void SetImageBgr(Sprite? sprite)
    {
        if (SceneObject.FindChild("ImageBgr") is not null)
        {
            mImageBgrSprite = sprite;
        }
    }

    public Sprite? GetFaceSprite() => SceneObject.FindChild("Image") is not null ? mFaceSprite : null;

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
        SceneObject.Name = value;
        if (sprite is not null)
        {
            var k = FaceScale(sprite.Size, shouldUpscale);
            foreach (var face in faceRenderers)
            {
                if (face.Name != "ImageShadow")
                {
                    face.Transform.LocalScale = new Vector3(k, k, 1f);
                }
            }
        }
        mFaceSprite = sprite;
        mFaceValueFrameNumber = frameNumber;
        mFaceValue = value;
    }

    // ---- visibility ----------------------------------------------------------------------------------

    public override void updateVisibility()
    {
        var covered = mBoard is not null && mBoard.isCompletelyCoveredAbove(this);
        foreach (var face in faceRenderers)
        {
            face.SetActive(!covered);
        }
        spriteMask?.SetActive(!covered);
    }

    public override void makeFaceVisible()
    {
        foreach (var face in faceRenderers)
        {
            face.SetActive(true);
        }
        spriteMask?.SetActive(true);
    }

    // ---- selection and match ----------------------------------------------------------------------------

    public override void StopPulsation()
    {
        mCantBeSelectedOverlay?.SetActive(false);
        mSelectedOverlay?.SetActive(false);
        base.StopPulsation();
    }

    public override void StartCanBeMovedPulsation()
    {
        var n = initialNormalColor;
        StopPulsation();
        startPulsationColor = currentColor;
        target2PulsationColor = new Color(canBeMovedColor1.R, canBeMovedColor1.G, canBeMovedColor1.B, n.A);
        targetPulsationColor = new Color(canBeMovedColor2.R, canBeMovedColor2.G, canBeMovedColor2.B, n.A);
        OnColorUpdated(targetPulsationColor);
        TweenToPulsationValue(canBeMovedPulstionDuration);
        mSelectedOverlay?.SetActive(true);
        mCantBeSelectedOverlay?.SetActive(false);
    }

    public override void StartCantBeMovedPulsation()
    {
        base.StartCantBeMovedPulsation();
        mSelectedOverlay?.SetActive(false);
        mCantBeSelectedOverlay?.SetActive(true);
    }

    protected override float MatchFinishDelay => 2.05f;

    public override void FadeOutOnMatch()
    {
        mSelectedOverlay?.SetActive(false);
        mCantBeSelectedOverlay?.SetActive(false);
        OnFadeoutColorUpdated(currentColor.WithAlpha(0f));
        spriteMask?.SetActive(false);
    }

    public override void UndoMatch()
    {
        base.UndoMatch();
        makeFaceVisible();
        StartUndarken();
    }

    /// <summary>The face adjustment (hue, saturation, value, alpha) for a saturation setting from −1 to 1.</summary>
    public static Vector4 SaturationAdjustment(float s) => s switch
    {
        < -0.5f => new Vector4(0f, s, s + 0.5f, 0f),
        < 0f => new Vector4(0f, s, 0f, 0f),
        < 0.5f => new Vector4(0f, 0.5f * s, 0.25f * s, 0f),
        _ => new Vector4(0f, 0.5f - (0.5f * s), 0.625f - s, 0f),
    };

    public void SetSpriteMaterialSaturation(float value) => saturation = value;

    public void SetStoneSpriteMaterialSaturation(float value) => stoneSaturation = 0.25f * value;

    public override void Destroy()
    {
        mCantBeSelectedOverlay = null;
        mSelectedOverlay = null;
        mFrameOverlay = null;
        faceRenderers.Clear();
        mOffsetCollider = null;
        mDimensionsCollider = null;
        spriteMask = null;
        mSpriteRenderer = null;
    }

    /// <summary>
    /// The size of a box child. The template gives each box child its size as its local scale; this is the one
    /// place that reads it, to be read from the child's 2D box collider once colliders exist.
    /// </summary>
    private static Vector2 MeasureBox(SceneObject child)
    {
        var scale = child.Transform.LocalScale;
        return new Vector2(scale.X, scale.Y);
    }
}
