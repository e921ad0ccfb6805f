namespace Mahjong.Engine;

/// <summary>Keyframes joined by straight lines; before the first and after the last key the curve holds their values.</summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys)
        {
            AddKey(k);
        }
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Time of the last key.</summary>
    public float Length => _keys.Count == 0 ? 0f : _keys[^1].Time;

    public static AnimationCurve Linear(float startTime, float startValue, float endTime, float endValue) =>
        new(new Keyframe(startTime, startValue), new Keyframe(endTime, endValue));

    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>Adds a key in time order (a key at an existing time replaces it).</summary>
    public void AddKey(Keyframe key)
    {
        var i = _keys.FindIndex(k => k.Time >= key.Time);
        if (i < 0)
        {
            _keys.Add(key);
        }
        else if (_keys[i].Time == key.Time)
        {
            _keys[i] = key;
        }
        else
        {
            _keys.Insert(i, key);
        }
    }

    public float Evaluate(float time)
    {
        if (_keys.Count == 0)
        {
            return 0f;
        }
        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }
        for (var i = 1; i < _keys.Count; i++)
        {
            var b = _keys[i];
            if (time <= b.Time)
            {
                var a = _keys[i - 1];
                var span = b.Time - a.Time;
                return span <= 0f ? b.Value : a.Value + ((b.Value - a.Value) * ((time - a.Time) / span));
            }
        }
        return _keys[^1].Value;
    }
}
