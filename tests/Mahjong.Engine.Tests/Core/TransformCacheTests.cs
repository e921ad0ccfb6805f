/*
 * Checks that an object's world matrix and position, once read, are right again after a move,
 * turn, scaling or re-parenting on it or above it. Each named change runs against a new chain of
 * root, parent, child and grandchild, with a fourth object outside the chain to move under. The
 * test reads world placement first, applies the change, then compares the engine's answers with a
 * product of local matrices worked out by hand. The host field must exist before the scene objects
 * do, and is disposed after each case.
 */
using System.Numerics;
using Mahjong.Engine.Hosting;

namespace Mahjong.Engine.Tests.Core;

public sealed class TransformCacheTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Only the names serve as test data; the test looks the delegate up by name.
    /// </summary>
    public static TheoryData<string> Changes => [.. Moves.Keys];

    private static Dictionary<string, Action<SceneObject, SceneObject, SceneObject, SceneObject>> Moves { get; } = new()
    {
        ["parent moved"] = (_, parent, _, _) => parent.Transform.LocalPosition = new Vector3(5f, 1f, 0f),
        ["grandparent scaled"] = (root, _, _, _) => root.Transform.LocalScale = new Vector3(2f, 3f, 1f),
        ["grandparent turned"] = (root, _, _, _) => root.Transform.Rotate(new Vector3(0f, 0f, 30f)),
        ["moved under another parent"] = (_, _, child, other) => child.SetParent(other, worldPositionStays: false),
        ["a parent moved under another"] = (_, parent, _, other) => parent.SetParent(other, worldPositionStays: false),
        ["to the root"] = (_, _, child, _) => child.SetParent(null, worldPositionStays: false),
        ["own world position"] = (_, _, child, _) => child.Transform.Position = new Vector3(-3f, 2f, 1f),
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void World_placement_read_before_a_change_follows_it(string change)
    {
        var root = new SceneObject("Root");
        root.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        var parent = new SceneObject("Parent");
        parent.SetParent(root, false);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var child = new SceneObject("Child");
        child.SetParent(parent, false);
        child.Transform.LocalPosition = new Vector3(4f, 0f, 0f);
        var other = new SceneObject("Other");
        other.Transform.LocalPosition = new Vector3(-10f, 0f, 0f);
        var grandchild = new SceneObject("Grandchild");
        grandchild.SetParent(child, false);
        grandchild.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        // These reads come before the change so that any stored world value already exists and
        // could go stale. Here the child stands at (1 + 0.5 * 4, 2, 0) = (3, 2, 0) and the
        // grandchild at (3, 2.5, 0).
        _ = grandchild.Transform.Position;
        _ = other.Transform.LocalToWorldMatrix;

        Moves[change](root, parent, child, other);

        // No change touches the grandchild itself, so it is right only if the change reaches it
        // through its ancestors.
        foreach (var o in (SceneObject[])[child, grandchild])
        {
            var expected = Uncached(o.Transform);
            AssertClose(expected, o.Transform.LocalToWorldMatrix);
            Assert.True(Vector3.Distance(expected.Translation, o.Transform.Position) < 1e-4f, $"{o.Name} at {o.Transform.Position}, not {expected.Translation}");
        }
    }

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                Assert.Equal(expected[r, c], actual[r, c], 1e-4f);
            }
        }
    }

    private static Matrix4x4 Uncached(Transform t)
    {
        var m = t.LocalMatrix;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            // Vectors are rows in System.Numerics, so the parent's matrix goes on the right to
            // apply after the child's.
            m *= p.LocalMatrix;
        }
        return m;
    }
}
