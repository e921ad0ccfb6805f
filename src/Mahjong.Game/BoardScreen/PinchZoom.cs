using System.Numerics;
using Mahjong.Engine;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The two-step zoom of the tile container: a pivot object above it is scaled, and while zoomed a drag pans the
/// container within the screen's reach; a double tap zooms back out.
/// </summary>
/// <remarks>
/// Zoomed in, the board reaches under the top bar, whose background lets the picture behind the board show through:
/// from the start of a zoom in to the end of the zoom out that background is solid, so that the board passes under
/// the bar instead of showing through it.
/// </remarks>
public sealed class PinchZoom : Component
{
    public const string PivotName = "ParentObject";

    public SceneObject? parentObject;

    /// <summary>Zooms out for a double tap, so that the screen's zoom buttons follow; none: the zoom alone goes back.</summary>
    public Action? unzoomForDoubleTap;

    /// <summary>The background of the bar the zoomed board passes under; none: nothing is covered.</summary>
    public Mahjong.Engine.UI.Graphic? coveredBar;

    // The bar background's own opacity, shown while the board is not zoomed in.
    private float _barAlpha = -1f;
    public Camera? targetCamera;
    public Vector2 ScreenSize;
    public Vector3 originalPos;
    public Vector2 oldMousePosition;
    public bool isMousePressed;
    public float MIN_SCALE = 0.6f;

    public override void OnFirstFrame()
    {
        targetCamera ??= Camera.FindByName(Camera.MainCameraName);
        var position = Transform.Position;
        parentObject = new SceneObject(PivotName);
        parentObject.Transform.SetParent(SceneObject.Parent?.Transform, worldPositionStays: false);
        parentObject.Transform.Position = new Vector3(-position.X, -position.Y, position.Z);
        SceneObject.Transform.SetParent(parentObject.Transform, worldPositionStays: true);
        if (targetCamera is not null && Engine is { } engine)
        {
            var corner = targetCamera.ScreenToWorldPoint(new Vector3(engine.Screen.Width, engine.Screen.Height, 0f));
            ScreenSize = new Vector2(corner.X, corner.Y);
        }
        originalPos = Transform.Position;
        oldMousePosition = new Vector2(originalPos.X, originalPos.Y);
    }

    public float PivotScale => parentObject?.Transform.LocalScale.X ?? 1f;

    public void zoom(float scale) => scaleFromPositionWithTween(new Vector3(scale, scale, 1f), ScreenCentre());

    public void unzoom() => scaleFromPositionWithTween(Vector3.One, ScreenCentre());

    public void unzoomNow() => scaleFromPosition(Vector3.One, ScreenCentre());

    public void scaleFromPositionWithTween(Vector3 scale, Vector3 fromPos)
    {
        if (parentObject is null)
        {
            return;
        }
        Tween.Cancel(SceneObject);
        Tween.Cancel(parentObject);
        if (scale.X > 1f)
        {
            CoverBar(true);
        }
        Tween.ScaleTo(parentObject, new Vector3(scale.X, scale.Y, 1f), 0.5f).SetEase(Ease.Linear).OnComplete(() => CoverBar(PivotScale > 1f));
        Tween.MoveTo(SceneObject, originalPos, 0.5f);
    }

    public void scaleFromPosition(Vector3 scale, Vector3 fromPos)
    {
        if (parentObject is null)
        {
            return;
        }
        Tween.Cancel(SceneObject);
        Tween.Cancel(parentObject);
        parentObject.Transform.LocalScale = new Vector3(scale.X, scale.Y, 1f);
        Transform.Position = originalPos;
        CoverBar(scale.X > 1f);
    }

    /// <summary>Shows the covered bar's background solid, or as it was made.</summary>
    private void CoverBar(bool solid)
    {
        if (!IsAlive(coveredBar))
        {
            return;
        }
        var color = coveredBar!.Color;
        if (_barAlpha < 0f)
        {
            _barAlpha = color.A;
        }
        var alpha = solid ? 1f : _barAlpha;
        if (color.A != alpha)
        {
            coveredBar.Color = color.WithAlpha(alpha);
        }
    }

    /// <summary>Sets the home position and the last pan point.</summary>
    public void SetOriginalPos(Vector3 pos)
    {
        originalPos = pos;
        oldMousePosition = new Vector2(pos.X, pos.Y);
    }

    public override void OnEveryFrame()
    {
        // A touch that begins a double tap would also begin a tracked press, whose branch ends the frame early.
        if (Mahjong.Engine.Input.TouchCount == 1 && Mahjong.Engine.Input.GetTouch(0) is { Phase: TouchPhase.Began, TapCount: 2 })
        {
            isMousePressed = false;
            if (unzoomForDoubleTap is { } unzoomAll && PivotScale > 1f)
            {
                unzoomAll();
            }
            else
            {
                unzoom();
            }
            return;
        }
        if (PressBegan())
        {
            oldMousePosition = PointerPoint();
            isMousePressed = true;
        }
        if (PressEnded())
        {
            isMousePressed = false;
        }
        var pivot = parentObject?.Transform.LocalScale ?? Vector3.One;
        if (isMousePressed && (pivot.X > MIN_SCALE || pivot.Y > MIN_SCALE))
        {
            if (pivot.X == 1f)
            {
                return;
            }
            var point = PointerPoint();
            var delta = point - oldMousePosition;
            oldMousePosition = point;
            if (delta.Length() < 0.1f)
            {
                return;
            }
            var p = Transform.Position + (new Vector3(delta.X, delta.Y, 0f) * pivot.X);
            var reachX = MathF.Abs(ScreenSize.X * (pivot.X - 1f));
            var reachY = MathF.Abs(ScreenSize.Y * (pivot.Y - 1f));
            Transform.Position = new Vector3(Math.Clamp(p.X, -reachX, reachX), Math.Clamp(p.Y, -reachY, reachY), p.Z);
            return;
        }
    }

    /// <summary>The primary pointer went down this frame: the left button, or a first finger (a touch moves the pointer with it).</summary>
    public static bool PressBegan() => Mahjong.Engine.Input.GetMouseButtonDown(0) || FirstFingerIn(TouchPhase.Began, TouchPhase.Began);

    public static bool PressEnded() =>
        Mahjong.Engine.Input.GetMouseButtonUp(0) || FirstFingerIn(TouchPhase.Ended, TouchPhase.Canceled);

    // Asked every frame: an indexed walk, so that no enumerator is made for it.
    private static bool FirstFingerIn(TouchPhase phase, TouchPhase orPhase)
    {
        var touches = Mahjong.Engine.Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == 0 && (touches[i].Phase == phase || touches[i].Phase == orPhase))
            {
                return true;
            }
        }
        return false;
    }

    private Vector2 PointerPoint()
    {
        if (targetCamera is null)
        {
            return oldMousePosition;
        }
        var ray = targetCamera.ScreenPointToRay(Mahjong.Engine.Input.MousePosition);
        var p = ray.Origin + ray.Direction;
        return new Vector2(p.X, p.Y);
    }

    private Vector3 ScreenCentre() =>
        targetCamera is not null && Engine is { } engine
            ? targetCamera.ScreenToWorldPoint(new Vector3(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.5f, 0f))
            : Vector3.Zero;
}
