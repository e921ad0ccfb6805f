using Mahjong.Engine.Audio;

namespace Mahjong.Engine;

/// <summary>The current engine's listener: the master volume over every source.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => AudioSystem.For(EngineRuntime.Current).ListenerVolume;
        set => AudioSystem.For(EngineRuntime.Current).ListenerVolume = value;
    }
}
