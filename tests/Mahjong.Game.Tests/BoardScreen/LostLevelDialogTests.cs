/*
 * Checks that the lost board dialog is hidden until shown, then becomes the currently visible
 * dialog, and that pressing quit loads the loading scene with the title as its next stop, while
 * restart stays in the scene.
 */
using Mahjong.Engine;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Tests.UI;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.BoardScreen;

public sealed class LostLevelDialogTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData("QuitButton", SceneNames.Loading, SceneNames.Title)]
    [InlineData("RestartButton", "", "")]
    public void The_lost_board_dialog_starts_hidden_reads_as_up_once_shown_and_only_its_quit_button_leads_away(string button, string loaded, string next)
    {
        // An empty loading scene is enough for the quit button to have somewhere to go.
        _ui.Host.Scenes.Register(SceneNames.Loading, _ => { });
        var dialog = new SceneObject("LostLevelDialog").AddComponent(new LostLevelDialogController());
        _ui.Host.Step();
        Assert.False(dialog.IsVisible());

        dialog.Show(true, false, "");
        Assert.True(dialog.IsVisible() && GenericDialogController.currentlyVisibleDialog == dialog);
        var scene = _ui.Host.Engine.Scenes.ActiveSceneName;
        dialog.HandleButtonClick(UiFixture.Button<GenericButton>(button, dialog));
        _ui.Host.Step();

        // An empty expected name means that the active scene must not have changed.
        Assert.Equal(loaded.Length > 0 ? loaded : scene, _ui.Host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(next, LoadingScreenController.nextSceneName);
    }
}
