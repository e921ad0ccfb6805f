using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.UI;

/// <summary>
/// The pager strip: a finger that slides along it runs through the pages; its colliders grow while it
/// slides so the finger stays on the strip.
/// </summary>
public class PagerButtonsContainer : Component
{
    private const int FewestButtonsForEnds = 4;

    public Plane mHitPlane;
    public List<PagerButton> pagerButtons = [];
    public bool isScrubbing;
    public Camera? myCamera;
    public BoxCollider2D? box2DCollider;
    public Vector2 box2DColliderSize;
    public SceneObject? firstPager;
    public SceneObject? lastPager;

    public override void OnCreated()
    {
        box2DCollider = GetComponent<BoxCollider2D>();
        box2DColliderSize = box2DCollider?.Size ?? Vector2.Zero;
        mHitPlane = PlaneMath.Through(Vector3.UnitZ, Transform.Position);
    }

    public override void OnEveryFrame()
    {
        var held = PointerInput.IsPrimaryHeld;
        if (!isScrubbing && held)
        {
            foreach (var collider in Physics2D.OverlapPointAll(PointerWorld()))
            {
                Log.Debug("PagerButtonsContainer raycast is hitting " + collider.Name, this);
                if (collider.SceneObject == SceneObject)
                {
                    isScrubbing = true;
                    // The grid makes new pager buttons for every pack it opens.
                    pagerButtons.Clear();
                    ExpandColliderHeight();
                    break;
                }
            }
        }
        if (!isScrubbing)
        {
            return;
        }
        if (!held)
        {
            Log.Debug("PagerButtonsContainer mouse is up", this);
            isScrubbing = false;
            RevertToOriginalColliderHeight();
            return;
        }
        if (pagerButtons.Count >= FewestButtonsForEnds)
        {
            var x = PointerWorld().X;
            var first = pagerButtons[0];
            var last = pagerButtons[^1];
            if (x < first.Transform.Position.X && !first.isCurrentPage)
            {
                first.OnTouchDown();
            }
            else if (x > last.Transform.Position.X && !last.isCurrentPage)
            {
                last.OnTouchDown();
            }
        }
    }

    public void ExpandColliderHeight()
    {
        GatherButtons();
        if (box2DCollider is not null)
        {
            box2DCollider.Size = new Vector2(5f * box2DColliderSize.X, 8f * box2DColliderSize.Y);
        }
        foreach (var button in pagerButtons)
        {
            button.ExpandColliderHeight();
        }
    }

    public void RevertToOriginalColliderHeight()
    {
        GatherButtons();
        if (box2DCollider is not null)
        {
            box2DCollider.Size = box2DColliderSize;
        }
        foreach (var button in pagerButtons)
        {
            button.RevertToOriginalColliderHeight();
        }
    }

    private void GatherButtons()
    {
        if (pagerButtons.Count == 0)
        {
            pagerButtons = [.. SceneObject.FindObjectsOfType<PagerButton>(includeInactive: true).OrderBy(p => p.Transform.Position.X)];
        }
    }

    private Vector2 PointerWorld()
    {
        var camera = myCamera ?? Camera.Main;
        if (camera is null)
        {
            return Vector2.Zero;
        }
        var world = camera.ScreenToWorldPoint(new Vector3(Input.MousePosition, 0f));
        return new Vector2(world.X, world.Y);
    }
}
