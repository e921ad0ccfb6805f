/*
 * Runs two effect scripts in their real scenes and watches them by their results: the scale of the
 * win message and the colour of the title's cover. Both tests step a headless host until a tween
 * is seen at work, then check the value it settles on.
 */
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.AudioFx.Effects;
using Mahjong.Game.Screens.Title;
using Mahjong.TestSupport;

namespace Mahjong.Content.Tests.Scenes;

/// <summary>The effect scripts the shipped screens drive: the win message's punch and the title's cover.</summary>
public sealed class SceneEffectsTests
{
    [Fact]
    public void The_win_message_punches_once_after_the_end_of_board_dialog_has_slid_in()
    {
        using var board = BoardFixture.Build(Layouts.Square, level: 7);
        var message = board.Board.endLevelDialogController!.youWinText!;
        var pulse = message.GetComponent<PulsationScript>()!;
        // Iterates over a copy, because clicking the tiles may change the board's own list of
        // pairs.
        foreach (var pair in board.Board.mPairsArray.ToList())
        {
            board.Board.handleTileClicked(pair.tile1!, true, true);
            board.Board.handleTileClicked(pair.tile2!, true, true);
        }
        board.Host.WaitUntil("the end-of-board dialog", board.Board.endLevelDialogController!.IsVisible, 200);
        var scale = message.Transform.LocalScale;

        // The limit grows with the script's delay: a delay of 1 gives (1 + 0.5) * 30 = 45.
        board.Host.WaitUntil("the win message's punch", () => message.Transform.LocalScale != scale, (int)((pulse.delayTime + 0.5f) * 30));
        board.Host.WaitUntil("the punch's end", () => !Tween.IsTweening(message), 60);

        Assert.Equal(scale, message.Transform.LocalScale);
    }

    [Fact]
    public void Back_to_the_menu_fades_the_titles_cover_when_its_scene_has_one()
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        host.LoadScene(TitleScene.Name);
        host.Step(3);
        var screen = host.Engine.FindComponents<TitleScreenController>().Single();
        // The test gives the title a cover of its own and assigns it to the screen before leaving
        // for the menu.
        var cover = new SceneObject("Cover").AddComponent(new SpriteRenderer());
        screen.spriteFaderScript = cover.SceneObject.AddComponent(new SpriteFaderScript { targetColor = Color.Black, tweenDuration = 0.2f, delayInBetween = 0.3f });
        host.Step();
        Assert.Equal(Color.Black, cover.Color);

        screen.GotoMainMenu();
        host.RunFor(0.5f);
        // Checked 0.5 s after the call, while the fade still runs; the next check, at 0.8 s, needs
        // it finished.
        Assert.True(Tween.IsTweening(cover.SceneObject));
        host.RunFor(0.3f);

        Assert.Equal(Color.Clear, cover.Color);
    }
}
