using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.App.Tests.Online;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Platform;
using Mahjong.Game.Ads;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Online;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens;
using Mahjong.Game.Screens.Achievements;
using Mahjong.Game.Screens.Backup;
using Mahjong.Game.Screens.LevelSelect;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.UI;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>
/// A player's whole way through the served game on the page, from an empty data folder: consent, the title, the
/// first board won, the next board stuck and answered with a shuffle, the level selection, the achievements, the
/// options, a backup on the local game server, and its restore on another empty data folder showing the same
/// progress. Once by pointer, once by the keys alone (a remote's arrows, Return and back), each a class of its own
/// so that the two long ways run side by side.
/// </summary>
public abstract class PlayThroughPageTests(BrowserFixture fixture)
{
    private static readonly string Shots = ShotFolder.For(nameof(PlayThroughPageTests));

    protected async Task PlayThroughAsync(bool byKeys)
    {
        await using var server = await TestGameServer.StartAsync();
        string id;
        string[] shown;
        await using (var player = await Player.StartAsync(fixture, server, byKeys, Path.Combine(Shots, byKeys ? "keys" : "pointer")))
        {
            await player.ConsentAsync();
            await player.AtTitleAsync();
            await player.PressAsync("PlayButton");

            // A first-time player's play opens the first board; won, its next-board button leads on.
            await player.BoardAsync(1);
            await player.WinAsync();
            await player.ShootAsync("won", frames: 40);
            await player.PressAsync(EndLevelDialogController.NextBoardButtonName);

            // The next board played into a corner: no free pair left, and the shuffle offered.
            await player.BoardAsync(2);
            await player.PlayAsync(await player.QueryAsync(e => Moves.ToStuck(Board(e)!)));
            await player.WaitUntilAsync(e => Board(e)!.noMoreMovesPopup is { } d && d.IsVisible() && d.shuffleButton!.ActiveInHierarchy
                && !Tween.IsTweening(d.SceneObject), what: "the no-more-moves dialog offering a shuffle");
            await player.ShootAsync("stuck", frames: 40);
            var shuffles = await player.QueryAsync(e => Board(e)!.isShuffleUsedCount);
            await player.PressAsync(NoMoreMovesDialog.ShuffleButtonName);
            await player.WaitUntilAsync(e => Board(e) is { } b && b.isShuffleUsedCount == shuffles + 1 && !b.noMoreMovesPopup!.IsVisible()
                && b.isThereAnyMoreMove() && !b.IsBuildingBoard() && !b.mIsAnimatingBoardEntry, what: "the shuffled board");

            await ChooseOptionsAsync(player);

            // The shuffled board won; its boards button leads back to the level selection.
            await player.WinAsync();
            await player.PressAsync("LevelsButton");
            shown = await player.LevelSelectionAsync("level-selection", [1, 2]);
            await player.HomeFromLevelSelectionAsync();

            await player.PressAsync("AchievementsIcon");
            await player.WaitUntilAsync(e => Achievements(e) is { } a && a.list.Count > 0 && !a.loader!.ActiveSelf && MahjongAchievement.isCacheLoaded
                && a.list.All(r => !r.achievement!.IsRoutineRunning(nameof(MahjongAchievement.AnimateProgressBar))), 40, what: "the achievements at rest");
            Assert.True(await player.QueryAsync(e => Achievements(e)!.list.Single(r => r.achievement!.id == "a_finish1").medal!.ActiveSelf), "the first board's medal");
            await player.ShootAsync("achievements", (e, w, h) => Achievements(e) is { } a && a.lastScreenWidth == w && a.lastScreenHeight == h);
            await player.BackAsync(AchievementsScreenController.ExitButtonName);
            await player.AtTitleAsync(shoot: false);

            id = await player.BackUpAsync();
        }

        // Another empty data folder: the first start again, then the restore by the identifier typed on the page.
        await using (var fresh = await Player.StartAsync(fixture, server, byKeys, Path.Combine(Shots, byKeys ? "keys" : "pointer"), "fresh-"))
        {
            await fresh.ConsentAsync(shoot: false);
            await fresh.AtTitleAsync(shoot: false);
            Assert.Equal(0, await fresh.QueryAsync(_ => LevelManager.GetNumOfBoardsCompleted()));
            await fresh.RestoreAsync(id);
            await fresh.AtTitleAsync(shoot: false);
            await fresh.PressAsync("PlayButton");
            Assert.Equal(shown, await fresh.LevelSelectionAsync("restored-level-selection", [1, 2], shootPacks: false));
        }
    }

    /// <summary>
    /// The options a player sets during a board, on the options board as the board screen shows it: the sounds'
    /// volume, a tile set, a background, the background's saturation on the colours panel and a track of the
    /// jukebox; closed again over the board.
    /// </summary>
    private static async Task ChooseOptionsAsync(Player player)
    {
        await OpenAsync();

        // The sounds' volume: a key step down, or a press three tenths along the slider.
        var volume = await player.QueryAsync(e => (int)MathF.Round(SoundFxManager.GetInstance()!.globalVolume * 100f));
        await player.SlideAsync("SoundVolume", -1, 0.3f);
        var (lowest, highest) = player.ByKeys ? (Math.Max(0, volume - 10), Math.Max(0, volume - 10)) : (25, 35);
        await player.WaitUntilAsync(e => LevelManager.GetFloat(SaveManager.KEY_SOUND_VOLUME, -1f) * 100f is var stored && stored >= lowest - 0.01f && stored <= highest + 0.01f
            && SoundFxManager.GetInstance()!.globalVolume == LevelManager.GetFloat(SaveManager.KEY_SOUND_VOLUME, -1f), what: $"a sounds' volume from {lowest} to {highest} stored and heard");
        await player.ShootAsync("options", frames: 40);

        // Another tile set than the board's.
        var set = await player.QueryAsync(e => Board(e)!.tileSpritesSet!.SceneObject.Name.EndsWith('4') ? "3" : "4");
        await player.PressAsync("SwapTileSetButton");
        await player.WaitUntilAsync(e => ChoiceShown<TileSetButton>(e), what: "the tile sets, the board's marked");
        await player.ShootAsync("tile-sets", frames: 20);
        await player.PressAsync(TileSetButton.NAME_PREFIX + set);
        await player.WaitUntilAsync(e => Board(e) is { } b && b.tileSpritesSet!.SceneObject.Name == BoardScreenController.TILE_SET_RESOURCE_PREFIX + set
            && !b.optionsDialogController!.IsVisible(), 20, what: $"tile set {set} on the board");
        Assert.Equal(set, await player.QueryAsync(_ => LevelManager.GetString(SaveManager.KEY_SELECTED_TILE_SET_NAME, "", false)));

        await OpenAsync();
        await player.PressAsync("BackgroundsButton");
        // Before any choice the board shows a random background, and the chooser marks the stored default, the first.
        await player.WaitUntilAsync(e => ChoicesAtRest<BackgroundButton>(e)
            && e.FindComponents<BackgroundButton>().Where(b => b.selectedStateLayer is { ActiveSelf: true }).Select(b => b.Name).SequenceEqual(["BackgroundButton1"]),
            what: "the backgrounds, the first marked");
        await player.PressAsync("BackgroundButton7");
        await player.WaitUntilAsync(_ => Preferences.GetString(CurrentGameSettings.KEY_BACKGROUND_TEXTURE_BUTTON_NAME) == "BackgroundButton7", what: "the seventh background stored");
        await player.ShootAsync("backgrounds", frames: 20);
        await player.BackAsync(TileChoicePanels.CloseBackgroundsName);
        await player.WaitUntilAsync(e => !Board(e)!.optionsDialogController!.SceneObject.FindChild(TileChoicePanels.BackgroundChooserName)!.ActiveSelf);

        // The background's saturation on the colours panel: a key step up, or a press eight tenths along its slider;
        // every backdrop plane takes it.
        await player.PressAsync("SaturationButton");
        await player.WaitUntilAsync(e => Board(e)!.optionsDialogController!.saturationPanel is { ActiveInHierarchy: true }, what: "the colours panel");
        var saturation = await player.QueryAsync(e => (int)MathF.Round(Board(e)!.optionsDialogController!.bgrSaturationSlider!.value));
        await player.SlideAsync("BgrSaturation", 1, 0.8f);
        var (low, high) = player.ByKeys ? (Math.Min(100, saturation + 10), Math.Min(100, saturation + 10)) : (75, 85);
        await player.WaitUntilAsync(e => LevelManager.GetFloat(SaveManager.KEY_BGR_SATURATION, -1f) is var stored && stored >= low && stored <= high
            && e.FindComponents<BackgroundPlane>().Any() && e.FindComponents<BackgroundPlane>().All(p => p.targetTweenValue == stored),
            what: $"a background saturation from {low} to {high} stored and on the backdrop");
        await player.ShootAsync("colours", frames: 20);
        await player.BackAsync("CloseSaturationPanelButton");
        await player.WaitUntilAsync(e => Board(e)!.optionsDialogController is { } o && o.IsVisible() && o.saturationPanel is { ActiveSelf: false }, what: "the options board again");

        await player.PressAsync("AudioOptionsButton");
        // It slides in past its place and back: a press before it stops can land beside the button.
        await player.WaitUntilAsync(e => Jukebox(e) is { } j && j.IsVisible() && !Tween.IsTweening(j.SceneObject) && ChoicesAtRest<MusicJukeboxButton>(e),
            what: "the jukebox at rest");
        await player.PressAsync("MusicJukeboxButton3");
        await player.WaitUntilAsync(_ => LevelManager.GetInt(MusicJukebox.MusicKeyFor(SceneManager.ActiveSceneName), 1) == 3, what: "the third track stored");
        await player.Page.Keyboard.PressAsync("Escape");
        await player.WaitUntilAsync(e => !Jukebox(e)!.IsVisible() && !Board(e)!.optionsDialogController!.IsVisible() && Board(e)!.TakesBoardKeys(),
            what: "the board again");

        // By the bar's options button, or the board's back key.
        async Task OpenAsync()
        {
            await player.BackAsync("OptionsButton");
            await player.WaitUntilAsync(e => Board(e)!.optionsDialogController is { } o && o.IsVisible() && !Tween.IsTweening(o.SceneObject), what: "the options board");
        }
    }

    /// <summary>A panel of choices at rest, the one in use marked.</summary>
    private static bool ChoiceShown<T>(EngineRuntime engine) where T : SelectableButton =>
        engine.FindComponents<T>().Any(b => b.SceneObject.ActiveInHierarchy && b.selectedStateLayer is { ActiveSelf: true }) && ChoicesAtRest<T>(engine);

    private static AchievementsScreenController? Achievements(EngineRuntime engine) => engine.FindComponents<AchievementsScreenController>().SingleOrDefault();

    private static MusicJukebox? Jukebox(EngineRuntime engine) => engine.FindComponents<MusicJukebox>(includeInactive: true).SingleOrDefault();

    /// <summary>One player on one data folder: the served game from its first scene, a page on it, and how the player presses.</summary>
    private sealed class Player : IAsyncDisposable
    {
        private readonly IBrowserContext _context;
        private readonly string _shots;
        private readonly string _prefix;

        private Player(TestDisplay display, IBrowserContext context, IPage page, bool byKeys, string shots, string prefix)
        {
            Display = display;
            _context = context;
            Page = page;
            ByKeys = byKeys;
            _shots = shots;
            _prefix = prefix;
        }

        public TestDisplay Display { get; }

        public IPage Page { get; }

        public bool ByKeys { get; }

        /// <summary>
        /// The game as served, on an empty data folder, its game server the local one. A pointer player meets the
        /// platform's consent form; a keys player the game's own consent pages, which take keys.
        /// </summary>
        internal static async Task<Player> StartAsync(BrowserFixture browser, TestGameServer server, bool byKeys, string shots, string prefix = "")
        {
            Directory.CreateDirectory(shots);
            var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
            {
                using (engine.MakeCurrent())
                {
                    ServerSettings.GAME_SERVER = server.BaseUrl;
                    if (byKeys)
                    {
                        Preferences.SetInt(AdMobCMPManager.PREF_KEY_CMP_SHOW_OLD_GDPR_DIALOG, 1);
                    }
                }
                var consent = ConsentService.For(engine).Settings;
                consent.InConsentRegion = true;
                consent.FormSeconds = 3600f;
                Program.SetUp(engine);
            });
            try
            {
                var context = await browser.NewContextAsync(1280, 720);
                var page = await ConnectedPage.OpenAsync(context, display.Address);
                return new Player(display, context, page, byKeys, shots, prefix);
            }
            catch
            {
                await display.DisposeAsync();
                throw;
            }
        }

        public Task<T> QueryAsync<T>(Func<EngineRuntime, T> read) => Display.QueryAsync(read);

        public Task WaitUntilAsync(Func<EngineRuntime, bool> condition, double seconds = 10, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string what = "") =>
            Display.WaitUntilAsync(condition, seconds, describe: e => "on " + e.Scenes.ActiveSceneName + ", marked " + (MarkedButton(e) ?? "nothing"), what: what);

        /// <summary>The page at the three sizes, each once laid out for it (the screen size by default) and settled.</summary>
        public Task ShootAsync(string what, Func<EngineRuntime, int, int, bool>? laidOut = null, int frames = 20) =>
            ShootAtThreeSizesAsync(Page, Display, (w, h) => $"{_shots}/{_prefix}{what}-{w}x{h}.png",
                laidOut ?? ((e, w, h) => e.Screen.Width == w && e.Screen.Height == h && (Board(e) is not { } b || (b.lastScreenWidth == w && b.lastScreenHeight == h))), frames);

        /// <summary>Presses the shown button of that name: a click where the page shows it, or the arrows to it and Return.</summary>
        public async Task PressAsync(string name)
        {
            if (ByKeys)
            {
                await KeyFocusAsync(name);
                await Page.Keyboard.PressAsync("Enter");
            }
            else
            {
                await ClickAsync(Page, Display, name);
            }
        }

        /// <summary>
        /// Moves the shown slider of that name: the arrows to it and <paramref name="steps"/> key steps (Right up,
        /// Left down), or a press that far <paramref name="along"/> its track.
        /// </summary>
        public async Task SlideAsync(string name, int steps, float along)
        {
            if (!ByKeys)
            {
                await ClickAlongAsync(Page, Display, name, along);
                return;
            }
            await KeyFocusAsync(name);
            for (var step = 0; step < Math.Abs(steps); step++)
            {
                var before = await QueryAsync(e => e.Time.FrameCount);
                await Page.Keyboard.PressAsync(steps > 0 ? "ArrowRight" : "ArrowLeft");
                await WaitUntilAsync(e => e.FindComponents<DialogKeys>().Any(d => d.keyFrame > before), what: "the slider's dialog to take the step");
            }
        }

        /// <summary>Leaves by the back key, or by pointer on the button of that name.</summary>
        public async Task BackAsync(string button)
        {
            if (ByKeys)
            {
                await Page.Keyboard.PressAsync("Escape");
            }
            else
            {
                await ClickAsync(Page, Display, button);
            }
        }

        /// <summary>Moves the focus mark with the arrows, each toward the button as the page shows it, until it rests on it.</summary>
        private async Task KeyFocusAsync(string name)
        {
            await WaitUntilAsync(e => e.FindComponents<DialogKeyButton>().Any(b => b.Name == name && b.IsUsable), what: $"a key button \"{name}\"");
            var seen = new List<string>();
            for (var step = 0; step < 16; step++)
            {
                // A key the engine still holds may repeat its move on a slow page: the mark is read once it is let go.
                await WaitUntilAsync(e => !e.Input.AnyKey, what: "the keys let go");
                var (marked, key) = await QueryAsync(e =>
                {
                    var from = MarkedButton(e);
                    if (from is null || from == name)
                    {
                        return (from, "ArrowDown");
                    }
                    var a = Centre(e, from);
                    var b = Centre(e, name);
                    // The row first, then along it: the keys go through a dialog's buttons row by row.
                    var d = b - a;
                    return (from, MathF.Abs(d.Y) > 8f ? (d.Y > 0 ? "ArrowDown" : "ArrowUp") : (d.X > 0 ? "ArrowRight" : "ArrowLeft"));
                });
                if (marked == name)
                {
                    return;
                }
                seen.Add($"{marked ?? "nothing"} {key}");
                await Page.Keyboard.PressAsync(key);
                await WaitUntilAsync(e => MarkedButton(e) != marked, 3, what: $"{key} to move the mark from {marked ?? "nothing"} toward {name}");
            }
            Assert.Fail($"the focus mark never reached {name}: {string.Join(", ", seen)}");
        }

        private static Vector2 Centre(EngineRuntime engine, string name)
        {
            var rect = engine.FindComponents<Engine.UI.RectTransform>().First(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy);
            var corners = new Vector3[4];
            rect.GetWorldCorners(corners);
            return OnPage(engine, (corners[0] + corners[2]) / 2f);
        }

        /// <summary>The first start's consent answered: the platform's form by pointer, the game's own pages by Return.</summary>
        public async Task ConsentAsync(bool shoot = true)
        {
            if (ByKeys)
            {
                await WaitUntilAsync(_ => GDPRDialogController.Instance?.gdprDialog1 is { IsShown: true }, 20, what: "the game's consent page");
                if (shoot)
                {
                    await ShootAsync("consent", frames: 20);
                }
                await Page.Keyboard.PressAsync("Enter");
                await WaitUntilAsync(_ => GDPRDialogController.Instance?.gdprDialog1?.SceneObject.GetComponentsInChildren<Engine.UI.Button>()
                    .Any(b => b.SceneObject.FindChild(GDPRDialogController.FocusMarkName) is { ActiveSelf: true }) == true, what: "the consent page's focus mark");
                await Page.Keyboard.PressAsync("Enter");
            }
            else
            {
                await WaitUntilAsync(_ => AdMobCMPManager.GetInstance() is { isPrompting: true }, 20, what: "the consent form");
                if (shoot)
                {
                    await ShootAsync("consent");
                }
                await ClickAsync(Page, Display, ConsentFormOverlay.ConsentButtonName);
            }
        }

        /// <summary>Waits for the title's menu at rest; shot once a run.</summary>
        public async Task AtTitleAsync(bool shoot = true)
        {
            await WaitUntilAsync(e => Title(e) is { } t && t.titleBoardController!.isVisible && t.boardText!.Value.Length > 0 && UIEvents.visibleDialogCount == 0
                && GDPRDialogController.Instance is null, 30, what: "the title");
            if (shoot)
            {
                await ShootAsync("title", (e, w, h) => Title(e)!.titleBoardController is { } t && t.lastScreenWidth == w && t.lastScreenHeight == h);
            }
        }

        public async Task BoardAsync(int level)
        {
            await WaitUntilAsync(e => Board(e) is { } b && !b.IsBuildingBoard() && !b.mIsAnimatingBoardEntry && b.gameUI!.IsShown && LevelManager.levelNo == level, 30,
                what: $"board {level} taking presses");
        }

        /// <summary>Wins the board, its pairs as the board dealt them.</summary>
        public async Task WinAsync()
        {
            await PlayAsync(await QueryAsync(e => Moves.ToWin(Board(e)!)));
            await WaitUntilAsync(e => Board(e)!.endLevelDialogController is { } d && d.IsVisible() && d.mContinueButton!.ActiveInHierarchy, 20,
                what: "the end-of-board dialog");
        }

        /// <summary>Plays the pairs: by pointer on each tile where the page shows it, or the arrows to it and Return.</summary>
        public async Task PlayAsync(IReadOnlyList<(TileController, TileController)> pairs)
        {
            foreach (var pair in pairs)
            {
                if (!ByKeys)
                {
                    await PlayPairAsync(Page, Display, pair, touch: false);
                    continue;
                }
                foreach (var tile in (TileController[])[pair.Item1, pair.Item2])
                {
                    await WaitUntilAsync(e => Board(e)!.TakesBoardKeys() && !Board(e)!.mIsAnimatingBoardEntry, what: "the board taking keys");
                    await KeyToTileAsync(Page, Display, tile);
                    await Page.Keyboard.PressAsync("Enter");
                    await WaitUntilAsync(e => tile.isMatched() || Board(e)!.GetSelectedTileController() == tile, what: "the focused tile pressed");
                }
                await WaitUntilAsync(_ => pair.Item1.isMatched() && pair.Item2.isMatched(), what: "the pair matched");
            }
        }

        /// <summary>
        /// The level selection with the boards named won and no other; its pack board (when asked) and the first
        /// pack's first page shot, that page left open; what that page shows of each board (its time, its medal).
        /// </summary>
        public async Task<string[]> LevelSelectionAsync(string what, int[] won, bool shootPacks = true)
        {
            await WaitUntilAsync(e => Packs(e) is { } p && p.SceneObject.ActiveInHierarchy, 30, what: "the level selection's pack board");
            Assert.Equal(won, await QueryAsync(_ => Enumerable.Range(1, 600).Where(n => LevelManager.GetNumberOfWins(n) > 0).ToArray()));
            if (shootPacks)
            {
                await ShootAsync(what + "-packs", (e, w, h) => Packs(e) is { } p && p.lastScreenWidth == w && p.lastScreenHeight == h);
            }
            await ChooseAsync(e => Packs(e)!.keyFocusedPack?.SceneObject, "Pack1");
            await WaitUntilAsync(e => Grid(e) is { } g && g.SceneObject.ActiveInHierarchy && g.currentPackNumber == 1 && g.currentPageIndex == 0 && g.swipeCount == 0, 20,
                what: "the first pack's first page");
            await ShootAsync(what, (e, w, h) => Grid(e) is { } g && g.lastScreenWidth == w && g.lastScreenHeight == h, frames: 30);
            var shown = await QueryAsync(e => e.FindComponents<MahjongLevelButton>().Where(b => b.SceneObject.ActiveInHierarchy && b.levelNo <= 12).OrderBy(b => b.levelNo)
                .Select(b => $"{b.levelNo} {b.timeText?.Text} {(b.trophyIcon is { ActiveInHierarchy: true } ? "medal" : "")}").ToArray());
            Assert.Equal(12, shown.Length);
            Assert.All(won, n => Assert.EndsWith("medal", shown[n - 1], StringComparison.Ordinal));
            return shown;
        }

        /// <summary>
        /// Presses the shown world object of that name: a click on it, or the arrows toward it, as the page shows it,
        /// from the one the keys focus (told by <paramref name="focused"/>), and Return.
        /// </summary>
        private async Task ChooseAsync(Func<EngineRuntime, SceneObject?> focused, string name)
        {
            if (!ByKeys)
            {
                await ClickWorldAsync(Page, Display, name);
                return;
            }
            for (var step = 0; step < 24; step++)
            {
                var (from, key) = await QueryAsync(e =>
                {
                    var at = focused(e);
                    if (at is null || !at.ActiveInHierarchy || at.Name == name)
                    {
                        return (at is { ActiveInHierarchy: true } ? at.Name : null, "ArrowRight");
                    }
                    var target = e.FindComponents<Collider2D>().First(c => c.SceneObject.Name == name && c.SceneObject.ActiveInHierarchy).SceneObject;
                    var d = target.Transform.Position - at.Transform.Position;
                    return (at.Name, MathF.Abs(d.Y) > MathF.Abs(d.X) ? (d.Y > 0 ? "ArrowUp" : "ArrowDown") : (d.X > 0 ? "ArrowRight" : "ArrowLeft"));
                });
                if (from == name)
                {
                    await Page.Keyboard.PressAsync("Enter");
                    return;
                }
                await Page.Keyboard.PressAsync(key);
                await WaitUntilAsync(e => focused(e) is { ActiveInHierarchy: true } now && now.Name != from, 3, what: $"{key} to move the focus from {from ?? "nothing"} toward {name}");
            }
            Assert.Fail($"the focus never reached {name}");
        }

        /// <summary>From a pack's page back to the title: its back button, then the pack board's home button; or the back key.</summary>
        public async Task HomeFromLevelSelectionAsync()
        {
            if (ByKeys)
            {
                await Page.Keyboard.PressAsync("Escape");
            }
            else
            {
                await ClickWorldAsync(Page, Display, "BackButton");
                await WaitUntilAsync(e => Packs(e) is { } p && p.SceneObject.ActiveInHierarchy, what: "the pack board again");
                await ClickWorldAsync(Page, Display, "HomeButton");
            }
            await AtTitleAsync(shoot: false);
        }

        /// <summary>From the title's options board to the backup screen, where the progress is backed up; the identifier it shows.</summary>
        public async Task<string> BackUpAsync()
        {
            await OpenBackupScreenAsync();
            await ShootAsync("backup", BackupLaidOut);
            await PressAsync("BackupButton");
            await QuickFramesUntilAsync(e => Backup(e)!.backupSuccessSubSection!.ActiveInHierarchy || Backup(e)!.backupErrorSubSection!.ActiveInHierarchy, what: "the backup's end");
            Assert.True(await QueryAsync(e => Backup(e)!.backupSuccessSubSection!.ActiveInHierarchy), "the backup succeeded");
            var id = await QueryAsync(e => Backup(e)!.backupIDField!.Value);
            Assert.Matches("^[A-Za-z0-9]{7,12}$", id);
            await ShootAsync("backed-up", BackupLaidOut);
            await PressAsync("OkButton");
            await WaitUntilAsync(e => Backup(e)!.existingBackupIDField!.Value == id);
            return id;
        }

        /// <summary>
        /// Waits at the game's frame rate for quick jobs: the backup gives up the frame every 50 levels of each kind
        /// of record, many hundreds of frames at the screen's usual rate.
        /// </summary>
        private async Task QuickFramesUntilAsync(Func<EngineRuntime, bool> condition, string what)
        {
            await QueryAsync(e => e.Time.TargetFrameRate = LevelManager.QUICKJOB_FRAME_RATE);
            await WaitUntilAsync(condition, 60, what: what);
            await QueryAsync(e => e.Time.TargetFrameRate = LevelManager.FRAME_RATE);
        }

        /// <summary>The restore of that identifier, typed into the page's text entry, through to the title.</summary>
        public async Task RestoreAsync(string id)
        {
            await OpenBackupScreenAsync();
            await PressAsync("RestoreButton");
            await WaitUntilAsync(e => Backup(e) is { } s && !s.restoreButton!.ActiveInHierarchy && s.restoreIDField is { } field && field.SceneObject.ActiveInHierarchy,
                what: "the restore section");
            const string TextEntryFocused = "() => document.activeElement && document.activeElement.id === 'text-entry'";
            if (!ByKeys)
            {
                // The field, as a player finds it: drawn, still, and the first to take a press at its centre.
                await WaitUntilAsync(e => Backup(e)!.restoreIDField is { } field && field.SceneObject.ActiveInHierarchy && !Tweening(field.SceneObject)
                    && Engine.UI.UiInputSystem.For(e).RaycastAt(ScreenCentre(field.SceneObject)) == field.SceneObject, what: "the restore field at rest, taking presses");
                await ClickAsync(Page, Display, "RestoreIDField");
                await WaitUntilAsync(e => Backup(e)!.restoreIDField is { IsFocused: true } field && Engine.UI.UiInputSystem.For(e).Selected == field.SceneObject,
                    what: "the restore field edited");
            }
            await Page.WaitForFunctionAsync(TextEntryFocused);
            await Page.Keyboard.TypeAsync(id);
            await WaitUntilAsync(e => Backup(e)!.restoreIDField!.Value == id, what: "the identifier typed");
            await ShootAsync("restore-typed", BackupLaidOut);
            if (ByKeys)
            {
                // Return ends the entry; the next one presses the focused button.
                await Page.Keyboard.PressAsync("Enter");
                await WaitUntilAsync(e => !Backup(e)!.restoreIDField!.IsFocused, what: "the entry ended");
            }
            await PressAsync("RestoreStep2Button");
            await WaitUntilAsync(e => Backup(e)!.restoreSuccessSubSection!.ActiveInHierarchy || Backup(e)!.restoreErrorSubSection!.ActiveInHierarchy, 120, what: "the restore's end");
            Assert.True(await QueryAsync(e => Backup(e)!.restoreSuccessSubSection!.ActiveInHierarchy), "the restore succeeded");
            await ShootAsync("restored", BackupLaidOut);
            await PressAsync("ContinueButton");
        }

        private static bool Tweening(SceneObject? o) => o is not null && (Tween.IsTweening(o) || Tweening(o.Parent));

        private static Vector2 ScreenCentre(SceneObject o)
        {
            var corners = new Vector3[4];
            o.GetComponent<Engine.UI.RectTransform>()!.GetWorldCorners(corners);
            var centre = (corners[0] + corners[2]) / 2f;
            return new Vector2(centre.X, centre.Y);
        }

        private async Task OpenBackupScreenAsync()
        {
            await PressAsync("OptionsIcon");
            await WaitUntilAsync(e => Title(e)!.optionsDialogController!.IsVisible(), what: "the title's options board");
            await PressAsync("BackupAndRestoreButton");
            await WaitUntilAsync(e => Backup(e) is { } s && s.backupButton!.ActiveInHierarchy && s.restoreButton!.ActiveInHierarchy, 30, what: "the backup screen");
        }

        private static bool BackupLaidOut(EngineRuntime engine, int width, int height) =>
            Backup(engine) is { } s && s.lastScreenWidth == width && s.lastScreenHeight == height;

        private static TitleScreenController? Title(EngineRuntime engine) => engine.FindComponents<TitleScreenController>().SingleOrDefault();

        private static BackupScreenController? Backup(EngineRuntime engine) => engine.FindComponents<BackupScreenController>().SingleOrDefault();

        private static PackSelectionBoardController? Packs(EngineRuntime engine) => engine.FindComponents<PackSelectionBoardController>().SingleOrDefault();

        private static DynamicSwipingPlane? Grid(EngineRuntime engine) => engine.FindComponents<DynamicSwipingPlane>().SingleOrDefault();

        public async ValueTask DisposeAsync()
        {
            await _context.DisposeAsync();
            await Display.DisposeAsync();
        }
    }

    /// <summary>
    /// Sequences of free pairs from the board as it stands, found on the board's own rules by trying moves and
    /// taking them back (on the engine's thread, between frames): one that wins it, one that leaves it without a
    /// free pair where a shuffle can help.
    /// </summary>
    private static class Moves
    {
        // The most sets of tiles left found losing before the search gives up.
        private const int Budget = 200_000;

        /// <summary>Depth first over the free pairs, each set of tiles left tried once.</summary>
        internal static List<(TileController, TileController)> ToWin(BoardScreenController board)
        {
            var left = board.mUnmatchedTileControllersArray.Where(t => !t.mIsMatched).ToList();
            if (left.Count > 64)
            {
                throw new InvalidOperationException("a board of at most 64 tiles is searched");
            }
            var bits = left.Select((t, i) => (t, i)).ToDictionary(p => p.t, p => 1UL << p.i);
            var found = Search(board, left, bits, left.Aggregate(0UL, (m, t) => m | bits[t]), []) ?? throw new InvalidOperationException("no way to win the board was found");
            found.Reverse();
            return found;
        }

        /// <summary>
        /// Free pairs taken at random until none is left and a shuffle can help. The early boards are dealt so that
        /// every order wins; there two tiles trade faces first (their pictures too), as a harder deal would have had them.
        /// </summary>
        internal static List<(TileController, TileController)> ToStuck(BoardScreenController board)
        {
            var random = new Random(1);
            if (Playout(board, random, 200) is { } played)
            {
                return played;
            }
            var tiles = board.mUnmatchedTileControllersArray.Where(t => !t.mIsMatched).OrderBy(t => t.mLayerIndex).ThenBy(t => t.mAnchorRow).ThenBy(t => t.mAnchorColumn).ToList();
            for (var i = 0; i < tiles.Count; i++)
            {
                for (var j = i + 1; j < tiles.Count; j++)
                {
                    if (tiles[i].mFaceValue == tiles[j].mFaceValue)
                    {
                        continue;
                    }
                    TradeFaces(board, tiles[i], tiles[j]);
                    if (Playout(board, random, 20) is { } after)
                    {
                        return after;
                    }
                    TradeFaces(board, tiles[i], tiles[j]);
                }
            }
            throw new InvalidOperationException("no way to leave the board without a free pair was found");
        }

        private static void TradeFaces(BoardScreenController board, TileController a, TileController b)
        {
            var (face, frame) = (a.mFaceValue, a.mFaceValueFrameNumber);
            Face(board, a, b.mFaceValue, b.mFaceValueFrameNumber);
            Face(board, b, face, frame);
        }

        private static void Face(BoardScreenController board, TileController tile, string face, int frame) =>
            tile.setFaceValue(face, frame, board.mAllowScalingOfFaceMovieClip, board.mAllowUpscaleTileFace, board.tileSpritesSet?.GetSprite(frame));

        /// <summary>A play of random free pairs that ends without one and not at a dead end, in that many tries at most; taken back after each.</summary>
        private static List<(TileController, TileController)>? Playout(BoardScreenController board, Random random, int tries)
        {
            for (var attempt = 0; attempt < tries; attempt++)
            {
                var left = board.mUnmatchedTileControllersArray.Where(t => !t.mIsMatched).ToList();
                var played = new List<(TileController, TileController)>();
                try
                {
                    while (FreePairs(board, left) is { Count: > 0 } pairs)
                    {
                        var (a, b) = pairs[random.Next(pairs.Count)];
                        a.mIsMatched = b.mIsMatched = true;
                        left.Remove(a);
                        left.Remove(b);
                        played.Add((a, b));
                    }
                }
                finally
                {
                    foreach (var (a, b) in played)
                    {
                        a.mIsMatched = b.mIsMatched = false;
                    }
                }
                if (left.Count > 0 && !IsDeadEnd(board, left))
                {
                    return played;
                }
            }
            return null;
        }

        /// <summary>What a shuffle cannot help, as the board tells it: the last two tiles stacked, or two places left, one stacked.</summary>
        private static bool IsDeadEnd(BoardScreenController board, List<TileController> left)
        {
            var places = left.GroupBy(t => (t.mAnchorColumn, t.mAnchorRow)).Select(g => g.Count()).ToList();
            return left.Count == 2 ? board.isOverlappingY(left[0], left[1]) : places.Count == 2 && places.Max() >= 2 && places.Min() == 1;
        }

        /// <summary>The pairs that win from the tiles left, last first; <paramref name="failed"/> holds the sets of tiles left that do not.</summary>
        private static List<(TileController, TileController)>? Search(BoardScreenController board, List<TileController> left, Dictionary<TileController, ulong> bits,
            ulong key, HashSet<ulong> failed)
        {
            if (left.Count == 0)
            {
                return [];
            }
            if (failed.Contains(key) || failed.Count > Budget)
            {
                return null;
            }
            var pairs = FreePairs(board, left);
            if (pairs.Count == 0)
            {
                return null;
            }
            foreach (var (a, b) in pairs)
            {
                a.mIsMatched = b.mIsMatched = true;
                left.Remove(a);
                left.Remove(b);
                var rest = Search(board, left, bits, key & ~bits[a] & ~bits[b], failed);
                a.mIsMatched = b.mIsMatched = false;
                left.Add(a);
                left.Add(b);
                if (rest is not null)
                {
                    rest.Add((a, b));
                    return rest;
                }
            }
            failed.Add(key);
            return null;
        }

        private static List<(TileController, TileController)> FreePairs(BoardScreenController board, List<TileController> left)
        {
            var free = left.Where(board.canTileBeMoved).OrderBy(t => t.mAnchorColumn).ThenBy(t => t.mAnchorRow).ToList();
            var pairs = new List<(TileController, TileController)>();
            for (var i = 0; i < free.Count; i++)
            {
                for (var j = i + 1; j < free.Count; j++)
                {
                    if (free[i].mFaceValue == free[j].mFaceValue)
                    {
                        pairs.Add((free[i], free[j]));
                    }
                }
            }
            return pairs;
        }
    }
}

public sealed class PlayThroughByPointerPageTests(BrowserFixture fixture) : PlayThroughPageTests(fixture), IClassFixture<BrowserFixture>
{
    [BrowserFact]
    public Task A_player_goes_the_whole_way_by_pointer() => PlayThroughAsync(byKeys: false);
}

public sealed class PlayThroughByKeysPageTests(BrowserFixture fixture) : PlayThroughPageTests(fixture), IClassFixture<BrowserFixture>
{
    [BrowserFact]
    public Task A_player_goes_the_whole_way_by_the_keys_alone() => PlayThroughAsync(byKeys: true);
}
