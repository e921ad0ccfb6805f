using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Game.BoardScreen;

// How the board looks: the saturation of faces and bodies, background particles, dynamic scaling, the
// remaining-tiles counter, the marking of free tiles, and which tile set the board shows.
public partial class BoardScreenController
{
    public const string TILE_SET_RESOURCE_PREFIX = "TileSetLumivale";
    public const float DEFAULT_SATURATION = 50f;

    public Material? saturationMaterial;
    public Material? nonSaturationMaterial;
    public Material? stoneSaturationMaterial;
    public Material? stoneNonSaturationMaterial;
    public Material? bgrSaturationMaterial;
    public Material? bgrNonSaturationMaterial;
    public List<SceneObject?> particles = [];
    public bool mShouldShowMovableTiles;
    public bool wasShowMovableTilesEnabledBeforeSaturationAdjustment;
    public SceneObject? mShowMovableButton;
    public SceneObject? mHideMovableButton;
    public List<int> tileSpriteSetsStartingLevelNumber = [];
    public List<int> tileSpriteSetsNames3 = [];

    /// <summary>The plain face material only strictly inside 45..55: a small slider offset shows no change.</summary>
    public static bool UsesPlainFaceMaterial(float value) => value > 45f && value < 55f;

    /// <summary>Bodies and background stay plain only at the exact middle of the slider.</summary>
    public static bool UsesPlainBodyMaterial(float value) => value == DEFAULT_SATURATION;

    /// <summary>The slider's 0..100 as the material's −1..1 saturation amount.</summary>
    public static float SaturationAmount(float value) => (value - DEFAULT_SATURATION) / DEFAULT_SATURATION;

    public void ApplySaturationPref()
    {
        var value = LevelManager.GetFloat(SaveManager.KEY_SATURATION, DEFAULT_SATURATION);
        var material = UsesPlainFaceMaterial(value) ? nonSaturationMaterial : saturationMaterial;
        foreach (var tile in AllSpriteTiles())
        {
            tile.SetSpriteMaterial(material);
            tile.SetSpriteMaterialSaturation(SaturationAmount(value));
        }
    }

    public void ApplyStoneSaturationPref()
    {
        var value = LevelManager.GetFloat(SaveManager.KEY_STONE_SATURATION, DEFAULT_SATURATION);
        var material = UsesPlainBodyMaterial(value) ? stoneNonSaturationMaterial : stoneSaturationMaterial;
        foreach (var tile in AllSpriteTiles())
        {
            tile.SetStoneSpriteMaterial(material);
            tile.SetStoneSpriteMaterialSaturation(SaturationAmount(value));
        }
    }

    /// <summary>Every background plane shows the stored setting at once; a plane that already shows it (or is fading to it) is left alone.</summary>
    public void ApplyBgrSaturationPref() => ApplyBgrSaturation(shouldTween: false);

    /// <summary>The board's start: every background plane fades from neutral to the stored setting.</summary>
    public void FadeInBgrSaturationPref() => ApplyBgrSaturation(shouldTween: true);

    private void ApplyBgrSaturation(bool shouldTween)
    {
        var value = LevelManager.GetFloat(SaveManager.KEY_BGR_SATURATION, DEFAULT_SATURATION);
        var material = UsesPlainBodyMaterial(value) ? bgrNonSaturationMaterial : bgrSaturationMaterial;
        foreach (var plane in SceneObject.FindObjectsOfType<BackgroundPlane>(includeInactive: true))
        {
            if (!shouldTween && plane.targetTweenValue == value)
            {
                continue;
            }
            plane.StopTweening();
            plane.bgrNonSaturationMaterial = bgrNonSaturationMaterial;
            plane.SetBgrSpriteMaterial(material, value, true, shouldTween);
        }
    }

    /// <summary>Tiles tell a plain material by these names, so they are the scene's plain ones.</summary>
    public void UseScenePlainMaterials()
    {
        TileController2D.defaultSpriteMaterial = nonSaturationMaterial ?? TileController2D.defaultSpriteMaterial;
        TileController2D.defaultStoneSpriteMaterial = stoneNonSaturationMaterial ?? TileController2D.defaultStoneSpriteMaterial;
    }

    public void OnSaturationChanged(object value) => StoreAndApply(SaveManager.KEY_SATURATION, value, ApplySaturationPref);

    public void OnStoneSaturationChanged(object value) => StoreAndApply(SaveManager.KEY_STONE_SATURATION, value, ApplyStoneSaturationPref);

    public void OnBgrSaturationChanged(object value) => StoreAndApply(SaveManager.KEY_BGR_SATURATION, value, ApplyBgrSaturationPref);

    public void ResetSaturation()
    {
        foreach (var tile in AllSpriteTiles())
        {
            tile.SetSpriteMaterial(nonSaturationMaterial);
            tile.SetStoneSpriteMaterial(stoneNonSaturationMaterial);
        }
        LevelManager.SetFloat(SaveManager.KEY_SATURATION, DEFAULT_SATURATION);
        LevelManager.SetFloat(SaveManager.KEY_STONE_SATURATION, DEFAULT_SATURATION);
        LevelManager.SetFloat(SaveManager.KEY_BGR_SATURATION, DEFAULT_SATURATION);
        LevelManager.SetInt(SaveManager.KEY_PARTICLES_IS_ON, 1);
        SetDynamicScalingPreference(false);
        SetShowNumberOfRemainingTiles(false);
        ApplySaturationPref();
        ApplyStoneSaturationPref();
        ApplyBgrSaturationPref();
        UpdatePariclesVisibilityFromPref();
    }

    /// <summary>While the saturation panel is open the tiles show unaltered colours; the flag survives for its closing.</summary>
    public void BeginAdjustingSaturation()
    {
        wasShowMovableTilesEnabledBeforeSaturationAdjustment = mShouldShowMovableTiles;
        onHideMovableButtonClicked();
        updateVisibility();
        mShouldShowMovableTiles = wasShowMovableTilesEnabledBeforeSaturationAdjustment;
    }

    public void UpdatePariclesVisibilityFromPref()
    {
        if (!LevelManager.HasKey(SaveManager.KEY_PARTICLES_IS_ON))
        {
            LevelManager.SetInt(SaveManager.KEY_PARTICLES_IS_ON, 1);
        }
        var on = IsBackgroundParticlesEnabled();
        foreach (var particle in particles)
        {
            particle?.SetActive(on);
        }
    }

    public bool IsBackgroundParticlesEnabled() => LevelManager.GetInt(SaveManager.KEY_PARTICLES_IS_ON, 1) == 1;

    public void GetDynamicScalingPreference() =>
        SHOULD_RESCALE_AFTER_MATCH = LevelManager.GetInt(SaveManager.KEY_DYNAMIC_SCALING_IS_ON, 0) == 1;

    public void SetDynamicScalingPreference(bool enabled)
    {
        LevelManager.SetInt(SaveManager.KEY_DYNAMIC_SCALING_IS_ON, enabled ? 1 : 0);
        SHOULD_RESCALE_AFTER_MATCH = enabled;
        hasCalledRescaleAfterMatch = false;
        if (enabled)
        {
            firstCallToFitTiles = true;
            FitTilesIntoStage(false);
        }
    }

    /// <summary>Whether the top bar should show the remaining-tiles counter.</summary>
    public bool GetShouldShowNumberOfRemainingTiles() =>
        LevelManager.GetInt(SaveManager.KEY_SHOULD_SHOW_NUMBER_OF_REMAINING_TILES, 0) == 1;

    public void SetShowNumberOfRemainingTiles(bool enabled) =>
        LevelManager.SetInt(SaveManager.KEY_SHOULD_SHOW_NUMBER_OF_REMAINING_TILES, enabled ? 1 : 0);

    public void onShowMovableButtonClicked()
    {
        UnselectBlockedSelection();
        mShowMovableButton?.SetActive(false);
        mHideMovableButton?.SetActive(true);
        mShouldShowMovableTiles = true;
        markMovableTiles();
        isDimUsedCount++;
    }

    public void onHideMovableButtonClicked()
    {
        UnselectBlockedSelection();
        mShowMovableButton?.SetActive(true);
        mHideMovableButton?.SetActive(false);
        mShouldShowMovableTiles = false;
        unmarkMovableTiles();
    }

    public void markMovableTiles()
    {
        for (var i = mUnmatchedTileControllersArray.Count - 1; i >= 0; i--)
        {
            var tile = mUnmatchedTileControllersArray[i];
            if (canTileBeMoved(tile))
            {
                tile.undarken();
            }
            else
            {
                tile.darken();
            }
        }
    }

    public void unmarkMovableTiles()
    {
        foreach (var tile in mUnmatchedTileControllersArray)
        {
            tile.undarken();
        }
    }

    /// <summary>
    /// The tile set of this board: the player's choice on it when there is one, else the set of its level
    /// among those unlocked so far (or the stored choice when the player always wants it). A stored name is
    /// only ever one of the board's own sets, and a set that does not load gives way to one that does.
    /// </summary>
    public TileSpritesSet? LoadTileSpriteSet()
    {
        var settings = CurrentGameSettings.instance;
        var held = settings is not null && IsAlive(settings.tileSpritesSet) ? settings.tileSpritesSet : null;
        TileSpritesSet? result;
        if (held is not null)
        {
            result = LoadTileSetResource(held.SceneObject.Name) ?? held;
        }
        else
        {
            var levelSet = TileSetNameForLevel(LevelManager.levelNo);
            result = levelSet is null ? null : LoadTileSetResource(TILE_SET_RESOURCE_PREFIX + levelSet);
            if (CurrentGameSettings.ENABLE_PERMANENT_TILE_SET_TOGGLE && LevelManager.GetInt(SaveManager.KEY_ONLY_USE_SELECTED_TILE_SET, 0) == 1)
            {
                var chosen = LevelManager.GetString(SaveManager.KEY_SELECTED_TILE_SET_NAME, "");
                if (IsKnownTileSetName(chosen) && LoadTileSetResource(TILE_SET_RESOURCE_PREFIX + chosen) is { } chosenSet)
                {
                    result = chosenSet;
                }
            }
            result ??= AnyLoadableTileSet(levelSet);
        }
        if (settings is not null)
        {
            settings.tileSpritesSet = result;
        }
        return result;
    }

    /// <summary>The number of the set board <paramref name="levelNumber"/> shows: boards cycle through the sets unlocked so far.</summary>
    public string? TileSetNameForLevel(int levelNumber)
    {
        if (tileSpriteSetsNames3.Count == 0)
        {
            return null;
        }
        var count = 1;
        for (var i = 0; i < tileSpriteSetsStartingLevelNumber.Count; i++)
        {
            if (levelNumber >= tileSpriteSetsStartingLevelNumber[i])
            {
                count = i + 1;
            }
        }
        var index = ((levelNumber - 1) % count + count) % count;
        if (index >= tileSpriteSetsNames3.Count)
        {
            index = 0;
        }
        return tileSpriteSetsNames3[index].ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>True only for the number of one of the board's own sets, written as the table writes it.</summary>
    public bool IsKnownTileSetName(string? name) =>
        !string.IsNullOrEmpty(name) && tileSpriteSetsNames3.Exists(n => n.ToString(CultureInfo.InvariantCulture) == name);

    public void OnTileSetSelected(string name)
    {
        swapTileSetButtonUsedCount++;
        if (swapTileSetButtonUsedCount == 1)
        {
            LevelManager.SetIntIfChanged(SaveManager.KEY_SWAP_TILE_SET_BUTTON_FOUND, 1);
            LevelManager.SaveSettingStoreIfNeedSaving();
        }
        if (!IsKnownTileSetName(name) || LoadTileSetResource(TILE_SET_RESOURCE_PREFIX + name) is not { } set)
        {
            Log.Warning("BoardScreenController::OnTileSetSelected no tile set \"" + name + "\"; the board keeps its set");
            return;
        }
        UseTileSet(set);
        LevelManager.SetString(SaveManager.KEY_SELECTED_TILE_SET_NAME, name);
        Invoke(nameof(ApplySelectedTileSet), 0.1f);
    }

    /// <summary>Re-faces every tile still on the board with the current set's pictures.</summary>
    public void ApplySelectedTileSet()
    {
        if (tileSpritesSet is null)
        {
            return;
        }
        foreach (var tile in mUnmatchedTileControllersArray)
        {
            tile.SetImageOffset(tileSpritesSet.paddingPixels);
            tile.setFaceValue(tile.mFaceValue, tile.mFaceValueFrameNumber, mAllowScalingOfFaceMovieClip, mAllowUpscaleTileFace,
                tileSpritesSet.GetSprite(tile.mFaceValueFrameNumber));
        }
        TellTutorialOfSelection(mSelectedTileController);
        if (OptionsBoard() is not null)
        {
            Invoke(nameof(HideOptionsBoard), 0.3f);
        }
        Resources.UnloadUnusedAssets();
    }

    public void OpenOrCloseTileSetPanel()
    {
        if (OptionsBoard() is not { } board)
        {
            return;
        }
        if (board.IsTileSetPanelVisible())
        {
            board.HideTileSetPanel();
        }
        else
        {
            board.ShowTileSetPanel();
        }
    }

    public void OnSwapTileSetButtonClicked() => OpenOrCloseTileSetPanel();

    /// <summary>Switches to the set after the current one in the table (after the last, the first) and re-faces the tiles.</summary>
    public void CycleTileSet()
    {
        if (tileSpriteSetsNames3.Count == 0)
        {
            return;
        }
        var current = tileSpritesSet?.SceneObject.Name ?? "";
        var index = tileSpriteSetsNames3.FindIndex(n => TILE_SET_RESOURCE_PREFIX + n.ToString(CultureInfo.InvariantCulture) == current);
        var next = tileSpriteSetsNames3[(index + 1) % tileSpriteSetsNames3.Count].ToString(CultureInfo.InvariantCulture);
        if (LoadTileSetResource(TILE_SET_RESOURCE_PREFIX + next) is not { } set)
        {
            return;
        }
        UseTileSet(set);
        ApplySelectedTileSet();
    }

    public void UseAltBreakingSound(bool value) => useAltMatchSound = value;

    public void UseAltNoMoreMovesSound(bool value) => useAltNoMoreMovesSound = value;

    // The board's set is also the settings' one, so a restart of this board keeps it.
    private void UseTileSet(TileSpritesSet set)
    {
        tileSpritesSet = set;
        if (CurrentGameSettings.instance is { } settings)
        {
            settings.tileSpritesSet = set;
        }
        mAllowUpscaleTileFace = set.allowUpscaleTileFace;
    }

    // A set with no face pictures would leave the board blank, so it counts as not loaded.
    private static TileSpritesSet? LoadTileSetResource(string resourceName)
    {
        var set = Resources.Load<TileSpritesSet>(resourceName);
        return set is not null && set.sprites.Exists(s => s is not null) ? set : null;
    }

    private TileSpritesSet? AnyLoadableTileSet(string? failedName)
    {
        foreach (var number in tileSpriteSetsNames3)
        {
            var name = number.ToString(CultureInfo.InvariantCulture);
            if (name != failedName && LoadTileSetResource(TILE_SET_RESOURCE_PREFIX + name) is { } set)
            {
                Log.Warning("BoardScreenController::LoadTileSpriteSet tile set \"" + failedName + "\" did not load; showing \"" + name + "\"");
                return set;
            }
        }
        return IsAlive(tileSpritesSet) ? tileSpritesSet : null;
    }

    private void UnselectBlockedSelection()
    {
        if (mSelectedTileController is { } selected && !canTileBeMoved(selected))
        {
            unselectAllTiles();
        }
    }

    private IEnumerable<TileController2D> AllSpriteTiles() => mAllTileControllersArray.OfType<TileController2D>();

    private static void StoreAndApply(string key, object value, Action apply)
    {
        if (value is not IConvertible convertible)
        {
            return;
        }
        LevelManager.SetFloat(key, Math.Clamp(convertible.ToSingle(CultureInfo.InvariantCulture), 0f, 100f));
        apply();
    }
}
