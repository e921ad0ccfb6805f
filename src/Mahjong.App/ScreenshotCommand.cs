using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Mahjong.App.Logging;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Rendering;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.Tutorial;
using Mahjong.Rendering.Skia;
using Mahjong.Rendering.Skia.Rendering;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Mahjong.App;

/// <summary>Runs a scene headless until it is shown and writes what its cameras show as a PNG file.</summary>
internal static class ScreenshotCommand
{
    public const string LogFileName = "screenshot.log";

    /// <summary>Frames a scene may take beyond the asked ones to be shown (a board builds, enters and settles in a few hundred).</summary>
    public const int MaxFramesToShow = 10_000;

    public sealed record Options(string Scene, int Width, int Height, int Frames, string Output, int Level = 1);

    /// <summary>When a scene counts as shown; scenes not listed are shown once loaded.</summary>
    private static readonly Dictionary<string, Func<bool>> Shown = new(StringComparer.Ordinal)
    {
        [GameScene.Name] = BoardHasSettled,
    };

    public static Command Create(Option<string> data, Option<LogLevel> level, TextWriter output, TextWriter error)
    {
        var scene = new Option<string>("--scene") { Description = "The scene to show.", DefaultValueFactory = _ => GameScene.Name, HelpName = "NAME" };
        var boardLevel = new Option<int>("--level")
        {
            Description = "The level whose shipped board GameScene shows.",
            DefaultValueFactory = _ => 1,
            CustomParser = r => Program.ParseNumber(r, "--level", 1, int.MaxValue, "a level number"),
            HelpName = "N",
        };
        var size = new Option<PictureSize>("--size")
        {
            Description = "The picture's size in pixels.",
            DefaultValueFactory = _ => new PictureSize(1280, 720),
            CustomParser = ParseSize,
            HelpName = "WIDTHxHEIGHT",
        };
        var frames = new Option<int>("--frames")
        {
            Description = "Frames to run at least; the picture waits until the scene is shown (a board built and in place).",
            DefaultValueFactory = _ => 30,
            CustomParser = r => Program.ParseNumber(r, "--frames", 1, 100_000, "a number of frames"),
            HelpName = "N",
        };
        var path = new Option<string>("--out") { Description = "The PNG file to write.", DefaultValueFactory = _ => "screenshot.png", HelpName = "FILE" };

        var command = new Command("screenshot", "Run a scene headless and write what it shows to a PNG file; GameScene shows the shipped board of a level.")
        {
            scene, boardLevel, size, frames, path,
        };
        command.SetAction(r =>
        {
            var (width, height) = r.GetValue(size);
            var options = new Options(r.GetValue(scene)!, width, height, r.GetValue(frames), r.GetValue(path)!, r.GetValue(boardLevel));
            using var logging = Program.OpenLog(r.GetValue(level), error, r.GetValue(data)!, LogFileName);
            return Run(options, output, logging);
        });
        return command;
    }

    /// <summary>
    /// 0 when the picture was written; 1 when the scene or level is unknown, the scene was never shown or the
    /// file cannot be written (nothing is written then), or when the engine logged errors (the picture is written all the same).
    /// </summary>
    public static int Run(Options options, TextWriter output, LogSetup logging, Func<EngineRuntime, int, bool>? setUpScenes = null)
    {
        setUpScenes ??= (engine, level) => Program.SetUpScenes(engine, level);
        if (Directory.Exists(options.Output))
        {
            throw new CommandFailedException($"--out: {options.Output} is a folder; give the name of a PNG file.");
        }
        using var host = new HeadlessHost(new EngineSettings { RandomSeed = 1 }) { FailOnErrors = false };
        GameIdentity.Apply(host.Engine);
        host.Engine.Logger.AddSink(logging.EngineSink);
        using var metrics = new SkiaTextMetrics();
        CanvasUpdateSystem.For(host.Engine).TextMetrics = metrics;
        var hasLevel = setUpScenes(host.Engine, options.Level);
        if (!host.Scenes.Contains(options.Scene))
        {
            throw new CommandFailedException($"--scene: there is no scene named '{options.Scene}'.");
        }
        if (!hasLevel)
        {
            throw new CommandFailedException($"--level: there is no board for level {options.Level} (levels 1 to {LevelManager.numberOfLevels}).");
        }
        host.Engine.Screen.SetSize(options.Width, options.Height);
        host.LoadScene(options.Scene);
        host.Step(options.Frames);
        var shown = Shown.GetValueOrDefault(options.Scene) ?? (() => true);
        for (var extra = 0; !shown() && extra < MaxFramesToShow; extra++)
        {
            host.Step();
        }
        if (!shown())
        {
            throw new CommandFailedException($"The scene {options.Scene} was not shown after {options.Frames + MaxFramesToShow} frames; nothing was written (see the log in the data folder).");
        }
        var frame = FrameBuilder.For(host.Engine).Build(host.Engine);
        var resources = ResourceRegistry.For(host.Engine);
        using var rasterizer = new FrameRasterizer(resources.GetTexture, (_, bold) => metrics.Typeface(bold ? FontStyle.Bold : FontStyle.Normal));
        using var image = rasterizer.Render(frame, options.Width, options.Height);
        try
        {
            PngWriter.Write(image, options.Output);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandFailedException($"--out: {options.Output} cannot be written: {e.Message}");
        }
        output.WriteLine($"Wrote {options.Output} ({options.Width}x{options.Height}, scene {options.Scene}, {host.Engine.Time.FrameCount} frames).");
        return host.Log.Errors.Any() ? 1 : 0;
    }

    /// <summary>The board scene's board is built and in place: the loader is gone and the entry has ended.</summary>
    internal static bool BoardIsShown() =>
        SceneObject.FindObjectOfType<BoardScreenController>() is { } board
        && board.mBoardCreationStep == BoardScreenController.BOARD_CREATION_STEP_DONE
        && !board.mIsGeneratingBoard
        && !board.mIsAnimatingBoardEntry;

    /// <summary>
    /// The board scene as a player looks at it once it is ready: the board in place, the top bar faded in and no
    /// tutorial message still opening or sliding away.
    /// </summary>
    internal static bool BoardHasSettled()
    {
        if (!BoardIsShown())
        {
            return false;
        }
        if (SceneObject.FindObjectOfType<GameUI>() is { } bar && (!bar.IsShown || bar.Alpha < 1f || Tween.IsTweening(bar.SceneObject)))
        {
            return false;
        }
        return !SceneObject.FindObjectsOfType<TutorialItem>().Any(step => Tween.IsTweening(step.SceneObject));
    }

    private static PictureSize ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= 1 and <= 8192
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is >= 1 and <= 8192)
        {
            return new PictureSize(w, h);
        }
        result.AddError($"--size: '{text}' is not WIDTHxHEIGHT (1 to 8192 each).");
        return default;
    }

    private readonly record struct PictureSize(int Width, int Height)
    {
        public override string ToString() => $"{Width}x{Height}";
    }
}
