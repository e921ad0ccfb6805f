using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Game.Tutorial;

/// <summary>Where the screen's interface objects are, in pixels from the screen's lower left corner.</summary>
internal static class TutorialScreen
{
    /// <summary>The right edge of the span the top bar lays its buttons in: the safe area's.</summary>
    public static float SpanRight() => Screen.SafeArea.XMax;

    /// <summary>The object's rectangle on the screen: an interface rectangle, or a box seen through the camera of its layer.</summary>
    public static Rect? ScreenRectOf(SceneObject obj)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        if (obj.GetComponent<RectTransform>() is { } rect && rect.Canvas is { } canvas)
        {
            Canvas.ForceUpdateCanvases();
            rect.GetWorldCorners(corners);
            if (canvas.RootCanvas.RenderMode != RenderMode.ScreenSpaceOverlay && canvas.RootCanvas.WorldCamera is { } camera)
            {
                for (var i = 0; i < 4; i++)
                {
                    corners[i] = camera.WorldToScreenPoint(corners[i]);
                }
            }
            return Around(corners[0], corners[2]);
        }
        if (obj.GetComponent<BoxCollider>() is { } box && CameraSeeing(obj.Layer) is { } seeing)
        {
            var bounds = box.Bounds;
            return Around(seeing.WorldToScreenPoint(bounds.Min), seeing.WorldToScreenPoint(bounds.Max));
        }
        return null;
    }

    /// <summary>The lowest world y of the interface rectangles under the object; none without any.</summary>
    public static float? LowestPointOf(SceneObject obj)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        float? lowest = null;
        Canvas.ForceUpdateCanvases();
        foreach (var rect in obj.GetComponentsInChildren<RectTransform>())
        {
            rect.GetWorldCorners(corners);
            foreach (var corner in corners)
            {
                lowest = lowest is { } l ? MathF.Min(l, corner.Y) : corner.Y;
            }
        }
        return lowest;
    }

    private static Rect Around(Vector3 a, Vector3 b) =>
        Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));

    private static Camera? CameraSeeing(int layer)
    {
        var cameras = Camera.AllCameras;
        for (var i = cameras.Count - 1; i >= 0; i--)
        {
            if (cameras[i].SeesLayer(layer))
            {
                return cameras[i];
            }
        }
        return null;
    }
}
