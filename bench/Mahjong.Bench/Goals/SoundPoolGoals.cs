using Mahjong.Engine;
using Mahjong.Engine.Audio;
using Mahjong.Engine.Hosting;
using Mahjong.Game.AudioFx;

namespace Mahjong.Bench.Goals;

/// <summary>
/// The effects pool once warm: playing an effect (plain and at a random pitch) and starting a loop, each taking a
/// channel, cutting a busy one where none is free, and telling an audio back end of every change. The frames
/// between are not counted: the engine frame has goals of its own.
/// </summary>
public sealed class SoundPoolGoals : IGoal
{
    private const int Rounds = 2_000;

    public string Area => "audio";

    public IEnumerable<GoalFigure> Measure()
    {
        using var host = new HeadlessHost();
        using var scope = host.Engine.MakeCurrent();
        AudioSystem.For(host.Engine).Backend = new CountingBackend();
        var sounds = new SceneObject("SoundFxManager").AddComponent<SoundFxManager>();
        var click = new AudioClip("click", 0.1f);
        var match = new AudioClip("match", 0.4f);
        var rain = new AudioClip("rain", 20f);
        void Round()
        {
            sounds.Play(click);
            sounds.PlayRandomPitch(match, true, -1f);
            sounds.Loop(rain)?.Stop();
        }
        // Warm: the frames run the channels' release timers, as the game's frames do.
        for (var i = 0; i < Rounds; i++)
        {
            Round();
            host.Step();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Rounds; i++)
        {
            Round();
        }
        var perRound = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Rounds;
        return [new GoalFigure("Allocated per effect, random-pitch effect and loop started, pool warm", perRound, 0, "B")];
    }

    private sealed class CountingBackend : IAudioBackend
    {
        public int Events { get; private set; }

        public void Handle(in AudioEvent audioEvent) => Events++;
    }
}
