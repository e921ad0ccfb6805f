using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.Ads;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Online;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.LevelSelect;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens;

/// <summary>
/// The options board of the title, the level selection and the board: volumes, switches, the saturation and
/// tile-set panels, restart and quit, reset, consent, backup, the jukebox and the sign-up page. It adapts to its
/// scene once, at creation: over a board it offers the board's controls, elsewhere it hides them. Almost every
/// control stores one key of the store; what a key changes in play belongs to the board screen.
/// </summary>
public class OptionsBoardController : SectionController
{
    public const string SignUpPath = "/qlv/signup/signup.php?os=";
    private const float DefaultSaturation = 50f;

    public bool isDuringGame;
    public LoopingSoundPlayback? soundLooper;
    public RandomDelaySoundPlayback? randomDelaySoundPlayback;
    public SceneObject? undoButton;
    public MoreStatToggleButton? moreStatToggle;
    public ToggleButton? autoAlternateTileSetToggle;
    public SliderBar? soundVolumeSlider;
    public SliderBar? musicVolumeSlider;
    public SliderBar? saturationSlider;
    public SliderBar? stoneSaturationSlider;
    public SliderBar? bgrSaturationSlider;
    public SceneObject? moreStatDialog;
    public SceneObject? tileSetPanel;
    public SceneObject? pleaseWaitDialog;
    public SceneObject? backgroundPlane;
    public SceneObject? saturationPanel;
    public SceneObject? gdprButton;
    public SceneObject?[] objectsToHideDuringSaturationAdjustment = [];
    public Text? levelNumberText;
    public SceneObject? closeButton;
    public SceneObject? restartButton;
    public SceneObject? quitButton;
    public SceneObject? mailingListButton;

    private bool mHasLevelNumber;

    // Hidden until shown; a board that starts inactive is created at its first show, after it was asked to show.
    public OptionsBoardController() => isVisible = false;

    private BoardScreenController? Board => SceneObject.FindObjectOfType<BoardScreenController>();

    public override void OnCreated()
    {
        base.OnCreated();
        // Over a board the undo item is the board screen's own undo button.
        undoButton ??= SceneObject.FindChild("UndoMove") ?? Descendant<RectTransform>("UndoLastMoveButton")?.SceneObject;
        soundVolumeSlider ??= Descendant<SliderBar>("SoundVolume");
        musicVolumeSlider ??= Descendant<SliderBar>("MusicVolume");
        saturationSlider ??= Descendant<SliderBar>("Saturation");
        pleaseWaitDialog ??= SceneObject.FindChild("PleaseWaitDialog");
        tileSetPanel ??= SceneObject.FindChild("TileSetPanel");
        saturationPanel ??= SceneObject.FindChild("SaturationPanel");
        levelNumberText ??= Descendant<Text>("LevelText");
        mailingListButton ??= Descendant<RectTransform>("MailingListButton")?.SceneObject;
        isDuringGame = Board is not null;
        if (isDuringGame)
        {
            AdaptToBoard();
        }
        else
        {
            AdaptToMenu();
        }
        HideTileSetPanel();
    }

    private void AdaptToBoard()
    {
        SetActive("ResetGame", false);
        SetActive("GDPRButton", false);
        SetSwitch("BackgroundSoundsToggle", LevelManager.GetInt(SaveManager.KEY_BACKGROUND_SOUNDS, 1) == 1);
        SetSwitch("AltBreakingSoundToggle", LevelManager.GetInt(SaveManager.KEY_ALT_BREAKING_SOUND, 0) == 1);
        SetSwitch("RandomizeRestartToggle", LevelManager.GetInt(SaveManager.KEY_RANDOMIZE_ON_RESTART, 1) == 1);
        if (autoAlternateTileSetToggle is not null)
        {
            autoAlternateTileSetToggle.SceneObject.SetActive(CurrentGameSettings.ENABLE_PERMANENT_TILE_SET_TOGGLE);
            SetSwitch(autoAlternateTileSetToggle, LevelManager.GetInt(SaveManager.KEY_ONLY_USE_SELECTED_TILE_SET, 0) != 1);
        }
        soundLooper ??= SceneObject.FindObjectOfType<LoopingSoundPlayback>();
        randomDelaySoundPlayback ??= SceneObject.FindObjectOfType<RandomDelaySoundPlayback>();
        moreStatToggle?.SceneObject.SetActive(false);
        // A board that starts inactive is created at its first show, after the board screen gave it its number.
        if (levelNumberText is not null && !mHasLevelNumber)
        {
            levelNumberText.Value = "";
        }
    }

    private void AdaptToMenu()
    {
        foreach (var name in (string[])["RestartButton", "QuitButton", "BackgroundSoundsToggle", "AltBreakingSoundToggle", "RandomizeRestartToggle", "AutoAlternateTileSetToggle", "ParticlesToggle"])
        {
            SetActive(name, false);
        }
        undoButton?.SetActive(false);
        if (CurrentGameSettings.ENABLE_PERMANENT_TILE_SET_TOGGLE)
        {
            autoAlternateTileSetToggle?.SceneObject.SetActive(true);
        }
        // Stored in every scene, so shown from the store in every scene.
        SetSwitch(autoAlternateTileSetToggle, LevelManager.GetInt(SaveManager.KEY_ONLY_USE_SELECTED_TILE_SET, 0) != 1);
        SetActive("SwapTileSet", false);
        levelNumberText?.SceneObject.SetActive(false);
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        AdjustPosition();
    }

    public override void OnEveryFrame()
    {
        if (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight)
        {
            AdjustPosition();
        }
    }

    public void AdjustPosition()
    {
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
        FitPanel();
    }

    /// <summary>The framed panel shrunk to fit on a screen too low for it; at full size on any other.</summary>
    public RectTransform? fitPanel;

    /// <summary>The share of the screen's width the panel may take.</summary>
    public const float FitWidthShare = 0.96f;

    /// <summary>The share of the screen's height the panel may take: by default its foot stays above the strip where toasts show.</summary>
    public float fitHeightShare = 0.8f;

    private void FitPanel()
    {
        if ((fitPanel ?? slidePanel) is not { } panel || panel.GetComponentInParent<Canvas>()?.RootCanvas is not { } canvas || canvas.ScaleFactor <= 0f)
        {
            return;
        }
        var room = new System.Numerics.Vector2(Screen.Width * FitWidthShare, Screen.Height * fitHeightShare) / canvas.ScaleFactor;
        var scale = MathF.Min(1f, MathF.Min(room.X / panel.SizeDelta.X, room.Y / panel.SizeDelta.Y));
        panel.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }

    /// <summary>The framed panel that slides up from below the screen to its middle when shown, and back down when hidden; none shows and hides in place.</summary>
    public RectTransform? slidePanel;

    public const float ShowSeconds = 1.0f;
    public const float HideSeconds = 0.5f;

    private Tween? _slide;

    /// <summary>The panel is on its way in or out.</summary>
    public bool IsSliding => _slide is not null;

    /// <summary>Opens with every panel closed, a settings board it holds among them, and the sliders at the current volumes.</summary>
    public override void Show()
    {
        var wasShown = isVisible && SceneObject.ActiveSelf;
        isVisible = true;
        isFirstAction = false;
        SceneObject.SetActive(true);
        FitPanel();
        if (!wasShown)
        {
            SlidePanel(Below(), 0f, ShowSeconds, null);
        }
        Keys?.Enabled = true;
        closeButton?.SetActive(true);
        quitButton?.SetActive(true);
        restartButton?.SetActive(true);
        levelNumberText?.SceneObject.SetActive(true);
        HideTileSetPanel();
        foreach (var panel in GetComponentsInChildren<TileSettingsBoardController>(includeInactive: true))
        {
            panel.SceneObject.SetActive(false);
        }
        CloseSaturationPanel();
        if (Board is { } board)
        {
            undoButton?.SetActive(board.CanUndo());
            mailingListButton?.SetActive(false);
        }
        else
        {
            mailingListButton?.SetActive(CurrentGameSettings.showMailingListButton);
        }
        moreStatToggle?.SceneObject.SetActive(SceneObject.FindObjectOfType<DynamicLevelSelectScreenController>() is not null);
        soundVolumeSlider?.SetValue((int)((SoundFxManager.GetInstance()?.globalVolume ?? 1f) * 100f));
        musicVolumeSlider?.SetValue((int)((MusicManager.GetInstance()?.globalVolume ?? 1f) * 100f));
    }

    public override void Hide()
    {
        if (GDPRDialogController.Instance is not null)
        {
            GDPRDialogController.StaticInitiateSelfDestruct();
        }
        var wasShown = isVisible && SceneObject.ActiveSelf;
        isVisible = false;
        isFirstAction = false;
        HideTileSetPanel();
        if (!wasShown || slidePanel is null)
        {
            StopSlide();
            SceneObject.SetActive(false);
            return;
        }
        // Leaving, the board's keys rest as they were, as if it had gone at once: opened again, its focus is where it was.
        Keys?.Enabled = false;
        SlidePanel(slidePanel.AnchoredPosition.Y, Below(), HideSeconds, () =>
        {
            if (!isVisible)
            {
                SceneObject.SetActive(false);
                Keys?.Enabled = true;
            }
        });
    }

    private DialogKeys? Keys => GetComponent<DialogKeys>();

    // Far enough down that the whole panel is below the screen's lower edge.
    private float Below() => -((GetComponent<RectTransform>()?.Size.Y ?? 0f) + (slidePanel?.Size.Y ?? 0f)) / 2f;

    private void SlidePanel(float from, float to, float seconds, Action? done)
    {
        StopSlide();
        if (slidePanel is not { } panel)
        {
            return;
        }
        panel.AnchoredPosition = panel.AnchoredPosition with { Y = from };
        // In real time: a paused board must not hold the board half way.
        _slide = Tween.Value(SceneObject, from, to, seconds)
            .SetEase(Ease.EaseOutExpo)
            .SetIgnoreTimeScale()
            .OnUpdate(y => panel.AnchoredPosition = panel.AnchoredPosition with { Y = y })
            .OnComplete(() =>
            {
                _slide = null;
                panel.AnchoredPosition = panel.AnchoredPosition with { Y = to };
                done?.Invoke();
            });
    }

    private void StopSlide()
    {
        _slide?.Cancel();
        _slide = null;
    }

    /// <summary>While the please-wait cover, a counted dialog or the consent dialog is up, presses do nothing.</summary>
    public override void HandleButtonClick(GenericButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (IsPleaseWaitDialogShown() || UIEvents.visibleDialogCount > 0 || GDPRDialogController.Instance is not null)
        {
            return;
        }
        base.HandleButtonClick(button);
        var on = button is ToggleButton { isOn: true };
        switch (button.Name)
        {
            case "AudioOptionsButton":
                OpenAudioOptions();
                break;
            case "MailingListButton":
                OpenMailingListPage();
                break;
            case "SaturationButton":
                OpenSaturationPanel();
                break;
            case "CloseSaturationPanelButton":
                CloseSaturationPanel();
                break;
            case "BackgroundSoundsToggle":
                LevelManager.SetInt(SaveManager.KEY_BACKGROUND_SOUNDS, on ? 1 : 0);
                HandleBackgroundSoundsToggle(on);
                break;
            case "RandomizeRestartToggle":
                LevelManager.SetInt(SaveManager.KEY_RANDOMIZE_ON_RESTART, on ? 1 : 0);
                HandleRandomzeOnRestartToggle(on);
                break;
            case "AutoAlternateTileSetToggle":
                LevelManager.SetInt(SaveManager.KEY_ONLY_USE_SELECTED_TILE_SET, on ? 0 : 1);
                HandleOnlyUseSelectedTileSet(on);
                break;
            case "ParticlesToggle":
                LevelManager.SetInt(SaveManager.KEY_PARTICLES_IS_ON, on ? 1 : 0);
                Board?.UpdatePariclesVisibilityFromPref();
                break;
            case "DynamicScalingToggle":
                Board?.SetDynamicScalingPreference(on);
                break;
            case "ShowNumOfRemainingTilesToggle":
                Board?.SetShowNumberOfRemainingTiles(on);
                break;
            case "AltBreakingSoundToggle":
                LevelManager.SetInt(SaveManager.KEY_ALT_BREAKING_SOUND, on ? 1 : 0);
                HandleDestructionSoundToggle(on);
                break;
            case "QuitButton":
            case "RestartButton":
                if (Board is { } board)
                {
                    ShowPleaseWaitDialog();
                    board.HandleButtonClick(button);
                }
                break;
            case "ResetGameButton":
                SceneObject.FindObjectOfType<UIEvents>()?.ShowResetGameConfirmDialog();
                break;
            case "GDPRButton":
                SceneObject.FindObjectOfType<ScreenController>()?.HideBannerAd();
                GDPRDialogController.CreateInstance(true, true);
                break;
            case "BackupAndRestoreButton":
                LoadingScreenController.nextSceneName = SceneNames.Backup;
                SceneManager.LoadScene(SceneNames.Loading);
                break;
        }
        if (button is MoreStatToggleButton || ReferenceEquals(button, moreStatToggle))
        {
            if (moreStatDialog?.GetComponent<GenericDialogController>() is { } explanation && on)
            {
                explanation.Show(true, false);
            }
        }
        if (button is TileSetButton chosen && CurrentGameSettings.instance is { } settings)
        {
            settings.tileSpritesSet = chosen.tileSpritesSet;
            settings.tileSpriteSetButtonName = chosen.Name;
            settings.Save();
            foreach (var other in SceneObject.FindObjectsOfType<TileSetButton>())
            {
                if (!ReferenceEquals(other, chosen))
                {
                    other.HideSelectedState();
                }
            }
        }
    }

    public void HandleRandomzeOnRestartToggle(bool enable) => CurrentGameSettings.randomizeOnRestart = enable;

    /// <summary>Off stops every sound at once; the ambient players follow the switch.</summary>
    public void HandleBackgroundSoundsToggle(bool enable) =>
        AmbientSounds.Switch(enable, randomDelaySoundPlayback, soundLooper, chimeAtOnce: false);

    public void HandleDestructionSoundToggle(bool enable)
    {
        if (Board is { } board)
        {
            board.useAltMatchSound = enable;
        }
    }

    public void DeselectAllTileSets()
    {
        foreach (var button in SceneObject.FindObjectsOfType<TileSetButton>())
        {
            button.HideSelectedState();
        }
    }

    public void ShowPleaseWaitDialog() => pleaseWaitDialog?.SetActive(true);

    public void HidePleaseWaitDialog() => pleaseWaitDialog?.SetActive(false);

    public bool IsPleaseWaitDialogShown() => pleaseWaitDialog is { ActiveSelf: true };

    public void SetLevelNumber(int levelNumber)
    {
        mHasLevelNumber = true;
        levelNumberText ??= Descendant<Text>("LevelText");
        if (levelNumberText is not null)
        {
            levelNumberText.Value = "Playing board# " + levelNumber;
        }
    }

    public bool IsTileSetPanelVisible() => tileSetPanel is { ActiveSelf: true };

    /// <summary>True while a panel opened from the board (the tile sets, the background chooser, the saturation panel) shows over it.</summary>
    public bool IsPanelShown() =>
        IsTileSetPanelVisible() || saturationPanel is { ActiveSelf: true }
        || GetComponentsInChildren<TileSettingsBoardController>().Any(panel => panel.SceneObject.ActiveInHierarchy);

    public void ShowTileSetPanel()
    {
        if (tileSetPanel is null)
        {
            return;
        }
        closeButton?.SetActive(false);
        quitButton?.SetActive(false);
        restartButton?.SetActive(false);
        levelNumberText?.SceneObject.SetActive(false);
        tileSetPanel.SetActive(true);
        SelectActiveTileSet();
    }

    public void HideTileSetPanel()
    {
        tileSetPanel?.SetActive(false);
        pleaseWaitDialog?.SetActive(false);
    }

    /// <summary>Marks the button of the set the board shows; the settings' set wins, the board's own set stands in when they hold none.</summary>
    public void SelectActiveTileSet()
    {
        var active = ActiveTileSetName();
        Log.Debug("activeSpriteSetName=" + active, this);
        foreach (var button in SceneObject.FindObjectsOfType<TileSetButton>())
        {
            if (ShortName(button.Name, TileSetButton.NAME_PREFIX) == active)
            {
                button.ShowSelectedState();
            }
            else
            {
                button.HideSelectedState();
            }
        }
        HandleOnlyUseSelectedTileSet(true);
    }

    /// <summary>The set in use becomes the one kept when the set no longer changes with the board.</summary>
    public void HandleOnlyUseSelectedTileSet(bool ignored)
    {
        var active = ActiveTileSetName();
        CurrentGameSettings.permanentTileSpriteSetName = active;
        LevelManager.SetString(SaveManager.KEY_SELECTED_TILE_SET_NAME, active);
        Log.Debug("permanentTileSpriteSetName=" + active, this);
    }

    public void OnSaturationThumbPressed() => OpenSaturationPanel();

    public void OnSaturationThumbReleased()
    {
    }

    /// <summary>Over a board the sliders show the stored values, clamped; elsewhere there are no colours to adjust and they hide.</summary>
    public void OpenSaturationPanel()
    {
        var board = Board;
        board?.BeginAdjustingSaturation();
        backgroundPlane?.SetActive(false);
        SetAll(objectsToHideDuringSaturationAdjustment, false);
        saturationPanel?.SetActive(true);
        ShowStored(saturationSlider, SaveManager.KEY_SATURATION, board is not null);
        ShowStored(stoneSaturationSlider, SaveManager.KEY_STONE_SATURATION, board is not null);
        ShowStored(bgrSaturationSlider, SaveManager.KEY_BGR_SATURATION, board is not null);
        var panel = saturationPanel ?? SceneObject;
        SetSwitch(Descendant<ToggleButton>(panel, "ParticlesToggle"), LevelManager.GetInt(SaveManager.KEY_PARTICLES_IS_ON, 1) == 1);
        SetSwitch(Descendant<ToggleButton>(panel, "DynamicScalingToggle"), LevelManager.GetInt(SaveManager.KEY_DYNAMIC_SCALING_IS_ON, 0) == 1);
        SetSwitch(Descendant<ToggleButton>(panel, "ShowNumOfRemainingTilesToggle"), LevelManager.GetInt(SaveManager.KEY_SHOULD_SHOW_NUMBER_OF_REMAINING_TILES, 0) == 1);
    }

    public void CloseSaturationPanel()
    {
        backgroundPlane?.SetActive(true);
        SetAll(objectsToHideDuringSaturationAdjustment, true);
        saturationPanel?.SetActive(false);
    }

    /// <summary>The jukebox: the board's own over a board; elsewhere the screen that answers the message opens one.</summary>
    public void OpenAudioOptions()
    {
        SetAll(objectsToHideDuringSaturationAdjustment, false);
        if (Board is { } board)
        {
            board.ShowMusicJukebox();
        }
        else
        {
            Engine?.BroadcastToAll("ShowMusicJukebox", 1);
        }
    }

    public void OpenMailingListPage()
    {
        SceneObject.FindObjectOfType<ScreenController>()?.HideBannerAd();
        var r = Engine?.Random.Range(100, 1000) ?? 100;
        var os = Util.IsKindle() ? "amazon" : "android";
        PolicyLink.OpenURL(ServerSettings.GAME_SERVER + SignUpPath + os + "&r=" + r.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A stored saturation outside 0..100 shows at the nearest end; a missing one at the middle.</summary>
    public static int StoredSaturation(string key) => (int)Math.Clamp(LevelManager.GetFloat(key, DefaultSaturation), 0f, 100f);

    private static void ShowStored(SliderBar? slider, string key, bool overBoard)
    {
        if (slider is null)
        {
            return;
        }
        slider.SceneObject.SetActive(overBoard);
        if (overBoard)
        {
            slider.SetValue(StoredSaturation(key));
        }
    }

    private string ActiveTileSetName()
    {
        var set = CurrentGameSettings.instance?.tileSpritesSet ?? Board?.tileSpritesSet;
        return ShortName(set?.SceneObject.Name ?? "", BoardScreenController.TILE_SET_RESOURCE_PREFIX);
    }

    private T? Descendant<T>(string name) where T : Component => Descendant<T>(SceneObject, name);

    private static T? Descendant<T>(SceneObject root, string name) where T : Component =>
        root.GetComponentsInChildren<T>(includeInactive: true).FirstOrDefault(c => c.SceneObject.Name == name);

    private void SetActive(string child, bool active) => SceneObject.FindChild(child)?.SetActive(active);

    private void SetSwitch(string child, bool on) => SetSwitch(Descendant<ToggleButton>(child), on);

    // Shows a stored choice and stores nothing; a switch not yet started takes it up on its first frame.
    private static void SetSwitch(ToggleButton? toggle, bool on)
    {
        if (toggle is null)
        {
            return;
        }
        toggle.isOn = on;
        toggle.onState?.SetActive(on);
        toggle.offState?.SetActive(!on);
    }

    private static void SetAll(SceneObject?[] objects, bool active)
    {
        foreach (var obj in objects)
        {
            obj?.SetActive(active);
        }
    }

    private static string ShortName(string name, string prefix) =>
        (name.StartsWith(prefix, StringComparison.Ordinal) ? name[prefix.Length..] : name).Trim();
}
