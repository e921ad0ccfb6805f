/*
 * Builds a two-object scene whose log lines show that the engine's callbacks run. DemoDirector
 * starts a delayed call and a countdown on its first frame, while DemoCounter, on a child object,
 * counts frames. When the countdown ends, a broadcast reaches DemoCounter, which logs its count.
 */
using System.Collections;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;
using Mahjong.Engine.Timing;

namespace Mahjong.App.Demo;

/// <summary>A small scene that proves the engine's path end to end: lifecycle, routines, delayed calls, messages.</summary>
internal static class DemoScene
{
    public const string Name = "DemoScene";

    public static void Build(Scene scene)
    {
        var root = new SceneObject("Demo");
        root.AddComponent<DemoDirector>();
        var counter = new SceneObject("Counter");
        counter.SetParent(root);
        counter.AddComponent<DemoCounter>();
    }

    private sealed class DemoDirector : Component
    {
        public override void OnFirstFrame()
        {
            Log.Info($"DemoDirector::OnFirstFrame scene {SceneManager.ActiveSceneName}");
            Invoke(nameof(SayHello), 0.5f);
            StartRoutine(CountDown());
        }

        private void SayHello() => Log.Info($"DemoDirector::SayHello at {Time.GameTime:0.00}s");

        private IEnumerator CountDown()
        {
            for (var i = 3; i > 0; i--)
            {
                Log.Info($"DemoDirector::CountDown {i}");
                // Three waits of 0.25 s put the broadcast at about 0.75 s, after SayHello's delay
                // of 0.5 s has run out.
                yield return new WaitForSeconds(0.25f);
            }
            // The receiver is found by this string, so it must match the method name in
            // DemoCounter; the compiler does not check it.
            Engine!.BroadcastToAll("OnDemoFinished", Time.FrameCount);
        }
    }

    private sealed class DemoCounter : Component
    {
        private int _frames;

        public override void OnEveryFrame() => _frames++;

        private void OnDemoFinished(int frame) => Log.Info($"DemoCounter::OnDemoFinished after {_frames} frames (frame {frame})");
    }
}
