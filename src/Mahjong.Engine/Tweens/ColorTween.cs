/*
 * Records every renderer's colour when the tween begins, then blends from those colours on each
 * step.
 */
namespace Mahjong.Engine;

/// <summary>Changes the colour (or only the alpha) of renderers from their colours at the start.</summary>
internal sealed class ColorTween : Tween
{
    private readonly List<Renderer> _renderers;
    private readonly Color _to;
    private readonly bool _alphaOnly;
    private Color[] _from = [];

    public ColorTween(SceneObject obj, float duration, List<Renderer> renderers, Color to, bool alphaOnly)
        : base(obj, TweenChannel.Color, duration)
    {
        _renderers = renderers;
        _to = to;
        _alphaOnly = alphaOnly;
    }

    /// <summary>
    /// Start colours pair with renderers by index, so the list must keep its order and length from
    /// here on.
    /// </summary>
    private protected override void Begin() => _from = [.. _renderers.Select(r => r.Color)];

    private protected override void Apply(float eased, float raw)
    {
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.IsDestroyed)
            {
                continue;
            }
            var start = _from[i];
            // Keeping the start's other channels makes the blend change alpha alone.
            var target = _alphaOnly ? start with { A = _to.A } : _to;
            // Unclamped, because curves such as EaseOutBack exceed 1.
            r.Color = Color.LerpUnclamped(start, target, eased);
        }
    }
}
