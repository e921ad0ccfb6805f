namespace Mahjong.Engine.Audio;

/// <summary>Receives what the audio sources do, on the engine thread: the display plays it, tests record it.</summary>
public interface IAudioBackend
{
    void Handle(in AudioEvent audioEvent);
}
