using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.App.Display;

/// <summary>
/// Tells the page whether an input field is being edited, so that it focuses its own text entry: typing,
/// pasting, composing and a touch screen's keyboard then reach the field. Told again to a page that arrives.
/// </summary>
internal sealed class PageTextEntry : IEngineSystem
{
    private readonly PlayerSessions _sessions;
    private int _told = -1;

    public PageTextEntry(PlayerSessions sessions)
    {
        _sessions = sessions;
        sessions.PlayerArrived += () => Volatile.Write(ref _told, -1);
    }

    public void FrameEnded(EngineRuntime engine)
    {
        var editing = UiInputSystem.For(engine).Selected?.GetComponent<InputField>() is { IsFocused: true } ? 1 : 0;
        if (Volatile.Read(ref _told) == editing)
        {
            return;
        }
        if (_sessions.SendEvent(new PageMessage("textEntry").With("on", editing == 1).ToString()))
        {
            Volatile.Write(ref _told, editing);
        }
    }
}
