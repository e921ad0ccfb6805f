/*
 * Drives a failed save-file delete on the title scene of a headless host and follows its message
 * from the store, through LevelManager.ToastRequested, to the toast's text. The constructor
 * registers the content before loading the scene, and a frame is stepped between the delete and
 * the reading of the toast.
 */
using Mahjong.Content.Scenes;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Content.Tests.Scenes;

/// <summary>Progress names its messages and the set-up shows them: a toast from the store reaches the screen.</summary>
public sealed class ProgressToastTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ProgressToastTests()
    {
        GameContent.Register(_host.Engine);
        _host.LoadScene(TitleScene.Name);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Null when there is no toast or its object is inactive, so text left on a hidden toast
    /// doesn't count as shown.
    /// </summary>
    private static string? Shown() =>
        Toast.instance is { } toast && toast.SceneObject.ActiveInHierarchy ? toast.messageTransform!.GetComponent<Text>()!.Value : null;

    [Fact]
    public void A_store_message_reaches_the_screen_with_its_text_and_time()
    {
        var asked = new List<(string Message, float Seconds)>();
        LevelManager.ToastRequested += (message, seconds) => asked.Add((message, seconds));
        // A fresh GUID in the name keeps the path from matching an existing file, so the delete
        // has to fail.
        var path = Path.Combine(Path.GetTempPath(), "no-such-save-" + Guid.NewGuid().ToString("N"));
        var expected = "SaveManager::Delete() Cannot delete file, because the file doesn't exists: " + path;

        using (_host.ExpectError("Cannot delete file"))
        {
            Assert.False(SaveManager.Instance!.DeleteFile(path, showToast: true));
        }
        _host.Step();

        Assert.Equal([(expected, 25f)], asked);
        Assert.Equal(expected, Shown());
    }
}
