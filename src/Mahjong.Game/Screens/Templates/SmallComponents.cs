using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Timing;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;

namespace Mahjong.Game.Screens.Templates;

/// <summary>Drifts at a constant speed per physics step and comes back in on the far side once fully out of a box.</summary>
public class MoveInsideBounds : Component
{
    public Vector3 speed;
    public float minX;
    public float maxX;
    public float minY;
    public float maxY;
    public Bounds rendererBounds;
    public SceneObject? bounds;
    public BoxCollider2D? boundsCollider;

    public override void OnFirstFrame()
    {
        bounds ??= SceneObject.Find("GameBgrBounds");
        if (GetComponent<Renderer>() is { } renderer)
        {
            rendererBounds = renderer.Bounds;
        }
        Log.Debug("rendererBounds=" + rendererBounds, this);
        boundsCollider = bounds?.GetComponent<BoxCollider2D>();
    }

    public override void OnFixedStep()
    {
        if (boundsCollider is null || bounds is null)
        {
            Transform.Position += speed;
            return;
        }
        var w = boundsCollider.Size.X * bounds.Transform.LocalScale.X * 0.5f;
        var h = boundsCollider.Size.Y * bounds.Transform.LocalScale.Y * 0.5f;
        var centre = boundsCollider.Transform.Position;
        var ownHalf = rendererBounds.Size.X / 2f;
        minX = centre.X - w - ownHalf;
        maxX = centre.X + w + ownHalf;
        minY = centre.Y - h;
        maxY = centre.Y + h;
        var p = Transform.Position + speed;
        if (p.X < minX && speed.X < 0f)
        {
            p.X = maxX;
        }
        else if (p.X > maxX && speed.X > 0f)
        {
            p.X = minX;
        }
        Transform.Position = p;
    }
}

/// <summary>Drifts at a constant speed per physics step and turns back when it runs into something.</summary>
public class MoveInsideScreen : Component, ICollisionHandler
{
    public Vector3 speed;
    public float minX;
    public float maxX;
    public float minY;
    public float maxY;
    public Vector3 TopLeftScreenBound;
    public Vector3 BottomRightScreenBound;
    public Camera? gameCamera;

    public override void OnFixedStep() => Transform.Position += speed;

    public void OnCollisionEntered(Collision collision)
    {
        Log.Debug("MoveInsideScreen collided with " + collision.SceneObject.Name, this);
        speed.X = -speed.X;
    }

    /// <summary>Turns for a 3D collider only: the engine reports 2D trigger entries here too.</summary>
    public override void OnTriggerEntered(Component other)
    {
        if (other is Collider)
        {
            Log.Debug("MoveInsideScreen turned by " + other.Name, this);
            speed.X = -speed.X;
        }
    }
}

/// <summary>Swings back and forth in runs of a number of physics steps, starting halfway through a run.</summary>
public class MoveSomeSteps : Component
{
    public Vector3 speed;
    public int numOfSteps = 10;
    public int currentStepNumber;

    public override void OnCreated() => currentStepNumber = numOfSteps / 2;

    public override void OnFixedStep()
    {
        currentStepNumber++;
        if (currentStepNumber > numOfSteps)
        {
            currentStepNumber = 1;
            speed = -speed;
        }
        Transform.LocalPosition += speed;
    }
}

/// <summary>Ends its object's life a time after its first frame.</summary>
public class Destroy : Component
{
    public float time;

    public override void OnFirstFrame() => SceneObject.Destroy(SceneObject, time);
}

/// <summary>Ends its object's life as soon as it is made.</summary>
public class DestroyOnStart : Component
{
    public override void OnCreated() => SceneObject.Destroy(SceneObject);
}

/// <summary>Ends its object's life once its time has run down, frame by frame.</summary>
public class RCGRemoveAfter : Component
{
    public float removeAfter = 1f;

    public override void OnEveryFrame()
    {
        removeAfter -= Time.DeltaTime;
        if (removeAfter <= 0f)
        {
            SceneObject.Destroy(SceneObject);
        }
    }
}

/// <summary>Shifts its own material's texture to the cracked half when it is a crack.</summary>
public class Set_UVW_toCrack : Component
{
    public bool isCrack;

    public override void OnFirstFrame()
    {
        if (GetComponent<Renderer>() is not { } renderer)
        {
            return;
        }
        var offset = isCrack ? new Vector2(0f, -0.25f) : Vector2.Zero;
        renderer.Material.SetTextureOffset("_MainTex", offset);
        renderer.Material.SetTextureOffset("_BumpMap", offset);
    }
}

public class Boards : Component
{
    public List<BoardData> boardsData = [];
}

public class TileNameSpritePair
{
    public Sprite? sprite;
    public string name = "";
}

public class TileSet : Component
{
    public TileController[] tiles = [];
}

public class JsonListItem
{
    public JsonValues[] Values = [];
}

public class JsonValues
{
    public string Text = "";
}

public class ApplicationChrome;
