/*
 * Checks in a browser that the page's canvas is given exactly the strings the engine's line
 * breaking produced. The test serves a scene holding a world text and a boxed label, and opens a
 * page whose canvas text call is wrapped to record what it draws. It then reads the label's lines
 * from the running engine and compares both sides.
 */
using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.App.Tests.Browser;

/// <summary>Text is broken into lines by the engine alone; the page draws those lines as they are.</summary>
public sealed class PageTextTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    [BrowserFact]
    public async Task The_page_draws_the_lines_the_engine_broke_a_long_word_and_a_lone_carriage_return_into()
    {
        // Set by the scene's builder below, so it stays null until the scene is built; read only
        // through the display's query.
        Text? label = null;
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), setUp: engine =>
        {
            engine.Scenes.Catalog.Register("Words", _ =>
            {
                var camera = new SceneObject("Main Camera");
                camera.Transform.Position = new Vector3(0f, 0f, -10f);
                camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f });
                var title = new SceneObject("Title");
                title.AddComponent(new TextMesh { Text = "first\rsecond", FontSize = 40, CharacterSize = 0.1f });
                var canvas = new SceneObject("Canvas");
                canvas.AddComponent<Canvas>();
                var box = new SceneObject("Box");
                box.SetParent(canvas, worldPositionStays: false);
                var rect = box.AddComponent<RectTransform>();
                rect.SizeDelta = new Vector2(150f, 300f);
                label = box.AddComponent(new Text
                {
                    Value = "Incomprehensibilities abound\rand then some more",
                    FontSize = 24,
                    Color = Color.White,
                    VerticalOverflow = VerticalWrapMode.Overflow,
                });
            });
            engine.Scenes.LoadScene("Words");
        });
        await using var context = await fixture.NewContextAsync(800, 600);
        var page = await context.NewPageAsync();
        // An init script runs before the page's own scripts, so no draw escapes the wrapper. The
        // set keeps a string redrawn on later frames once.
        await page.AddInitScriptAsync(
            """
            window.drawnTexts = new Set();
            const fillText = CanvasRenderingContext2D.prototype.fillText;
            CanvasRenderingContext2D.prototype.fillText = function (text, ...rest) {
              window.drawnTexts.add(text);
              return fillText.call(this, text, ...rest);
            };
            """);
        await page.GotoAsync(display.Address);
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn > 0 && window.drawnTexts.size > 0");

        var lines = await display.QueryAsync(_ => label!.Lines.ToArray());
        var drawn = await page.EvaluateAsync<string[]>("() => [...window.drawnTexts]");

        // The word is wider than the box: the engine cut it, and began a line at the carriage return.
        Assert.StartsWith("Incompre", lines[0], StringComparison.Ordinal);
        // The prefix check alone would also pass for the uncut word.
        Assert.NotEqual("Incomprehensibilities", lines[0]);
        // A line of its own only if the carriage return broke before "and" and the width broke
        // after "then".
        Assert.Contains("and then", lines, StringComparer.Ordinal);
        // Sorted because draw order does not matter. "first" and "second" come from the title's
        // own carriage return; one extra, missing or unsplit string fails.
        Assert.Equal(lines.Append("first").Append("second").Order(StringComparer.Ordinal), drawn.Order(StringComparer.Ordinal));
    }
}
