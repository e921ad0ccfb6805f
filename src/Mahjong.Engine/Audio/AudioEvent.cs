namespace Mahjong.Engine.Audio;

/// <summary>
/// What a source did, as a back end needs it: the source's id, its clip and its settings at that moment.
/// <see cref="Time"/> is the playback position in seconds; <see cref="RealTime"/> when it happened.
/// </summary>
public readonly record struct AudioEvent(
    AudioEventKind Kind,
    int SourceId,
    AudioClip? Clip,
    float Volume,
    float Pitch,
    bool Loop,
    bool Mute,
    float Time,
    float RealTime);
