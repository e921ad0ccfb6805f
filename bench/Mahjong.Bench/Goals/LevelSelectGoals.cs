using System.Diagnostics;
using System.Numerics;
using Mahjong.App.Display;
using Mahjong.Content.Scenes;
using Mahjong.DisplayList;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Screens.LevelSelect;
using Mahjong.Game.UI;
using AppProgram = Mahjong.App.Program;

namespace Mahjong.Bench.Goals;

/// <summary>
/// The level selection as the served game runs it (thumbnails drawn on workers into the data folder's cache),
/// each engine frame timed with the display list's encoding: swiping and gliding pages at two sizes; a pack's
/// first page with a cold cache until all its pictures are in; a jump from the first pack to the last with a
/// warm cache; and the server's memory after paging every board.
/// </summary>
internal sealed class LevelSelectGoals : IGoal
{
    private const float FrameSeconds = 1f / 30f;

    public string Area => "levelselect";

    public IEnumerable<GoalFigure> Measure()
    {
        var data = Path.Combine(Path.GetTempPath(), "mahjong-levelselect-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The process warmed on another cold cache first: the figure is the cold cache's, not the runtime's first run.
            var warmUp = data + "-warm-up";
            ColdFirstPage(warmUp);
            Directory.Delete(warmUp, recursive: true);
            var coldWorst = ColdFirstPage(data);
            PageEverything(data, out _);
            var cacheBytes = Directory.EnumerateFiles(Path.Combine(data, SkiaBoardThumbnailSourceFolder)).Sum(f => new FileInfo(f).Length);
            Console.WriteLine($"// levelselect: the thumbnail cache holds {Directory.EnumerateFiles(Path.Combine(data, SkiaBoardThumbnailSourceFolder), "*.png").Count()} pictures, {cacheBytes / (1024.0 * 1024.0):0.0} MB on disk");
            var glide720 = Enumerable.Range(0, 3).Min(_ => Glide(data, 1280, 720));
            var glide1080 = Enumerable.Range(0, 3).Min(_ => Glide(data, 1920, 1080));
            var jump = Math.Min(WarmJump(data), WarmJump(data));
            PageEverything(data, out var growth);
            return
            [
                new GoalFigure("worst engine frame swiping and gliding pages, 1280x720", glide720, 4, "ms"),
                new GoalFigure("worst engine frame swiping and gliding pages, 1920x1080", glide1080, 4, "ms"),
                new GoalFigure("worst frame of a pack's first page, cold thumbnail cache, until its pictures are in", coldWorst, 1000.0 / 60.0, "ms"),
                new GoalFigure("jump from pack 1 to the last: its first page's buttons filled, pictures set (warm cache)", jump, 150, "ms"),
                new GoalFigure("server memory growth after paging all 6,000 boards", growth / (1024.0 * 1024.0), 20, "MB"),
            ];
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private const string SkiaBoardThumbnailSourceFolder = "ThumbsFolder";

    /// <summary>An engine as the served game makes it, its frames encoded as the display encodes them.</summary>
    private sealed class Served : IDisposable
    {
        private readonly AssetStore _assets = new();
        private readonly EngineFrameSource _frames;
        private readonly DisplayListWriter _writer = new();
        private int _frame;
        private int _fetched;

        public Served(string data, int width, int height)
        {
            _frames = new EngineFrameSource(_assets);
            Host = new HeadlessHost(new EngineSettings { PersistentDataPath = data, RandomSeed = 1 }) { FrameDelta = FrameSeconds };
            Host.Engine.Screen.SetSize(width, height);
            AppProgram.SetUpScenes(Host.Engine, 1, thumbnailsOffThread: true);
            Host.LoadScene(LevelSelectScene.Name);
            Frame();
            Frame();
        }

        public HeadlessHost Host { get; }

        public DynamicLevelSelectScreenController Screen => Host.Engine.FindComponents<DynamicLevelSelectScreenController>().Single();

        public DynamicSwipingPlane Grid => Screen.swipingPlane!;

        /// <summary>One engine frame and its encoding, in milliseconds.</summary>
        public double Frame(Action? before = null)
        {
            var start = Stopwatch.GetTimestamp();
            before?.Invoke();
            Host.Step();
            _writer.Begin(++_frame, Host.Engine.Screen.Width, Host.Engine.Screen.Height, Color.Black);
            _frames.Write(Host.Engine, _writer);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            FetchNew();
            return ms;
        }

        // As the page does: every file a frame named is fetched once.
        private void FetchNew()
        {
            while (_assets.Exists(_fetched + 1))
            {
                var id = ++_fetched;
                _ = _assets.TryGet(AssetKind.Texture, id, out _, out _) || _assets.TryGet(AssetKind.Font, id, out _, out _)
                    || _assets.TryGet(AssetKind.Audio, id, out _, out _);
            }
        }

        /// <summary>Every picture of the pages the grid holds drawn and handed over.</summary>
        public bool PicturesIn() => Grid.pageContainerArrayList.Where(p => p is not null).SelectMany(p => p.buttons)
            .Where(b => b.SceneObject.ActiveSelf)
            .All(b => b.thumbRenderer!.Sprite is { } s && ResourceRegistry.For(Host.Engine).GetTexture(s.TextureId) is { Version: > 0 });

        public void Dispose() => Host.Dispose();
    }

    private static double ColdFirstPage(string data)
    {
        using var served = new Served(data, 1280, 720);
        var worst = served.Frame(() => served.Screen.SetPackNumberAndShowLevelSelectBoard(1));
        var clock = Stopwatch.StartNew();
        while (!served.PicturesIn())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new InvalidOperationException("the first page's pictures never came in");
            }
            worst = Math.Max(worst, served.Frame());
        }
        return worst;
    }

    private static double Glide(string data, int width, int height)
    {
        using var served = new Served(data, width, height);
        served.Frame(() => served.Screen.SetPackNumberAndShowLevelSelectBoard(1));
        WaitForPictures(served);
        var input = served.Host.Engine.Input;
        var worst = 0.0;
        // Swipes to the left across the middle, each followed by its glide; then pages by the arrow keys.
        for (var swipe = 0; swipe < 8; swipe++)
        {
            var y = height / 2f;
            input.FeedMouseMove(new Vector2(width * 0.75f, y));
            worst = Math.Max(worst, served.Frame(() => input.FeedMouseDown(0, new Vector2(width * 0.75f, y))));
            for (var i = 1; i <= 8; i++)
            {
                var x = width * (0.75f - (0.05f * i));
                worst = Math.Max(worst, served.Frame(() => input.FeedMouseMove(new Vector2(x, y))));
            }
            worst = Math.Max(worst, served.Frame(() => input.FeedMouseUp(0, new Vector2(width * 0.35f, y))));
            for (var i = 0; i < 20; i++)
            {
                worst = Math.Max(worst, served.Frame());
            }
        }
        for (var key = 0; key < 8; key++)
        {
            worst = Math.Max(worst, served.Frame(() => input.FeedKeyDown(KeyCode.LeftArrow)));
            worst = Math.Max(worst, served.Frame(() => input.FeedKeyUp(KeyCode.LeftArrow)));
            for (var i = 0; i < 20; i++)
            {
                worst = Math.Max(worst, served.Frame());
            }
        }
        if (served.Grid.currentPageIndex + 1 == served.Grid.startPageNumber && served.Grid.swipeCount > 0)
        {
            throw new InvalidOperationException("the swipes did not page");
        }
        return worst;
    }

    private static double WarmJump(string data)
    {
        using var served = new Served(data, 1280, 720);
        served.Frame(() => served.Screen.SetPackNumberAndShowLevelSelectBoard(1));
        WaitForPictures(served);
        var last = PackSelectionBoardController.MaxPackButtons;
        var start = Stopwatch.GetTimestamp();
        served.Frame(() => served.Screen.SetPackNumberAndShowLevelSelectBoard(last));
        var page = served.Grid.pageContainerArrayList[0];
        while (page is null || !page.buttons.All(b => b.boardData is not null && b.thumbRenderer!.Sprite is not null))
        {
            served.Frame();
            page = served.Grid.pageContainerArrayList[0];
        }
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Every page of every pack shown and its pictures in; the growth of resident memory from after the first pack.</summary>
    private static void PageEverything(string data, out long growth)
    {
        using var served = new Served(data, 1280, 720);
        long before = 0;
        long heapBefore = 0;
        for (var pack = 1; pack <= PackSelectionBoardController.MaxPackButtons; pack++)
        {
            served.Frame(() => served.Screen.SetPackNumberAndShowLevelSelectBoard(pack));
            var grid = served.Grid;
            for (var p = grid.startPageNumber; p <= grid.endPageNumber; p++)
            {
                var number = p;
                served.Frame(() => grid.FocusToPageNumber(number, 0f, Ease.Linear));
                WaitForPictures(served);
            }
            if (pack == 1)
            {
                before = Resident();
                heapBefore = GC.GetTotalMemory(forceFullCollection: true);
            }
        }
        growth = Resident() - before;
        Console.WriteLine($"// levelselect: paging every board grew the managed heap by {(GC.GetTotalMemory(forceFullCollection: true) - heapBefore) / (1024.0 * 1024.0):0.0} MB, resident memory by {growth / (1024.0 * 1024.0):0.0} MB");
    }

    private static void WaitForPictures(Served served)
    {
        var clock = Stopwatch.StartNew();
        while (!served.PicturesIn())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new InvalidOperationException("the pictures never came in");
            }
            served.Frame();
        }
    }

    // After a collection that gives the freed memory back, so the figure is what the game holds, not what the
    // collector kept for later.
    private static long Resident()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) * 1024;
            }
        }
        return 0;
    }
}
