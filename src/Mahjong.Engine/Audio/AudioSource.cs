using Mahjong.Engine.Audio;

namespace Mahjong.Engine;

/// <summary>
/// A playback voice. Its position runs in real time times the pitch (audio does not stop at time scale 0);
/// a clip that is not looping stops by itself at its end, so <see cref="IsPlaying"/> follows the clip's
/// length. Each change is reported to the engine's audio back end.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private bool _playing;
    private bool _paused;
    private float _offset;
    private float _startedAt;
    private int _id;

    /// <summary>Starts the clip when the object becomes active; off unless the content turns it on.</summary>
    public bool PlayOnCreation { get; set; }

    public int Id => _id == 0 ? _id = AudioOrNull?.NextSourceId() ?? 0 : _id;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }
            if (_playing)
            {
                Stop();
            }
            _clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            var v = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (v != _volume)
            {
                _volume = v;
                EmitChanged();
            }
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value) || value == _pitch)
            {
                return;
            }
            Rebase();
            _pitch = value;
            EmitChanged();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (value != _loop)
            {
                Rebase();
                _loop = value;
                EmitChanged();
            }
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            if (value != _mute)
            {
                _mute = value;
                EmitChanged();
            }
        }
    }

    /// <summary>Playing and not paused; false once a clip that does not loop has run to its end.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing || _paused || _clip is null)
            {
                return false;
            }
            if (!_loop && RawTime() >= _clip.Length)
            {
                _playing = false;
                _offset = 0f;
                return false;
            }
            return true;
        }
    }

    /// <summary>True while paused with a clip still to finish.</summary>
    public bool IsPaused => _playing && _paused;

    /// <summary>Playback position in seconds within the clip.</summary>
    public float Time
    {
        get
        {
            if (_clip is null || !_playing)
            {
                return _playing ? 0f : _offset;
            }
            var t = RawTime();
            if (_loop)
            {
                return _clip.Length > 0f ? t % _clip.Length : 0f;
            }
            if (t >= _clip.Length)
            {
                _playing = false;
                _offset = 0f;
                return 0f;
            }
            return t;
        }
        set
        {
            var length = _clip?.Length ?? 0f;
            _offset = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, length);
            _startedAt = Now;
            Emit(AudioEventKind.Seek);
        }
    }

    /// <summary>Plays the clip from the start (or from a position set while stopped).</summary>
    public void Play()
    {
        if (_clip is null)
        {
            return;
        }
        if (_playing)
        {
            // Playing or paused: start over; a position set while stopped is kept.
            _offset = 0f;
        }
        if (_offset >= _clip.Length)
        {
            _offset = 0f;
        }
        _playing = true;
        _paused = false;
        _startedAt = Now;
        Emit(AudioEventKind.Play);
    }

    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }
        _offset = Time;
        _paused = true;
        Emit(AudioEventKind.Pause);
    }

    public void UnPause()
    {
        if (!_playing || !_paused)
        {
            return;
        }
        _paused = false;
        _startedAt = Now;
        Emit(AudioEventKind.UnPause);
    }

    public void Stop()
    {
        var wasPlaying = _playing;
        _playing = false;
        _paused = false;
        _offset = 0f;
        if (wasPlaying)
        {
            Emit(AudioEventKind.Stop);
        }
    }

    public override void OnActivated()
    {
        if (PlayOnCreation && !_playing)
        {
            Play();
        }
    }

    public override void OnDeactivated() => Stop();

    public override void OnDestroyed() => Stop();

    private AudioSystem? AudioOrNull => Engine is { } e ? AudioSystem.For(e) : null;

    private float Now => Engine?.Time.RealtimeSinceStartup ?? 0f;

    private float RawTime() => _paused ? _offset : _offset + ((Now - _startedAt) * Math.Max(0f, _pitch));

    /// <summary>Folds the elapsed time into the offset before a pitch or loop change.</summary>
    private void Rebase()
    {
        if (_playing && !_paused && _clip is not null)
        {
            var t = RawTime();
            _offset = _loop && _clip.Length > 0f ? t % _clip.Length : t;
            _startedAt = Now;
        }
    }

    private void EmitChanged() => Emit(AudioEventKind.Changed);

    private void Emit(AudioEventKind kind)
    {
        var audio = AudioOrNull;
        if (audio?.Backend is null)
        {
            return;
        }
        audio.Emit(new AudioEvent(kind, Id, _clip, _volume, _pitch, _loop, _mute, _playing ? Time : _offset, Now));
    }
}
