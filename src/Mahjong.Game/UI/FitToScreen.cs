using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.UI;

/// <summary>
/// Scales a world-space panel so that it lies inside the visible area in both directions, never above
/// <see cref="maxScaling"/>. Refits whenever the screen size changes.
/// </summary>
public class FitToScreen : Component
{
    /// <summary>Bounds the shrinking loop; a panel that never fits stops here.</summary>
    protected const int MaxSteps = 10_000_000;

    public float lastScreenWidth;
    public float lastScreenHeight;
    public float maxScaling = 1f;
    public Camera? theCamera;

    public override void OnCreated()
    {
        if (theCamera is not null)
        {
            return;
        }
        theCamera = Camera.Main;
        if (theCamera is { Orthographic: false })
        {
            theCamera = SceneObject.Find("GUICamera")?.GetComponent<Camera>() ?? theCamera;
        }
    }

    public override void OnEveryFrame()
    {
        if (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight)
        {
            AdjustPositions();
        }
    }

    public virtual void AdjustPositions()
    {
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
        var (targetWidth, targetHeight) = TargetArea();
        var (myWidth, myHeight) = MeasurePanel();
        Log.Debug("FitToScreen " + Name + " myWidth=" + myWidth + " myHeight=" + myHeight
            + " targetWidth=" + targetWidth + " targetHeight=" + targetHeight, this);
        var s = MathF.Min(maxScaling, MathF.Max(targetWidth / myWidth, targetHeight / myHeight));
        for (var step = 0; step < MaxSteps && !(s * myWidth < targetWidth && s * myHeight < targetHeight); step++)
        {
            s -= 0.001f;
        }
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>The visible area's world width and height at depth 0.</summary>
    protected (float Width, float Height) TargetArea()
    {
        if (theCamera is null)
        {
            return (0f, 0f);
        }
        var topLeft = theCamera.ScreenToWorldPoint(new Vector3(0f, Screen.Height, 0f));
        var topRight = theCamera.ScreenToWorldPoint(new Vector3(Screen.Width, Screen.Height, 0f));
        var bottomRight = theCamera.ScreenToWorldPoint(new Vector3(Screen.Width, 0f, 0f));
        return (topRight.X - topLeft.X, topRight.Y - bottomRight.Y);
    }

    /// <summary>
    /// The panel's world size at scale 1: its "FitBounds" child's 2D box, else its own 2D box, else its own
    /// 3D collider; zero without any. The collider counts while disabled and keeps its state.
    /// </summary>
    protected (float Width, float Height) MeasurePanel()
    {
        Transform.LocalScale = Vector3.One;
        var fitBounds = SceneObject.FindChild("FitBounds");
        var box = fitBounds is not null ? fitBounds.GetComponent<BoxCollider2D>() : GetComponent<BoxCollider2D>();
        Bounds? bounds = box is not null ? MeasureWhileEnabled(box, b => b.Bounds) : null;
        if (bounds is null && GetComponent<Collider>() is { } collider)
        {
            bounds = MeasureWhileEnabled(collider, c => c.Bounds);
        }
        return bounds is { } b ? (b.Size.X, b.Size.Y) : (0f, 0f);
    }

    private static Bounds MeasureWhileEnabled<T>(T collider, Func<T, Bounds> measure) where T : Component
    {
        var wasEnabled = collider.Enabled;
        collider.Enabled = true;
        var bounds = measure(collider);
        collider.Enabled = wasEnabled;
        return bounds;
    }
}
