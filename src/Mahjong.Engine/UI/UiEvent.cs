using Mahjong.Engine.Logging;

namespace Mahjong.Engine.UI;

/// <summary>
/// A widget's event: listeners run in the order added (the same one twice runs twice); one listener's
/// exception is logged and the rest still run. A copy of a widget starts with no listeners.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = [];

    internal UiEvent(object owner)
    {
        Owner = owner;
    }

    internal object Owner { get; }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes the last equal entry.</summary>
    public void RemoveListener(Action listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
        }
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e, Owner);
            }
        }
    }

    /// <summary>The event of <paramref name="owner"/>, made anew when the held one came with a copied template.</summary>
    internal static UiEvent For(ref UiEvent? field, object owner) =>
        field is not null && ReferenceEquals(field.Owner, owner) ? field : field = new UiEvent(owner);
}
