/*
 * Keeps a widget's listeners and passes each one the value given to Invoke. Slider and Toggle
 * reach theirs through For, which creates it on first use. Owner ties the event to one widget.
 */
using Mahjong.Engine.Logging;

namespace Mahjong.Engine.UI;

/// <summary>A widget's event with a value (see <see cref="UiEvent"/>).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    internal UiEvent(object owner)
    {
        Owner = owner;
    }

    internal object Owner { get; }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
        }
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        // Iterates a copy, so a listener may add or remove listeners; the change counts from the
        // next Invoke.
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, Owner);
            }
        }
    }

    /// <summary>
    /// An event naming another owner is replaced by an empty one.
    /// </summary>
    internal static UiEvent<T> For(ref UiEvent<T>? field, object owner) =>
        field is not null && ReferenceEquals(field.Owner, owner) ? field : field = new UiEvent<T>(owner);
}
