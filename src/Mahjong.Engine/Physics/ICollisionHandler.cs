namespace Mahjong.Engine;

/// <summary>A component that wants to know when a 3D collision begins on its object (non-trigger colliders).</summary>
public interface ICollisionHandler
{
    void OnCollisionEntered(Collision collision);
}
