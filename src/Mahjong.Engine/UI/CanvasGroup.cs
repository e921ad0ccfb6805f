using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.UI;

/// <summary>Opacity and interaction of a whole subtree; groups multiply down the tree unless one ignores its parents.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => DrawState.Set(ref _alpha, Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f));
    }

    public bool Interactable { get; set => DrawState.Set(ref field, value); } = true;

    public bool BlocksRaycasts { get; set => DrawState.Set(ref field, value); } = true;

    public bool IgnoreParentGroups { get; set => DrawState.Set(ref field, value); }

    /// <summary>The opacity applied to <paramref name="obj"/> by the groups at and above it.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        var alpha = 1f;
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetComponent<CanvasGroup>() is { Enabled: true } g)
            {
                alpha *= g._alpha;
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }
        return alpha;
    }

    /// <summary>Whether the groups at and above <paramref name="obj"/> let it be used.</summary>
    public static bool AllowsInteraction(SceneObject obj) => AllGroupsAllow(obj, static g => g.Interactable);

    /// <summary>Whether the groups at and above <paramref name="obj"/> let presses reach it.</summary>
    public static bool AllowsRaycasts(SceneObject obj) => AllGroupsAllow(obj, static g => g.BlocksRaycasts);

    private static bool AllGroupsAllow(SceneObject obj, Func<CanvasGroup, bool> allows)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetComponent<CanvasGroup>() is { Enabled: true } g)
            {
                if (!allows(g))
                {
                    return false;
                }
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }
}
