using System.Globalization;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.AudioFx.Effects;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens;

/// <summary>
/// The level button of a level-selection page: one board's thumbnail, tile count, best time, wins, a medal once
/// it has a best time and, with the more-statistics display on, icons telling how it was won. The grid reuses
/// a button for other levels, so the record's statistic fields serve as a cache until the board data is read
/// again. A press starts the board through its loading scene.
/// </summary>
public class MahjongLevelButton : LevelButton
{
    public const string ThumbImageName = "ThumbImage";

    /// <summary>Start colour of a fade-in.</summary>
    public static readonly Color transparentColor = new(0f, 0f, 0f, 0f);

    /// <summary>Load the picture as the resource "ThumbsFolder/Thumb_" + record name instead of from the record.</summary>
    public const bool LOAD_THUMB_FROM_RESOURCE = false;

    public const bool SHOW_LEVEL_NUMBER = false;

    public bool shouldFadeIn;
    public BoardData? boardData;
    public int mTileCount;
    public bool isThumbImageAvailable;
    public SceneObject? cameraButton;
    public SceneObject? trophyIcon;
    public SceneObject? thumbGeneratorContainer;
    public Color thumbImageTint = new(1f, 0.7803922f, 0.5137255f, 1f);
    public Color textTint = new(0.6196079f, 1f, 0f, 1f);
    public TextMesh? timeText;
    public TextMesh? levelNumberText;
    public TextMesh? numberOfWinsTextMesh;
    public TextMesh? numberOfTilesTextMesh;
    public SceneObject?[] statIndicators = [];
    public Sprite? hintImage;
    public Sprite? shuffleImage;
    public Sprite? dimImage;
    public Sprite? noExtraStatImage;
    public Sprite? crownImage;
    public bool shouldShowMoreStat;
    public SpriteRenderer? thumbRenderer;
    public SceneObject? thumbContaineForImage;
    public bool DEBUG;
    public bool hasBeenShown;
    public SpriteFadeTo? fader;

    public override void OnCreated()
    {
        RefreshShowMoreStatsFlag();
        thumbContaineForImage ??= SceneObject.FindChild(ThumbImageName);
        levelNumberText ??= SceneObject.FindChild("LevelNumber")?.GetComponent<TextMesh>();
        thumbRenderer = thumbContaineForImage?.GetComponent<SpriteRenderer>();
        base.OnCreated();
        mContainerPlane ??= SceneObject.FindObjectOfType<SwipingPlane>();
    }

    public override void OnFirstFrame() => base.OnFirstFrame();

    /// <summary>Starts the board. A button without a record stays put: the previous board must not start under its number.</summary>
    public override void DoneZoomOut()
    {
        HideDownState();
        if (boardData is null || levelNo < 1)
        {
            Log.Warning("MahjongLevelButton " + Name + " has no board to start", this);
            return;
        }
        isLocked = false;
        clickCount++;
        LevelManager.levelNo = levelNo;
        LevelManager.SetLastPlayedLevelNumber(levelNo);
        if (CurrentGameSettings.instance is { } settings)
        {
            settings.SetBoardData(boardData);
            settings.tileSpritesSet = null;
        }
        CurrentGameSettings.isRestartingBoard = false;
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.YES, SaveManager.SAVE_TYPE.LAST_BITS);
        LoadingScreenController.nextSceneName = BoardScreenController.LoadingGameSceneName;
        SceneManager.LoadScene(BoardScreenController.LoadingGameSceneName);
    }

    public void SetButtonLevel(int levelNumber)
    {
        levelNo = levelNumber;
        StopUnlockSequence();
    }

    public void RefreshShowMoreStatsFlag() => shouldShowMoreStat = LevelManager.GetInt("moreStatOn", 0) == 1;

    public void ToggleMoreStat(bool isOn) => shouldShowMoreStat = isOn;

    /// <summary>Reads the level's record and statistics into the button; with <paramref name="shouldLoadThumbAsWell"/> its picture too.</summary>
    public void Show(bool shouldLoadThumbAsWell)
    {
        if (levelNo < 1)
        {
            return;
        }
        // Only the record's own section: reading every board's section at each visit costs far more than a page.
        boardData = MahjongUtil.GetBoardDataForLevelIndex(levelNo - 1, false);
        if (boardData is null)
        {
            Log.Error("boardData for levelNumber " + levelNo.ToString(CultureInfo.InvariantCulture) + " NOT FOUND", this);
            HideThumb();
            thumbContaineForImage?.SetActive(false);
            return;
        }
        thumbContaineForImage ??= SceneObject.FindChild(ThumbImageName);
        DEBUG = boardData.SCREEN_CAPTURE_ENABLED;
        thumbGeneratorContainer?.SetActive(DEBUG);
        thumbContaineForImage?.SetActive(!DEBUG);
        if (!hasBeenShown || !boardData.hasBeenShown || DEBUG)
        {
            ReadStatistics(boardData);
            if (thumbContaineForImage is null || DEBUG)
            {
                UpdateStatIcons();
                return;
            }
            hasBeenShown = true;
            thumbRenderer ??= thumbContaineForImage.GetComponent<SpriteRenderer>();
        }
        if (shouldLoadThumbAsWell)
        {
            LoadAndShowThumb();
        }
        UpdateStatIcons();
    }

    public void Hide() => HideThumb();

    public void HideThumb() => thumbRenderer?.Sprite = null;

    public virtual void UpdateVisibility(bool shouldMakeVisible)
    {
        if (shouldMakeVisible)
        {
            Show(false);
        }
        else
        {
            Hide();
        }
    }

    public void UpdateStatIcons()
    {
        if (boardData is not { } record)
        {
            return;
        }
        if (numberOfTilesTextMesh is { } tiles)
        {
            tiles.Text = record.numberOfTiles.ToString(CultureInfo.InvariantCulture) + " tiles";
            tiles.Color = textTint;
        }
        if (levelNumberText is { } number)
        {
            number.Text = levelNo.ToString(CultureInfo.InvariantCulture);
            number.SceneObject.SetActive(SHOW_LEVEL_NUMBER);
        }
        isLocked = false;
        if (timeText is { } time)
        {
            time.Text = record.bestTimeInMiliseconds <= 0 ? "" : Util.GetTimeTextFromSeconds(record.bestTimeInMiliseconds / 1000f);
            time.Color = textTint;
        }
        numberOfWinsTextMesh?.Text = record.numberOfWins > 1 ? record.numberOfWins.ToString(CultureInfo.InvariantCulture) : "";
        trophyIcon?.SetActive(record.bestTimeInMiliseconds > 0);
        UpdateStatIndicators(record);
    }

    /// <summary>Puts the record's picture on the thumbnail, fitted to its frame; draws the layout when there is none.</summary>
    public void LoadAndShowThumb()
    {
        if (thumbRenderer is not null && boardData is { } record)
        {
            var picture = record.thumbnailSprite;
            if (picture is null)
            {
                // Handled: the layout is drawn instead. A game set up without pictures (a test's) meets it on every button.
                Log.Warning("boardData.name " + record.Name + " has missing thumbnailSprite", this);
            }
            else if (picture.Name != "Thumb_" + record.Name)
            {
                Log.Error("boardData.thumbnailSprite.name [" + picture.Name + "] is not the same as boardData.name [" + record.Name + "]", this);
            }
            if (picture is not null)
            {
                thumbRenderer.Sprite = picture;
                fader ??= thumbRenderer.GetComponent<SpriteFadeTo>();
                if (shouldFadeIn && fader is not null)
                {
                    thumbRenderer.Color = transparentColor;
                    fader.targetSpriteRenderer = thumbRenderer;
                    fader.startColor = transparentColor;
                    fader.targetColor = thumbImageTint;
                    fader.FadeIn();
                }
                else
                {
                    thumbRenderer.Color = thumbImageTint;
                }
                isThumbImageAvailable = true;
                FitPicture(picture);
                cameraButton?.SetActive(false);
            }
        }
        if ((!isThumbImageAvailable && boardData is not null) || DEBUG)
        {
            thumbContaineForImage?.SetActive(false);
            GenerateThumbnail();
        }
        else
        {
            thumbGeneratorContainer?.SetActive(false);
        }
        cameraButton?.SetActive(boardData?.SCREEN_CAPTURE_ENABLED ?? false);
    }

    /// <summary>The record's tile count, noted once per record.</summary>
    public int GetNumberOfTiles()
    {
        if (boardData is null)
        {
            return 0;
        }
        if (!boardData.numberOfTilesHasBeenCounted)
        {
            mTileCount = boardData.numberOfTiles;
            boardData.numberOfTilesHasBeenCounted = true;
        }
        return boardData.numberOfTiles;
    }

    /// <summary>
    /// Draws a small model of the board into the drawing object: a copy of the scene's "TileThumb" tile per
    /// tile of the layout, layer over layer, centred and scaled to the drawing object's frame. Rows shorter than
    /// the board's width are drawn with their missing cells empty.
    /// </summary>
    public void GenerateThumbnail()
    {
        Log.Debug("GenerateThumbnail " + Name, this);
        if (thumbGeneratorContainer is null || boardData is null)
        {
            return;
        }
        var template = SceneObject.Find("TileThumb")?.GetComponent<TileController>();
        if (template is null)
        {
            Log.Debug("thumbPrefab=", this);
            return;
        }
        UnloadGeneratedThumbnail();
        if (!BoardLayout.TryParseWithShortRows(boardData.xmlTextData, out var layout, out var error))
        {
            Log.Error("XML Error at " + Name + ": " + error, this);
            return;
        }
        thumbGeneratorContainer.SetActive(true);
        float w = template.getWidth(), h = template.getHeight(), ow = template.getOffsetWidth(), oh = template.getOffsetHeight();
        var depth = thumbGeneratorContainer.Transform.Position.Z;
        var container = new SceneObject("Container") { Layer = LayerMask.Thumb };
        container.SetParent(thumbGeneratorContainer, worldPositionStays: false);
        var x0 = -w * (layout!.Width / 2) * 0.5f;
        var y0 = h * (layout.Height / 2) * 0.5f;
        var placed = new List<(SceneObject Tile, Vector2 At)>();
        for (var t = 0; t < layout.LayerCount; t++)
        {
            // Ordered as the board orders its tiles, by their distance from a point far above.
            var cells = layout.Anchors().Where(a => a.Layer == t)
                .OrderBy(a => Vector2.Distance(new Vector2((100f * h) - (t * ow) + (a.Column * w / 2f), (200f * w) + (t * oh) - (a.Row * h / 2f)), new Vector2(0f, 10000f)))
                .ToList();
            for (var i = 0; i < cells.Count; i++)
            {
                var at = new Vector2(x0 - (t * ow) + (cells[i].Column * w / 2f), y0 + (t * oh) - (cells[i].Row * h / 2f));
                var tile = SceneObject.Instantiate(template.SceneObject, container);
                tile.Layer = LayerMask.Thumb;
                tile.Transform.LocalPosition = new Vector3(at, depth - (5f * t) - (0.1f * i));
                placed.Add((tile, at));
            }
        }
        if (placed.Count == 0)
        {
            return;
        }
        var minX = placed.Min(p => p.At.X);
        var maxX = placed.Max(p => p.At.X);
        var minY = placed.Min(p => p.At.Y);
        var maxY = placed.Max(p => p.At.Y);
        var shift = new Vector3(-minX - ((maxX - minX) / 2f), -minY - ((maxY - minY) / 2f), 0f);
        foreach (var (tile, _) in placed)
        {
            tile.Transform.LocalPosition += shift;
        }
        var frame = thumbGeneratorContainer.GetComponent<BoxCollider2D>()?.Size ?? Vector2.One;
        var scale = ThumbnailScale(maxX - minX + w, maxY - minY, MathF.Abs(frame.X), MathF.Abs(frame.Y));
        container.Transform.LocalScale = new Vector3(scale);
        container.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// The largest scale up to 3, on a grid of 0.000001 steps down from 3, at which a drawing of
    /// <paramref name="width"/> by <paramref name="height"/> fits the frame.
    /// </summary>
    public static float ThumbnailScale(float width, float height, float frameWidth, float frameHeight)
    {
        const double Start = 3.0, Step = 0.000001;
        var fit = Start;
        if (width > 0f)
        {
            fit = Math.Min(fit, frameWidth / (double)width);
        }
        if (height > 0f)
        {
            fit = Math.Min(fit, frameHeight / (double)height);
        }
        var steps = Math.Ceiling(Math.Round((Start - fit) / Step, 3));
        return (float)Math.Max(0.0, Start - (steps * Step));
    }

    /// <summary>
    /// Counts the layout's tiles again, read as the drawing reads it; a count that differs from the record's is
    /// reported and answered, and the record counted anew. A layout that does not read answers the record's count.
    /// </summary>
    public int InternalGetNumberOfTiles()
    {
        if (boardData is null)
        {
            return 0;
        }
        if (!BoardLayout.TryParseWithShortRows(boardData.xmlTextData, out var layout, out var error))
        {
            Log.Error("XML Error at " + Name + ": " + error, this);
            return boardData.numberOfTiles;
        }
        var count = layout!.Anchors().Count();
        if (count == boardData.numberOfTiles)
        {
            return boardData.numberOfTiles;
        }
        Log.Error("MahjongLevelButton BOARD " + Name + " has boardData.numberOfTiles=" + boardData.numberOfTiles.ToString(CultureInfo.InvariantCulture)
            + " which is not the same as new calculation of tileCount=" + count.ToString(CultureInfo.InvariantCulture), this);
        boardData.numberOfTilesHasBeenCounted = false;
        return count;
    }

    /// <summary>
    /// Authoring: draws the board's model and has the grid's capture component take it as the record's picture,
    /// in the folder of the level's hundred.
    /// </summary>
    public void CaptureScreenshot()
    {
        Log.Debug("MahjongLevelButton::CaptureScreenshot " + Name, this);
        DEBUG = true;
        if (thumbGeneratorContainer is { ActiveSelf: false } drawing)
        {
            cameraButton?.SetActive(true);
            thumbContaineForImage?.SetActive(false);
            drawing.SetActive(true);
            GenerateThumbnail();
        }
        var grid = mContainerPlane as DynamicSwipingPlane ?? SceneObject.FindObjectOfType<DynamicSwipingPlane>();
        var capture = grid?.thumbCameraCaptureInstance;
        if (capture is null)
        {
            grid?.CreateCptureCamera();
            return;
        }
        capture.SceneObject.SetParent(SceneObject, worldPositionStays: false);
        capture.Transform.LocalPosition = new Vector3(0f, 0f, -36.7f);
        capture.Transform.LocalRotation = Quaternion.Identity;
        capture.Transform.LocalScale = Vector3.One;
        capture.filename = "Thumb_" + (boardData?.Name ?? "");
        capture.captureStep = 1;
        capture.BeginCaptureOneFrame(MahjongUtil.GetThumbImageSectionNumberForLevelNumber(levelNo).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The capture is taken: the drawn model goes.</summary>
    public void OnThumbnailCaptured() => UnloadGeneratedThumbnail();

    public void UnloadGeneratedThumbnail()
    {
        if (thumbGeneratorContainer is null)
        {
            return;
        }
        foreach (var child in thumbGeneratorContainer.Children.ToArray())
        {
            SceneObject.DestroyImmediate(child);
        }
    }

    public override void Unload()
    {
        base.Unload();
        timeText = levelNumberText = numberOfWinsTextMesh = numberOfTilesTextMesh = null;
        thumbRenderer = null;
        cameraButton = trophyIcon = null;
        hintImage = shuffleImage = dimImage = noExtraStatImage = crownImage = null;
        statIndicators = [];
        boardData = null;
        thumbContaineForImage = null;
    }

    private void ReadStatistics(BoardData record)
    {
        record.hasBeenShown = true;
        record.bestTimeInMiliseconds = LevelManager.GetBestTimeMiliseconds(levelNo);
        record.numberOfWins = LevelManager.GetNumberOfWins(levelNo);
        record.statVersion = LevelManager.GetStatVersion(levelNo);
        record.hintUsed = LevelManager.IsHintUsed(levelNo);
        record.shuffleUsed = LevelManager.IsShuffleUsed(levelNo);
        record.dimUsed = LevelManager.IsDimUsed(levelNo);
        GetNumberOfTiles();
        isThumbImageAvailable = false;
    }

    private void UpdateStatIndicators(BoardData record)
    {
        if (!shouldShowMoreStat)
        {
            foreach (var place in statIndicators)
            {
                place?.SetActive(false);
            }
            return;
        }
        var icons = new List<Sprite?>(3);
        if (record.statVersion != 0 && record.numberOfWins > 0)
        {
            if (record.hintUsed)
            {
                icons.Add(hintImage);
            }
            if (record.shuffleUsed)
            {
                icons.Add(shuffleImage);
            }
            if (record.dimUsed)
            {
                icons.Add(dimImage);
            }
            if (icons.Count == 0)
            {
                icons.Add(crownImage);
            }
        }
        else if (record.statVersion == 0 && record.bestTimeInMiliseconds > 0)
        {
            icons.Add(noExtraStatImage);
        }
        for (var i = 0; i < statIndicators.Length; i++)
        {
            if (statIndicators[i] is not { } place)
            {
                continue;
            }
            place.SetActive(i < icons.Count);
            if (i < icons.Count && place.GetComponent<SpriteRenderer>() is { } renderer)
            {
                renderer.Sprite = icons[i];
            }
        }
    }

    private void FitPicture(Sprite picture)
    {
        if (thumbContaineForImage?.GetComponent<BoxCollider2D>() is not { } frame || picture.Size.X <= 0f || picture.Size.Y <= 0f)
        {
            return;
        }
        var s = MathF.Min(MathF.Abs(frame.Size.X) / picture.Size.X, MathF.Abs(frame.Size.Y) / picture.Size.Y);
        thumbContaineForImage.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>The handler of a level button's camera button: "CameraButton" has the button on its own object capture its thumbnail.</summary>
public class MahjongLevelButtonController : IButtonHandler
{
    public override void HandleButtonClick(GenericButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.Name == "CameraButton")
        {
            GetComponent<MahjongLevelButton>()?.CaptureScreenshot();
        }
    }
}
