namespace Mahjong.Engine.Audio;

public enum AudioEventKind
{
    Play,
    Pause,
    UnPause,
    Stop,

    /// <summary>Volume, pitch, loop or mute of a source changed.</summary>
    Changed,

    /// <summary>The playback position was set.</summary>
    Seek,

    /// <summary>The listener's (master) volume changed; no source.</summary>
    ListenerVolume,
}
