using System.Globalization;
using System.Numerics;
using Mahjong.Content;
using Mahjong.Content.Boards;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;

namespace Mahjong.BoardGen.Generation;

/// <summary>A screen the boards are measured on, and the narrowest tile a player can still read there.</summary>
public sealed record SurveyScreen(int Width, int Height, float FloorPixels)
{
    public string Name => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}

/// <summary>The fitted tile widths of every board on one screen, in level order, and their spread.</summary>
public sealed record TileWidths(SurveyScreen Screen, IReadOnlyList<float> Pixels)
{
    public float Min => Pixels.Min();

    public float Percentile5 => Sorted[(int)Math.Floor((Sorted.Count - 1) * 0.05)];

    public float Median => Sorted[(Sorted.Count - 1) / 2];

    private List<float> Sorted => field ??= [.. Pixels.Order()];

    /// <summary>The levels (from 1) whose tiles come out narrower than the screen's floor.</summary>
    public IEnumerable<int> LevelsUnderFloor => Pixels.Select((p, i) => (p, i)).Where(t => t.p < Screen.FloorPixels).Select(t => t.i + 1);
}

/// <summary>
/// How wide a board's tiles come out when the board screen fits it: one board screen per screen size (the first
/// level's with its tutorial band, as a new player sees it), its own fit run on each layout's bounding box as the
/// board's building places the tiles.
/// </summary>
public static class TileWidthSurvey
{
    public static readonly IReadOnlyList<SurveyScreen> Screens =
        [new(390, 844, 22f), new(1280, 720, 34f), new(1920, 1080, 50f)];

    /// <summary>The fitted tile width in pixels of each layout, taken as levels 1, 2, ... on the given screen.</summary>
    public static TileWidths Measure(SurveyScreen screen, IReadOnlyList<string> layouts)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(layouts);
        var pixels = new float[layouts.Count];
        if (layouts.Count > 0)
        {
            using var first = new SurveyBoard(screen, level: 1, layouts[0]);
            pixels[0] = first.FittedTileWidth(layouts[0]);
        }
        if (layouts.Count > 1)
        {
            using var rest = new SurveyBoard(screen, level: 2, layouts[1]);
            for (var i = 1; i < layouts.Count; i++)
            {
                pixels[i] = rest.FittedTileWidth(layouts[i]);
            }
        }
        return new TileWidths(screen, pixels);
    }

    /// <summary>The survey's table: one row per screen, with the floor each board must reach.</summary>
    public static IEnumerable<string> Table(IEnumerable<TileWidths> widths)
    {
        yield return "| Screen | Tile width, min | 5th percentile | median | floor |";
        yield return "|---|---:|---:|---:|---:|";
        foreach (var w in widths)
        {
            yield return string.Create(CultureInfo.InvariantCulture,
                $"| {w.Screen.Name} | {w.Min:0.0} px | {w.Percentile5:0.0} px | {w.Median:0.0} px | {w.Screen.FloorPixels:0} px |");
        }
    }

    /// <summary>A built board screen whose fit is run again for other layouts' bounding boxes.</summary>
    private sealed class SurveyBoard : IDisposable
    {
        private readonly HeadlessHost _host;
        private readonly BoardScreenController _board;
        private readonly Camera _camera;

        public SurveyBoard(SurveyScreen screen, int level, string layout)
        {
            _host = new HeadlessHost(new EngineSettings { RandomSeed = 1 });
            try
            {
                _host.Engine.Screen.SetSize(screen.Width, screen.Height);
                LevelManager.levelNo = level;
                var settings = GameContent.Register(_host.Engine);
                var record = SceneObject.CreateTemplate("SurveyBoard").AddComponent<BoardData>();
                record.xmlTextData = layout;
                settings.SetBoardData(record);
                _host.LoadScene(GameScene.Name);
                _board = SceneObject.FindObjectOfType<BoardScreenController>()!;
                _host.WaitUntil("the board to be built", () =>
                    _board.mBoardCreationStep == BoardScreenController.BOARD_CREATION_STEP_DONE && !_board.mIsGeneratingBoard && !_board.mIsAnimatingBoardEntry);
                _host.Step();
                _camera = Camera.FindByName(Camera.MainCameraName)!;
                // With no tiles in the slot grid the fit keeps the bounding box it is given.
                _board.mSlots.Clear();
            }
            catch
            {
                _host.Dispose();
                throw;
            }
        }

        public float FittedTileWidth(string layout)
        {
            var grid = BoardLayoutGrid.Read(layout);
            var tile = _board.mTempTile!;
            var stepX = (_board.mTileWidth * 0.5f) + 0.1f;
            var stepY = (_board.mTileHeight * 0.5f) + 0.1f;
            float left = float.MaxValue, right = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
            foreach (var a in grid.Anchors)
            {
                // As building places them: upper layers shifted up and to the left.
                var x = (a.Column * stepX) - (a.Layer * tile.getOffsetWidth());
                var y = (a.Layer * tile.getOffsetHeight()) - (a.Row * stepY);
                left = MathF.Min(left, x);
                right = MathF.Max(right, x);
                top = MathF.Max(top, y);
                bottom = MathF.Min(bottom, y);
            }
            _board.mTileLeftMostX = left;
            _board.mTileRightMostX = right;
            _board.mTileTopMostY = top;
            _board.mTileBottomMostY = bottom;
            _board.mNumberOfColumns = grid.Width;
            _board.mNumberOfRows = grid.Height;
            _board.firstCallToFitTiles = true;
            _board.FitTilesIntoStage(false);
            var scale = _board.mTilesContainer!.Transform.LossyScale.X;
            var from = _camera.WorldToScreenPoint(Vector3.Zero);
            var to = _camera.WorldToScreenPoint(new Vector3(_board.mTileWidth * scale, 0f, 0f));
            return MathF.Abs(to.X - from.X);
        }

        public void Dispose() => _host.Dispose();
    }
}
