namespace Mahjong.Engine.Audio;

/// <summary>A headless back end that keeps every event; a frame builder can also take them frame by frame.</summary>
public sealed class AudioRecorder : IAudioBackend
{
    private readonly List<AudioEvent> _events = [];

    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>Events kept at most; the oldest go first, so a long headless run cannot grow without end.</summary>
    public int Capacity { get; set; } = 10_000;

    public void Handle(in AudioEvent audioEvent)
    {
        if (_events.Count >= Capacity && _events.Count > 0)
        {
            _events.RemoveAt(0);
        }
        _events.Add(audioEvent);
    }

    /// <summary>The events since the last take, removed from the recorder.</summary>
    public AudioEvent[] TakeEvents()
    {
        var taken = _events.ToArray();
        _events.Clear();
        return taken;
    }

    public void Clear() => _events.Clear();

    public IEnumerable<AudioEvent> OfKind(AudioEventKind kind) => _events.Where(e => e.Kind == kind);
}
