/*
 * Drives the backup screen in a headless host: each test loads the scene, presses buttons through
 * fed mouse or key input, and reads back which sections are active and what their texts say. Open
 * gives the settled screen, and Click turns a button's corners into a pointer press and release.
 * The saved backup lives in LevelManager's stored strings, which the screen reads again when it
 * returns to its main page. Content has to be registered with the engine before a scene is loaded,
 * so the constructor does it for each test.
 */
using System.Numerics;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Backup;
using Mahjong.TestSupport;

namespace Mahjong.Content.Tests.Scenes;

public sealed class BackupSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public BackupSceneTests() => GameContent.Register(_host.Engine);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The length is judged on what the field kept, not on what was typed: "ab_c#1" has 6
    /// characters, loses the underscore and is refused at 5. The bounds are inclusive, so 7 and 12
    /// pass while 6 less or 13 do not. In the last row the accented letter and the tab fall outside
    /// the kept range, leaving 8 characters.
    /// </summary>
    [Theory]
    // typed, kept by the field, refused for its length
    [InlineData("ab_c#1", "abc#1", true)]
    [InlineData("abcdefg", "abcdefg", false)]
    [InlineData("abcdefghijkl", "abcdefghijkl", false)]
    [InlineData("abcdefghijklm", "abcdefghijklm", true)]
    [InlineData("abc de!\u00e9f\t", "abc de!f", false)]
    public void The_identifier_field_keeps_letters_digits_and_space_to_full_stop_and_the_length_is_checked(string typed, string kept, bool refused)
    {
        var screen = Open();
        Click(screen.restoreButton!);
        // The field has to be active before it is typed into, and it only comes into view once the
        // restore button has been pressed.
        screen.restoreIDField!.ActivateInputField();
        screen.restoreIDField.TypeText(typed);
        Assert.Equal(kept, screen.restoreIDField.Value);

        Click(screen.restoreStep2SubSection!.FindChild("RestoreStep2Button")!);

        Assert.Equal(refused, screen.restoreErrorSubSection!.ActiveSelf);
        if (refused)
        {
            Assert.Equal("RESTORE UNSUCCESSFUL\n\nInvalid BACKUP-ID: " + kept + "\n\nError: The BACKUP-ID should be 7 to 12 characters long.", screen.restoreErrorTextSubSection!.Value);
        }
        else
        {
            // An accepted identifier goes straight to the wait screen, and the exit button is
            // hidden while it is up.
            Assert.True(screen.waitScreen!.ActiveSelf);
            Assert.False(screen.exitButton!.ActiveSelf);
        }
    }

    /// <summary>
    /// The frame the screen is built in is drawn and read as it stands: the main page alone, not every stage of the
    /// page at once (the clear wait screen over the rest, the identifier's field shown before the restore is asked for).
    /// </summary>
    [Fact]
    public void The_screen_stands_on_its_main_page_in_the_frame_it_is_built()
    {
        _host.LoadScene(BackupScene.Name);
        // Open is not used here because it steps two frames further, which could hide a section
        // that is wrongly visible in the very first one.
        _host.WaitUntil("the backup screen built", () => SceneObject.FindObjectOfType<BackupScreenController>() is not null);
        var screen = SceneObject.FindObjectOfType<BackupScreenController>()!;

        Assert.All([screen.backupButton!, screen.restoreButton!, screen.exitButton!, screen.introText!], o => Assert.True(o.ActiveInHierarchy, o.Name));
        // ActiveInHierarchy also counts a hidden parent, so a section passes when either it or
        // something above it is switched off.
        Assert.All([screen.waitScreen!, screen.restoreSubSection!, screen.restoreIDField!.SceneObject, screen.backupSuccessSubSection!, screen.backupErrorSubSection!,
            screen.existingBackupSection!], o => Assert.False(o.ActiveInHierarchy, o.Name));
    }

    [Fact]
    public void The_main_page_shows_the_last_backup_only_when_there_is_one_and_the_exit_button_leads_to_the_title()
    {
        var screen = Open();
        Assert.False(screen.existingBackupSection!.ActiveSelf);

        LevelManager.SetString("backupID", "Abc1234");
        LevelManager.SetString("backupDate", "March 05 2024");
        // The strings are written behind the screen's back, so the page has to be entered again
        // before it shows them.
        screen.GoBackToMainScreen();
        Assert.True(screen.existingBackupSection.ActiveSelf);
        Assert.Equal("Abc1234", screen.existingBackupIDField!.Value);
        Assert.Equal("Last backup on March 05 2024", screen.lastBackupDateField!.Value);

        Click(screen.exitButton!);
        _host.WaitUntil("the title", () => _host.Engine.Scenes.ActiveSceneName == TitleScene.Name);
    }

    [Fact]
    public void The_failed_restores_try_again_takes_the_keys()
    {
        var screen = Open();
        Click(screen.restoreButton!);
        screen.restoreIDField!.ActivateInputField();
        // Three characters are under the minimum of 7, which is the quickest way to the error
        // section.
        screen.restoreIDField.TypeText("abc");
        Click(screen.restoreStep2SubSection!.FindChild("RestoreStep2Button")!);
        Assert.True(screen.restoreErrorSubSection!.ActiveInHierarchy);

        var keys = SceneObject.FindObjectOfType<Mahjong.Game.BoardScreen.DialogKeys>()!;
        // The first arrow press puts the selection on the try again button, and Return then acts
        // on whichever button is selected.
        _host.PressKey(KeyCode.DownArrow);
        Assert.Equal(BackupScene.RestoreTryAgainButtonName, keys.activeButton?.SceneObject.Name);
        _host.PressKey(KeyCode.Return);

        Assert.Equal(BackupScene.Name, _host.Engine.Scenes.ActiveSceneName);
        Assert.False(screen.restoreErrorSubSection.ActiveInHierarchy);
        Assert.True(screen.restoreButton!.ActiveInHierarchy);
    }

    [Fact]
    public void The_main_pages_buttons_stand_inside_the_pages_inner_line()
    {
        var screen = Open();
        var page = Corners(screen.exitButton!.Parent!);
        // The page's picture (192 pixels square, stretched) draws its inner line on rows 17 to 18 and 169 to 170.
        var (lineTop, lineBottom) = (page.Top - ((page.Top - page.Bottom) * 19f / 192f), page.Top - ((page.Top - page.Bottom) * 169f / 192f));

        foreach (var button in new[] { screen.backupButton!, screen.restoreButton!, screen.exitButton })
        {
            var box = Corners(button);
            Assert.True(box.Top < lineTop && box.Bottom > lineBottom, $"{button.Name} spans {box.Bottom} to {box.Top}; the inner line runs from {lineBottom} to {lineTop}");
        }
    }

    /// <summary>
    /// Corner 0 is taken as the bottom and corner 1 as the top, so the result holds only for a
    /// rectangle that is not rotated.
    /// </summary>
    private static (float Bottom, float Top) Corners(SceneObject obj)
    {
        var corners = new Vector3[4];
        obj.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return (corners[0].Y, corners[1].Y);
    }

    /// <summary>
    /// Steps two frames after loading, so the screen is past its building frame before a test
    /// presses anything.
    /// </summary>
    private BackupScreenController Open()
    {
        _host.LoadScene(BackupScene.Name);
        _host.Step(2);
        return SceneObject.FindObjectOfType<BackupScreenController>()!;
    }

    /// <summary>
    /// Aims at the middle between two opposite corners, using world coordinates directly as pointer
    /// coordinates. Press and release are fed in separate frames so that the interface sees the
    /// button go down before it comes up.
    /// </summary>
    private void Click(SceneObject button)
    {
        var corners = new Vector3[4];
        button.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var at = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        _host.Engine.Input.FeedMouseDown(0, at);
        _host.Step();
        _host.Engine.Input.FeedMouseUp(0, at);
        _host.Step();
    }
}
