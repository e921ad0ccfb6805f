namespace Mahjong.Engine.Audio;

/// <summary>The audio of one engine: the listener volume and the back end that the sources report to.</summary>
public sealed class AudioSystem : IEngineSystem
{
    private int _nextSourceId;
    private float _listenerVolume = 1f;

    internal AudioSystem()
    {
    }

    public static AudioSystem For(EngineRuntime engine) => EngineSystems.For(engine).Audio;

    /// <summary>Where the events go; none drops them.</summary>
    public IAudioBackend? Backend { get; set; }

    /// <summary>Master volume, 0 to 1, applied by the back end over every source.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            var v = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            if (v == _listenerVolume)
            {
                return;
            }
            _listenerVolume = v;
            Emit(new AudioEvent(AudioEventKind.ListenerVolume, 0, null, v, 1f, false, false, 0f, 0f));
        }
    }

    internal int NextSourceId() => ++_nextSourceId;

    internal void Emit(in AudioEvent audioEvent) => Backend?.Handle(audioEvent);
}
