/*
 * Holds one tile's grid place, face and state, and runs its colour changes as tweens and its match
 * as a chain of delayed calls. A press is recorded on touch down, and a valid release is handed to
 * the board, which decides what the click means. Tint steps go through OnColorUpdated, which
 * remembers the colour and passes it to the renderer, and StopPulsation ends the running tween
 * before another state takes over. setMatched starts the match chain, and UndoMatch can break it
 * off at any stage.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.Board;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// One tile on the board: face, place in the slot grid, selection and darkening state, and the timed match
/// sequence. Rules are asked of the board; the tile only calls it.
/// </summary>
public class TileController : Component, ISlotTile
{
    public const char NO_PREDEFINED_FACE_VALUE = '_';

    public Vector3 mClickWorldPosition;
    public Vector2 mClickScreenPosition;
    public float mMouseDownTime;
    public bool is3D;
    /// <summary>
    /// This and dy are scratch values written by TileComparer while sorting; they are out of date
    /// once the tile moves.
    /// </summary>
    public float sortingDistance;
    public float dy;
    public int mAnchorRow;
    public int mAnchorColumn;
    public int mLayerIndex;
    public int mSpriteSortingLayerIndex;
    public BoardScreenController? mBoard;
    /// <summary>
    /// Set by setFaceValue, which gives the scene object the same name.
    /// </summary>
    public string mFaceValue = "";
    public bool mIsMatched;
    public int mFaceValueFrameNumber;

    /// <summary>The material a darkened tile draws with; kept when it is undarkened, its tint telling the two apart.</summary>
    public Material? mDarkMaterial;
    /// <summary>
    /// The resting tints: StopPulsation returns to this one or to initialDarkColor, depending on
    /// mIsDarkened.
    /// </summary>
    public Color initialNormalColor = Color.White;
    public Color initialDarkColor = new(0.55f, 0.55f, 0.55f, 1f);
    public Color canBeMovedColor2 = new(0.75f, 1f, 0.75f, 1f);
    public Color canBeMovedColor1 = new(0.55f, 0.9f, 0.55f, 1f);
    /// <summary>
    /// This and target2PulsationColor are the two ends of the running pulse, worked out afresh each
    /// time a pulsation starts.
    /// </summary>
    public Color targetPulsationColor;
    public Color target2PulsationColor;
    public Color startPulsationColor;
    public bool mIsSelected;
    public SceneObject? mHighlighter;
    public bool mIsDarkened;
    /// <summary>
    /// Length of the pulse's first half, kept so that the loop can repeat it.
    /// </summary>
    public float currentPulsationDuration = 1f;
    public char predefinedFaceValue = NO_PREDEFINED_FACE_VALUE;
    public AudioClip? pickupSound;

    public Renderer? mRenderer;
    public ParticleSystem? matchParticleSystem;
    public ParticleSystem? pickupParticleSystem;
    public ParticleSystem? hintParticleSystem;

    /// <summary>The tint of the last colour step (the base tile's material colour).</summary>
    public Color currentColor = Color.White;

    /// <summary>Kept for the board's set-up call; tiles draw no drop shadow of their own.</summary>
    public static void setUseDropShadow(bool shouldUse)
    {
    }

    /// <summary>Kept for the board's set-up call; tiles draw no glow of their own.</summary>
    public static void setUseGlow(bool shouldUse, Color color)
    {
    }

    // ---- lifecycle ----------------------------------------------------------------------------------

    public override void OnCreated()
    {
        // Parts are looked up on the object and its named children; a missing one leaves null, so
        // each use checks for it.
        mRenderer = GetComponent<Renderer>();
        mHighlighter = SceneObject.FindChild("Highlighter");
        hintParticleSystem = FindParticleChild("HintParticleSystem");
        matchParticleSystem = FindParticleChild("MatchParticleSystem");
        pickupParticleSystem = FindParticleChild("PickupParticleSystem");
        mHighlighter?.SetActive(false);
    }

    public override void OnFirstFrame()
    {
        // The tint set here suits a tile that is not darkened. One darkened before its first frame
        // is brought back to normal by undarken, so such darkening does not last.
        OnColorUpdated(initialNormalColor);
        undarken();
    }

    // ---- sizes -------------------------------------------------------------------------------------

    public virtual float getOffsetWidth() => getWidth() / 10f;

    public virtual float getOffsetHeight() => getHeight() / 10f;

    public virtual float getFaceWidth() => getWidth();

    public virtual float getFaceHeight() => getHeight();

    /// <summary>
    /// Face, offset and half sizes are computed from this and getHeight, so overriding the two
    /// moves the others along. A width of 1 gives an offset of 0.1 and a half width of 0.5.
    /// </summary>
    public virtual float getWidth() => 1f;

    public virtual float getHeight() => 1f;

    public virtual float getDepth() => 0f;

    public virtual float getHalfWidth() => getWidth() * 0.5f;

    public virtual float getHalfHeight() => getHeight() * 0.5f;

    // ---- accessors ----------------------------------------------------------------------------------

    public float getXPosition() => Transform.Position.X;

    public float getYPosition() => Transform.Position.Y;

    public bool isTileSelected() => mIsSelected;

    /// <summary>
    /// These explicit members read the live fields, so code working through ISlotTile sees a match
    /// as soon as the flag is set.
    /// </summary>
    int ISlotTile.Layer => mLayerIndex;

    int ISlotTile.AnchorRow => mAnchorRow;

    int ISlotTile.AnchorColumn => mAnchorColumn;

    bool ISlotTile.IsMatched => mIsMatched;

    string ISlotTile.Face => mFaceValue;

    public bool isMatched() => mIsMatched;

    public string getFaceValue() => mFaceValue;

    public int getFaceValueFrameNumber() => mFaceValueFrameNumber;

    public int getLayerIndex() => mLayerIndex;

    public int getAnchorRow() => mAnchorRow;

    public int getAnchorColumn() => mAnchorColumn;

    public void setBoard(BoardScreenController board) => mBoard = board;

    public void setAnchorRowAndColumn(int row, int col)
    {
        mAnchorRow = row;
        mAnchorColumn = col;
    }

    public void setPredefinedFaceValue(char value) => predefinedFaceValue = value;

    public char getPredefinedFaceValue() => predefinedFaceValue;

    public bool hasPredefinedFaceValue() => predefinedFaceValue != NO_PREDEFINED_FACE_VALUE;

    public virtual void setLayerIndex(int layerIndex) => mLayerIndex = layerIndex;

    /// <summary>
    /// Rounds down rather than towards zero: 2.7 gives 2, and -0.5 gives -1 where a bare cast would
    /// give 0.
    /// </summary>
    public virtual void setSpriteSortingIndex(float zPos) => mSpriteSortingLayerIndex = (int)MathF.Floor(zPos);

    public virtual void setPosition(float x, float y, float z) => Transform.Position = new Vector3(x, y, z);

    // ---- visibility ----------------------------------------------------------------------------------

    public void setVisible(bool visible) => SceneObject.SetActive(visible);

    public void makeInvisible() => SceneObject.SetActive(false);

    /// <summary>
    /// False also when a parent is inactive, so setVisible(true) alone does not guarantee true
    /// here.
    /// </summary>
    public bool isVisible() => SceneObject.ActiveInHierarchy;

    public virtual void updateVisibility()
    {
    }

    public virtual void makeFaceVisible()
    {
    }

    // ---- face ------------------------------------------------------------------------------------------

    public virtual void SetImageOffset(float offset)
    {
    }

    public virtual void Copy(TileController source)
    {
    }

    public virtual void SetTileImage(Sprite? sprite)
    {
    }

    /// <summary>
    /// The base tile only stores the value and frame and renames its object, so searches by object
    /// name depend on this call. The scaling flags and the sprite are not used here.
    /// </summary>
    public virtual void setFaceValue(string value, int frameNumber, bool allowScalingOfFaceMovieClip, bool shouldUpscale, Sprite? sprite)
    {
        SceneObject.Name = value;
        mFaceValueFrameNumber = frameNumber;
        mFaceValue = value;
    }

    // ---- selection, darkening, pulsation -------------------------------------------------------------------

    public virtual void setTileAsSelected(bool selected, bool movable)
    {
        // The movable flag matters only when selecting; deselecting stops the pickup effect and
        // the pulse either way.
        mIsSelected = selected;
        if (selected && movable)
        {
            if (pickupParticleSystem is not null)
            {
                PlayEffect(pickupParticleSystem);
            }
            StartCanBeMovedPulsation();
        }
        else if (selected)
        {
            StartCantBeMovedPulsation();
        }
        else
        {
            if (pickupParticleSystem is not null)
            {
                StopEffect(pickupParticleSystem);
            }
            StopPulsation();
        }
    }

    public virtual void darken()
    {
        if (!mIsDarkened)
        {
            // Runs while the flag is still false, so the StopPulsation inside resets to the normal
            // tint, where the tween begins. The check keeps repeated calls from restarting the
            // tween.
            StartDarken();
        }
        mIsDarkened = true;
    }

    public virtual void undarken()
    {
        if (mIsDarkened)
        {
            // Here the flag is still true, so StopPulsation settles on the dark tint before the
            // tween leads back to normal. On a tile that is not darkened nothing moves.
            StartUndarken();
        }
        mIsDarkened = false;
    }

    public virtual void StartDarken()
    {
        startPulsationColor = initialNormalColor;
        StopPulsation();
        if (mRenderer is not null && mDarkMaterial is not null)
        {
            mRenderer.Material = mDarkMaterial;
        }
        OnColorUpdated(initialNormalColor);
        ColorTween(initialNormalColor, initialDarkColor, 0.15f);
    }

    public virtual void StartUndarken()
    {
        startPulsationColor = initialDarkColor;
        StopPulsation();
        ColorTween(initialDarkColor, initialNormalColor, 0.15f);
    }

    public virtual void StopPulsation()
    {
        // Pulse, darkening and match fade are all tweens of this scene object, so this ends
        // whichever is running. The tint then jumps to the resting colour, so a new tween must be
        // started after this call, not before.
        Tween.Cancel(SceneObject);
        OnColorUpdated(mIsDarkened ? initialDarkColor : initialNormalColor);
    }

    public virtual void StartCanBeMovedPulsation()
    {
        var n = initialNormalColor;
        StopPulsation();
        startPulsationColor = currentColor;
        // With a white normal tint the pulse swings between (1, 0.5, 1) and about (0.33, 0.9,
        // 0.33).
        target2PulsationColor = new Color(n.R, 0.5f, n.B, n.A);
        targetPulsationColor = new Color(n.R / 3f, 0.9f, n.G / 3f, n.A);
        OnColorUpdated(targetPulsationColor);
        TweenToPulsationValue(1f);
    }

    public virtual void StartCantBeMovedPulsation()
    {
        var n = initialNormalColor;
        StopPulsation();
        startPulsationColor = currentColor;
        // With a white normal tint the pulse swings between (0.8, 0.5, 0.5) and plain white.
        target2PulsationColor = new Color(0.8f, n.G * 0.5f, n.B * 0.5f, n.A);
        targetPulsationColor = new Color(1f, n.G, n.B, n.A);
        OnColorUpdated(targetPulsationColor);
        TweenToPulsationValue(1f);
    }

    public void TweenToPulsationValueLoop() => TweenToPulsationValue(currentPulsationDuration);

    public virtual void TweenToPulsationValue(float duration)
    {
        currentPulsationDuration = duration;
        // Half of an endless loop: this runs from the second target to the first,
        // TweenToInitialValue goes back in one second, and its completion starts this again with
        // the stored duration. It has no end of its own; StopPulsation breaks it off.
        ColorTween(target2PulsationColor, targetPulsationColor, duration).OnComplete(TweenToInitialValue);
    }

    public virtual void TweenToInitialValue() =>
        ColorTween(targetPulsationColor, target2PulsationColor, 1f).OnComplete(TweenToPulsationValueLoop);

    public void OnFadeInOutCompleteCallBack()
    {
    }

    public void OnFadeoutColorCompleted()
    {
    }

    /// <summary>
    /// Both ends share the same red, green and blue, so only alpha changes. It stops at 0.25 rather
    /// than zero; the tile disappears when DeactivateTile switches it off.
    /// </summary>
    public virtual void FadeOutOnMatch() =>
        Tween.Value(SceneObject, currentColor, currentColor.WithAlpha(0.25f), 1.5f).OnUpdate(OnFadeoutColorUpdated).OnComplete(OnFadeoutColorCompleted);

    public virtual void OnFadeoutColorUpdated(Color c)
    {
        OnColorUpdated(c);
        // The face and its shadow keep their own colours and take over only the alpha; absent
        // children are passed over.
        foreach (var name in (string[])["Image", "ImageShadow"])
        {
            if (SceneObject.FindChild(name)?.GetComponent<SpriteRenderer>() is { } face)
            {
                face.Color = face.Color.WithAlpha(c.A);
            }
        }
    }

    public virtual void OnColorUpdated(Color c)
    {
        // Remembered even without a renderer, because the pulse and the match fade read their
        // starting colour from here.
        currentColor = c;
        if (mRenderer is not null)
        {
            mRenderer.Color = c;
        }
    }

    public void hideSparkle() => showSparkle(false);

    public void showSparkle(bool show)
    {
        if (show)
        {
            if (hintParticleSystem is not null)
            {
                PlayEffect(hintParticleSystem);
            }
            // The hint ends by itself after five seconds: hideSparkle comes back with false and
            // takes the branch that schedules nothing further.
            Invoke(nameof(hideSparkle), 5f);
        }
        else if (hintParticleSystem is not null)
        {
            StopEffect(hintParticleSystem);
        }
    }

    /// <summary>A value tween of the tint owned by the tile, its steps going to <see cref="OnColorUpdated"/>.</summary>
    protected ValueTween<Color> ColorTween(Color from, Color to, float seconds) =>
        Tween.Value(SceneObject, from, to, seconds).OnUpdate(OnColorUpdated);

    protected static void PlayEffect(ParticleSystem effect)
    {
        // Undoes what StopEffect switched off, both the object and its emission, and rewinds so
        // that a repeated effect plays from its beginning.
        effect.SceneObject.SetActive(true);
        effect.Emission.Enabled = true;
        effect.Time = 0f;
        effect.Play();
    }

    protected static void StopEffect(ParticleSystem effect)
    {
        effect.Emission.Enabled = false;
        effect.Stop();
        effect.SceneObject.SetActive(false);
    }

    // ---- matching -----------------------------------------------------------------------------------------

    public void setMatched(bool matched)
    {
        // Passing false only clears the flag; taking back a match in progress, with its slot and
        // pending calls, is the work of UndoMatch.
        mIsMatched = matched;
        if (!matched)
        {
            return;
        }
        // The board is told at once, while the visible part of the match starts a quarter of a
        // second later.
        mBoard?.removeFromSlot(this);
        Invoke(nameof(onMatchingAnimationTweenHalfFinished), 0.25f);
    }

    /// <summary>
    /// Only sets the flag: the board is not called and no animation is scheduled.
    /// </summary>
    public void setMatchedWhileGeneratingBoard() => mIsMatched = true;

    /// <summary>Seconds from the half step of the match to its end.</summary>
    protected virtual float MatchFinishDelay => 2f;

    public virtual void onMatchingAnimationTweenHalfFinished()
    {
        if (matchParticleSystem is not null)
        {
            PlayEffect(matchParticleSystem);
        }
        // Must come before the fade, since it cancels the tweens on this object and would end the
        // fade as well. It also gives the fade a resting tint to start from instead of a point
        // within a pulse.
        StopPulsation();
        FadeOutOnMatch();
        mBoard?.onTileMatchingAnimationHalfCompleted(this);
        // With the default delay, the steps after setMatched fall at 0.25 s (this one), 2.25 s
        // (finished) and 7.25 s (deactivated).
        Invoke(nameof(onMatchingAnimationTweenFinished), MatchFinishDelay);
    }

    public void onMatchingAnimationTweenFinished()
    {
        mBoard?.onTileMatchingAnimationCompleted();
        Invoke(nameof(DeactivateTile), 5f);
    }

    public void DeactivateTile() => SceneObject.SetActive(false);

    public virtual void UndoMatch()
    {
        // An undo can come at any stage, so all three steps are cancelled; one left pending would
        // fade or hide the restored tile.
        CancelInvoke(nameof(onMatchingAnimationTweenHalfFinished));
        CancelInvoke(nameof(onMatchingAnimationTweenFinished));
        CancelInvoke(nameof(DeactivateTile));
        // Needed when DeactivateTile has already run.
        SceneObject.SetActive(true);
        mIsMatched = false;
        mIsSelected = false;
        if (matchParticleSystem is not null)
        {
            StopEffect(matchParticleSystem);
        }
        // The match flag is cleared before this call, so the board gets back a tile that already
        // reads as unmatched.
        mBoard?.addBackToSlotForUndo(this);
        // Ends the match fade and restores the tint. It comes before undarken because it would
        // otherwise cancel the tween undarken may start.
        StopPulsation();
        undarken();
    }

    // ---- input --------------------------------------------------------------------------------------------

    public override void OnTouchDown()
    {
        mClickWorldPosition = GetHitPoint();
        mClickScreenPosition = GetScreenHitPoint();
        mMouseDownTime = Engine?.Time.GameTime ?? 0f;
    }

    public override void OnTouchUp()
    {
        // Releases are ignored while the board is being generated, with more than one finger down,
        // after a drag or long press, and on a tile already matched.
        if (mBoard is null || mBoard.mIsGeneratingBoard || Mahjong.Engine.Input.TouchCount > 1 || !IsValidClick() || mIsMatched)
        {
            return;
        }
        // A blocked tile's click is passed on as well, with its movability as an argument, so the
        // board can respond to both cases.
        mBoard.handleTileClicked(this, mBoard.canTileBeMoved(this), false);
    }

    /// <summary>
    /// Unlike OnTouchUp this does not look at the press, the touch count or board generation; a
    /// caller that cares about them has to check first.
    /// </summary>
    public void OnMouseUpFromBoard()
    {
        if (mIsMatched || mBoard is null)
        {
            return;
        }
        mBoard.handleTileClicked(this, mBoard.canTileBeMoved(this), false);
    }

    public bool IsValidClick()
    {
        var deltaWorld = Vector3.Distance(GetHitPoint(), mClickWorldPosition);
        var deltaTime = (Engine?.Time.GameTime ?? 0f) - mMouseDownTime;
        Log.Debug("TileController::IsValidClick delta=" + deltaWorld + " deltaTimeSeconds=" + deltaTime);
        // A quick click may shift less than 0.5 on the tile within half a second. A slower one
        // gets a second test by pointer movement: 2 s with a shift of 10 passes, 2 s with 25
        // fails, and from 3 s on it fails regardless.
        if (deltaWorld < 0.5f && deltaTime < 0.5f)
        {
            return true;
        }
        var deltaScreen = Vector2.Distance(GetScreenHitPoint(), mClickScreenPosition);
        Log.Debug("TileController::IsValidClick deltaScreenPosition=" + deltaScreen);
        return deltaScreen < 20f && deltaTime < 3f;
    }

    /// <summary>The hit point of the pointer's ray on this tile, in local coordinates; zero when nothing is hit.</summary>
    public Vector3 GetHitPoint() => mBoard?.RayHitPointOn(this) ?? Vector3.Zero;

    public Vector2 GetScreenHitPoint() => Mahjong.Engine.Input.MousePosition;

    // ---- hooks the board still calls -----------------------------------------------------------------------

    public void setMovieClip(SceneObject? faceMovieClip, SceneObject? shadowMovieClip)
    {
        // Neither argument is used. The call returns the tile to unmatched and unselected, which
        // also stops the pulse and the pickup and hint effects.
        mIsMatched = false;
        mIsSelected = false;
        setTileAsSelected(false, true);
        showSparkle(false);
    }

    public void setReadyForCaching(bool ready)
    {
    }

    public void makeClickable(bool clickable)
    {
    }

    public void showMatchedSparkle(bool show)
    {
    }

    public void swapFaceMovieClip(SceneObject? faceMovieClip, bool flag)
    {
    }

    public void removeAllOverlays()
    {
    }

    public virtual void Destroy()
    {
    }

    public void cleanup()
    {
    }

    private ParticleSystem? FindParticleChild(string name)
    {
        var effect = SceneObject.FindChild(name)?.GetComponent<ParticleSystem>();
        if (effect is not null)
        {
            // Effects begin stopped, with their objects inactive, and stay so until PlayEffect; a
            // missing child or component simply gives null.
            StopEffect(effect);
        }
        return effect;
    }
}
