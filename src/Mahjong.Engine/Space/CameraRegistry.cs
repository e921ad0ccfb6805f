/*
 * Collects cameras without duplicates and sorts them only when the order is read after a change.
 */
namespace Mahjong.Engine;

/// <summary>The active, enabled cameras of one engine.</summary>
internal sealed class CameraRegistry
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Camera> _sorted = [];
    private bool _dirty;

    public void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
            _dirty = true;
        }
    }

    /// <summary>
    /// The compound assignment keeps an earlier mark when the camera was not in the list.
    /// </summary>
    public void Remove(Camera camera) => _dirty |= _cameras.Remove(camera);

    public void MarkDirty() => _dirty = true;

    /// <summary>Cameras by depth (lowest first), then creation order.</summary>
    public IReadOnlyList<Camera> ByDepth
    {
        get
        {
            if (_dirty)
            {
                _sorted.Clear();
                _sorted.AddRange(_cameras);
                // List.Sort is not stable, so cameras of equal depth need the creation index.
                _sorted.Sort(static (a, b) =>
                {
                    var c = a.Depth.CompareTo(b.Depth);
                    return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
                });
                _dirty = false;
            }
            // Callers get the shared list itself, which a later read may refill.
            return _sorted;
        }
    }
}
