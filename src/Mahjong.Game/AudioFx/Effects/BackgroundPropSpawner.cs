using System.Collections;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;
using Mahjong.Engine.Timing;

namespace Mahjong.Game.AudioFx.Effects;

/// <summary>
/// Sends copies of a prop (a small physics body: a bird, a cloud) across the background at random waits, heights,
/// directions and speeds, and destroys each once it has left the far side. It draws from a random source of its own:
/// the shared one deals the boards, and reseeding it would make deals repeat.
/// </summary>
public class BackgroundPropSpawner : Component
{
    public Rigidbody2D? backgroundProp;
    public float leftSpawnPosX;
    public float rightSpawnPosX;
    public float minSpawnPosY;
    public float maxSpawnPosY;
    public float minTimeBetweenSpawns;
    public float maxTimeBetweenSpawns;
    public float minSpeed;
    public float maxSpeed;

    /// <summary>How far past the far start point a prop goes before it is destroyed.</summary>
    public const float ExitMargin = 0.5f;

    private RandomSource _random = new(0);

    public override void OnFirstFrame()
    {
        // Seeded from the clock: a fixed clock (a test) gives the same props, a player's runs differ.
        _random = new RandomSource((int)(Time.UtcNow.Ticks % int.MaxValue));
        if (backgroundProp is null)
        {
            Log.Error($"BackgroundPropSpawner::OnFirstFrame {Name} has no prop to send", this);
            return;
        }
        StartRoutine(Spawn());
    }

    /// <summary>One prop's cycle: wait, send it, start the next cycle, then watch this prop until it leaves.</summary>
    public IEnumerator Spawn()
    {
        yield return new WaitForSeconds(_random.Range(minTimeBetweenSpawns, maxTimeBetweenSpawns));
        var facesLeft = _random.Range(0, 2) == 0;
        var start = new Vector3(facesLeft ? rightSpawnPosX : leftSpawnPosX, _random.Range(minSpawnPosY, maxSpawnPosY), Transform.Position.Z);
        var prop = SceneObject.Instantiate(backgroundProp!.SceneObject, start, Quaternion.Identity);
        if (!facesLeft)
        {
            var scale = prop.Transform.LocalScale;
            prop.Transform.LocalScale = scale with { X = -scale.X };
        }
        var speed = _random.Range(minSpeed, maxSpeed);
        if (prop.GetComponent<Rigidbody2D>() is { } body)
        {
            body.Velocity = new Vector2(facesLeft ? -speed : speed, 0f);
        }
        // Unnamed: a routine started by name would end this one, which still watches its prop.
        StartRoutine(Spawn());
        while (SceneObject.IsAlive(prop))
        {
            var x = prop.Transform.Position.X;
            if ((facesLeft && x < leftSpawnPosX - ExitMargin) || (!facesLeft && x > rightSpawnPosX + ExitMargin))
            {
                Destroy(prop);
            }
            yield return null;
        }
    }
}
