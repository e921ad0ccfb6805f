/*
 * Writes lifecycle calls as text into a list that several recorders can share, so a test can
 * compare the order of calls across objects.
 */
namespace Mahjong.Engine.Tests.Core;

/// <summary>Records every lifecycle call into a shared journal, as "name.Call".</summary>
internal class Recorder : Component
{
    public List<string> Journal = [];

    private void Write(string call) => Journal.Add($"{Name}.{call}");

    public override void OnCreated() => Write("Created");

    public override void OnActivated() => Write("Activated");

    public override void OnFirstFrame() => Write("FirstFrame");

    public override void OnEveryFrame() => Write("EveryFrame");

    public override void OnEveryFrameLate() => Write("Late");

    public override void OnDeactivated() => Write("Deactivated");

    public override void OnDestroyed() => Write("Destroyed");

    public static Recorder On(string name, List<string> journal, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent);
        // The journal is set before AddComponent, since that call can already raise Created and
        // Activated, which would otherwise land in the recorder's private list.
        var r = new Recorder { Journal = journal };
        return obj.AddComponent(r);
    }
}
