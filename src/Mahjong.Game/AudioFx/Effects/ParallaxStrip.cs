using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.AudioFx.Effects;

/// <summary>
/// An endless strip of background panels made from its child "1": copies side by side, every second one
/// mirrored so the seams match, at least six widths of the visible area (an even count, at most 32). On every
/// physics step a panel that has passed out beyond the left is moved to the right end. Something else moves them.
/// </summary>
public class ParallaxStrip : Component
{
    public const string FirstPanelName = "1";
    public const string BoundsObjectName = "GameBgrBounds";

    public Vector3 speed;
    public float minX;
    public float maxX;
    public float minY;
    public float maxY;
    public Bounds rendererBounds;

    /// <summary>The object whose box collider marks the visible area; else the scene's "GameBgrBounds".</summary>
    public SceneObject? gameBounds;

    /// <summary>How many widths of the visible area the strip reaches beyond its left edge.</summary>
    public int offsetMultiplier = 3;
    public BoxCollider2D? gameBoundsCollider;
    public BoxCollider2D? myCollider;
    public Queue<SceneObject>? bgrQueue;

    public override void OnFirstFrame()
    {
        gameBounds ??= SceneObject.Find(BoundsObjectName);
        myCollider = GetComponent<BoxCollider2D>();
        Log.Debug("rendererBounds=" + rendererBounds, this);
        gameBoundsCollider = gameBounds?.GetComponent<BoxCollider2D>();
        var first = SceneObject.FindChild(FirstPanelName);
        if (gameBoundsCollider is null || first is null)
        {
            Log.Error($"ParallaxStrip::OnFirstFrame {Name} needs a child \"{FirstPanelName}\" and a bounds object with a box collider", this);
            return;
        }
        bgrQueue = new Queue<SceneObject>([first]);
        PlaceCentre(first, LeftEdge);
        var previous = first;
        var copies = 1;
        while (true)
        {
            var copy = SceneObject.Instantiate(first, first.Transform.Position, Quaternion.Identity, first.Parent);
            var scale = previous.Transform.LocalScale;
            copy.Transform.LocalScale = scale with { X = -scale.X };
            var behind = BoundsOf(previous);
            PlaceCentre(copy, behind.Max.X + (behind.Size.X / 2f));
            bgrQueue.Enqueue(copy);
            CalculateBounds();
            previous = copy;
            if (!((copies < 30 && maxX - minX < 6f * BoundsWidth) || bgrQueue.Count % 2 == 1))
            {
                break;
            }
            copies++;
        }
    }

    public override void OnFixedStep()
    {
        if (bgrQueue is not null)
        {
            CalculateBounds();
        }
    }

    /// <summary>Measures the strip, then moves each panel wholly left of the left edge to the right end as measured.</summary>
    public void CalculateBounds()
    {
        if (bgrQueue is null)
        {
            return;
        }
        minX = 9999f;
        maxX = -99999f;
        foreach (var panel in bgrQueue)
        {
            var b = BoundsOf(panel);
            minX = Math.Min(minX, b.Min.X);
            maxX = Math.Max(maxX, b.Max.X);
        }
        var left = LeftEdge;
        foreach (var panel in bgrQueue)
        {
            var b = BoundsOf(panel);
            if (b.Max.X < left)
            {
                PlaceCentre(panel, maxX + (b.Size.X / 2f));
            }
        }
    }

    public void PlaceQueue()
    {
    }

    /// <summary>The width of the visible area.</summary>
    private float BoundsWidth => (gameBoundsCollider?.Size.X ?? 0f) * (gameBounds?.Transform.LocalScale.X ?? 0f);

    /// <summary>Where a panel counts as gone: the given number of widths beyond the visible area's left edge.</summary>
    private float LeftEdge
    {
        get
        {
            var w = BoundsWidth;
            var x = gameBoundsCollider?.Transform.Position.X ?? 0f;
            return x - (w / 2f) - (w * offsetMultiplier);
        }
    }

    private static Bounds BoundsOf(SceneObject panel) =>
        panel.GetComponentInChildren<Renderer>()?.Bounds ?? new Bounds(panel.Transform.Position, Vector3.Zero);

    /// <summary>Moves a panel so that its picture's centre is at x, its y and z kept.</summary>
    private static void PlaceCentre(SceneObject panel, float x)
    {
        var shift = x - BoundsOf(panel).Center.X;
        var p = panel.Transform.Position;
        panel.Transform.Position = p with { X = p.X + shift };
    }
}
