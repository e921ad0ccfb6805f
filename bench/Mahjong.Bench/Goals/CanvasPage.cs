namespace Mahjong.Bench.Goals;

/// <summary>
/// A page of the bench's own beside the game's: one full-screen canvas, opaque, sized to the window, whose 2D
/// context the script reaches as <c>c</c> (the canvas) and <c>g</c> (its context). The floors under the
/// page rows are such pages.
/// </summary>
internal static class CanvasPage
{
    public static string Of(string script) => $$"""
        <!DOCTYPE html><html><body style="margin:0;overflow:hidden;background:#000">
        <canvas id="c" style="position:fixed;inset:0;width:100vw;height:100vh;display:block"></canvas>
        <script>
          const c = document.getElementById('c');
          c.width = innerWidth;
          c.height = innerHeight;
          const g = c.getContext('2d', { alpha: false });
        {{script}}
        </script></body></html>
        """;
}
