using System.Globalization;
using System.Runtime.CompilerServices;
using Mahjong.Engine;
using Mahjong.Engine.Audio;
using Mahjong.Engine.Logging;

namespace Mahjong.App.Display;

/// <summary>
/// Plays the engine's audio in the page: each source's events become sound messages, each clip a WAV
/// file the page fetches once (a long one, the music, streamed by each play, so a play carries the clip's
/// length). Clips without samples are looked up by <see cref="ClipFile"/>.
/// </summary>
internal sealed class PageAudioBackend(PlayerSessions sessions, AssetStore assets, Logger log) : IAudioBackend
{
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<AudioClip, string> _made = [];
    private int _nextMade;

    /// <summary>The file bytes of a clip that lives in the content (null: none).</summary>
    public Func<AudioClip, byte[]?> ClipFile { get; set; } = _ => null;

    public void Handle(in AudioEvent e)
    {
        var message = e.Kind switch
        {
            AudioEventKind.Play when e.Clip is not null => Audio("play", e.SourceId)
                .With("clip", ClipId(e.Clip)).With("volume", e.Mute ? 0f : e.Volume).With("pitch", e.Pitch).With("loop", e.Loop).With("time", e.Time)
                .With("length", e.Clip.Length),
            AudioEventKind.Pause => Audio("pause", e.SourceId),
            AudioEventKind.UnPause => Audio("resume", e.SourceId),
            AudioEventKind.Stop => Audio("stop", e.SourceId),
            AudioEventKind.Changed => Audio("change", e.SourceId)
                .With("volume", e.Mute ? 0f : e.Volume).With("pitch", e.Pitch).With("loop", e.Loop),
            AudioEventKind.Seek => Audio("seek", e.SourceId).With("time", e.Time),
            AudioEventKind.ListenerVolume => new PageMessage("audio").With("op", "listener").With("volume", e.Volume),
            _ => null,
        };
        if (message is null)
        {
            return;
        }
        sessions.SendEvent(message.ToString());
    }

    private static PageMessage Audio(string op, int source) => new PageMessage("audio").With("op", op).With("source", source);

    private int ClipId(AudioClip clip)
    {
        // Clips made in code may share a name: each such clip object is a sound of its own.
        var key = clip.Samples.Length > 0
            ? _made.GetValue(clip, _ => "made:" + Interlocked.Increment(ref _nextMade).ToString(CultureInfo.InvariantCulture))
            : "file:" + clip.ResourceId;
        return assets.Register(AssetKind.Audio, key, () =>
        {
            if (clip.Samples.Length > 0)
            {
                return WavFile.Write(clip.Samples, clip.Channels, clip.Frequency);
            }
            var bytes = ClipFile(clip);
            if (bytes is null)
            {
                lock (_missing)
                {
                    if (_missing.Add(clip.ResourceId))
                    {
                        log.Write(LogLevel.Warning, $"PageAudioBackend::ClipId no sound file for clip \"{clip.ResourceId}\"");
                    }
                }
            }
            return bytes;
        });
    }
}
