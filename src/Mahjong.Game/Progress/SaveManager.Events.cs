/*
 * Reports the outcome of saves and loads to subscribers, and isolates them from one another: a
 * handler that throws is logged and the next one is still called. The two Fire methods also log
 * their message as an error before raising the event, while the success events carry an empty
 * message. Handlers run synchronously, so a raise returns only after the last of them.
 */
using Mahjong.Engine.Logging;

namespace Mahjong.Game.Progress;

public partial class SaveManager
{
    public delegate void SaveManagerEvent(SaveManager saveManager, string message);

    /// <summary>
    /// The loader passes a fraction here, not a number up to 100: 5 of 20 nodes gives 0.25.
    /// </summary>
    public delegate void SaveManagerLoadingProgressEvent(SaveManager saveManager, float percent);

    public event SaveManagerEvent? saveManagerLoadedEvent;
    public event SaveManagerEvent? saveManagerLoadingErrorEvent;
    public event SaveManagerEvent? saveManagerSavedEvent;
    public event SaveManagerEvent? saveManagerSavingErrorEvent;
    public event SaveManagerLoadingProgressEvent? saveManagerLoadingProgressEvent;

    public void FireLoadingError(string message)
    {
        Log.Error(message);
        Raise(saveManagerLoadingErrorEvent, message);
    }

    public void FireSavingError(string message)
    {
        Log.Error(message);
        Raise(saveManagerSavingErrorEvent, message);
    }

    private void RaiseLoaded() => Raise(saveManagerLoadedEvent, "");

    private void RaiseSaved() => Raise(saveManagerSavedEvent, "");

    // A subscriber's exception is logged and the others are still called, so a faulty screen cannot leave
    // the store half way through a save or a load.
    private void Raise(SaveManagerEvent? handlers, string message)
    {
        if (handlers is null)
        {
            return;
        }
        // The invocation list is fixed at this point, so a handler that subscribes or unsubscribes
        // while it runs affects only later raises.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((SaveManagerEvent)handler)(this, message);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
    }

    private void RaiseProgress(float fraction)
    {
        var handlers = saveManagerLoadingProgressEvent;
        if (handlers is null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((SaveManagerLoadingProgressEvent)handler)(this, fraction);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
    }
}
