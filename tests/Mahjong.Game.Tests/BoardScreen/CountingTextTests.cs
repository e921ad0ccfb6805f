/*
 * Runs a CountingText beside a Text in a stepped UI host and samples the text until the first
 * listener is told the count has ended. It then checks the final text, the completion messages and
 * whether values between the two ends were seen. Listeners are registered as scene objects and
 * hear the end through their component's OnCountingCompleted method.
 */
using Mahjong.Engine;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Tests.UI;
using Text = Mahjong.Engine.UI.Text;

namespace Mahjong.Game.Tests.BoardScreen;

public sealed class CountingTextTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(0, 40, " pts", "40 pts")]
    [InlineData(90, 10, "", "10")]
    [InlineData(0, 0, " pts", "0")]
    public void A_count_shows_each_value_with_its_suffix_and_tells_every_listener_once_when_it_ends(int from, int to, string suffix, string last)
    {
        var obj = new SceneObject("Score");
        var text = obj.AddComponent(new Text());
        var counter = obj.AddComponent(new CountingText());
        var listeners = new[] { new SceneObject("A").AddComponent(new Listener()), new SceneObject("B").AddComponent(new Listener()) };
        _ui.Host.Step();
        foreach (var listener in listeners)
        {
            counter.AddListener(listener.SceneObject);
        }
        var seen = new HashSet<string>();

        counter.StartCounting(from, to, 1f, suffix);
        _ui.Host.WaitUntil("the count to end", () =>
        {
            seen.Add(text.Value);
            return listeners[0].Senders.Count > 0;
        }, 200);
        // Five further steps give a repeated completion message time to arrive; it would make
        // Senders longer than the single entry expected below.
        _ui.Host.Step(5);

        Assert.Equal(last, text.Value);
        Assert.All(listeners, l => Assert.Equal([counter], l.Senders));
        // A real count passes through values between its ends, each with the suffix.
        Assert.Equal(Math.Abs(to - from) > 2, seen.Any(v => v.EndsWith(suffix, StringComparison.Ordinal) && v != last && v != "0"));
    }

    private sealed class Listener : Component
    {
        public List<CountingText> Senders { get; } = [];

        public void OnCountingCompleted(CountingText sender) => Senders.Add(sender);
    }
}
