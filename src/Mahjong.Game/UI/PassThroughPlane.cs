using System.Numerics;
using Mahjong.Engine;

namespace Mahjong.Game.UI;

/// <summary>
/// The base of the draggable planes: turns the pointer into a point on a world plane and takes the press,
/// drag and release of the buttons that sit on it, so a swipe that starts on a button still moves the plane.
/// </summary>
public class PassThroughPlane : IButtonHandler
{
    public Plane planeHit;
    public Camera? customCamera;

    public override void OnCreated() => customCamera ??= Camera.Main;

    public virtual bool ShouldAcceptButtonDown() => true;

    public override void OnFirstFrame() => planeHit = PlaneMath.Through(Vector3.UnitZ, Transform.Position);

    public virtual Vector3 GetHitPoint()
    {
        if (customCamera is null)
        {
            return Vector3.Zero;
        }
        var ray = customCamera.ScreenPointToRay(Input.MousePosition);
        return planeHit.Raycast(ray, out var distance) ? ray.GetPoint(distance) : Vector3.Zero;
    }

    public override void OnTouchDown()
    {
    }

    public override void OnTouchDrag()
    {
    }

    public override void OnTouchUp()
    {
    }

    public virtual void MouseUpFromButton() => OnTouchUp();

    public virtual void MouseDownFromButton() => OnTouchDown();

    public virtual void MouseDragFromButton() => OnTouchDrag();
}
