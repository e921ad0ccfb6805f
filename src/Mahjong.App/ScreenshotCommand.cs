using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Rendering;
using Mahjong.Engine.UI;
using Mahjong.Rendering.Skia;
using Mahjong.Rendering.Skia.Rendering;

namespace Mahjong.App;

/// <summary>Runs a scene headless for some frames and writes what its cameras show as a PNG file.</summary>
internal static class ScreenshotCommand
{
    public sealed record Options(string Scene, int Width, int Height, int Frames, string Output, int Level = 1);

    public static Options Parse(string[] args)
    {
        var options = new Options(Program.FirstScene, 1280, 720, 30, "screenshot.png");
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value.");
            options = args[i] switch
            {
                "--scene" => options with { Scene = value },
                "--size" => ParseSize(options, value),
                "--frames" => options with { Frames = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f is >= 1 and <= 100_000 ? f : throw new ArgumentException($"--frames: '{value}' is not a number of frames (1 to 100000).") },
                "--out" => options with { Output = value },
                "--level" => options with { Level = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var l) && l >= 1 ? l : throw new ArgumentException($"--level: '{value}' is not a level number.") },
                _ => throw new ArgumentException($"Unknown option '{args[i]}'."),
            };
            i++;
        }
        return options;
    }

    /// <summary>0 when the picture was written; 1 when the scene is unknown or logged errors (the picture is written all the same).</summary>
    public static int Run(Options options, Action<EngineRuntime, int>? setUpScenes = null)
    {
        setUpScenes ??= Program.SetUpScenes;
        using var host = new HeadlessHost(new EngineSettings { RandomSeed = 1 }, echoToConsole: true) { FailOnErrors = false };
        using var metrics = new SkiaTextMetrics();
        CanvasUpdateSystem.For(host.Engine).TextMetrics = metrics;
        setUpScenes(host.Engine, options.Level);
        if (!host.Scenes.Contains(options.Scene))
        {
            Console.Error.WriteLine($"No scene named '{options.Scene}'.");
            return 1;
        }
        host.Engine.Screen.SetSize(options.Width, options.Height);
        host.LoadScene(options.Scene);
        host.Step(options.Frames);
        var frame = FrameBuilder.For(host.Engine).Build(host.Engine);
        var resources = ResourceRegistry.For(host.Engine);
        using var rasterizer = new FrameRasterizer(resources.GetTexture, (_, bold) => metrics.Typeface(bold ? FontStyle.Bold : FontStyle.Normal));
        using var image = rasterizer.Render(frame, options.Width, options.Height);
        PngWriter.Write(image, options.Output);
        Console.WriteLine($"Wrote {options.Output} ({options.Width}x{options.Height}, scene {options.Scene}, {options.Frames} frames).");
        return host.Log.Errors.Any() ? 1 : 0;
    }

    private static Options ParseSize(Options options, string value)
    {
        var parts = value.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= 1 and <= 8192
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is >= 1 and <= 8192
            ? options with { Width = w, Height = h }
            : throw new ArgumentException($"--size: '{value}' is not WIDTHxHEIGHT (1 to 8192 each).");
    }
}
