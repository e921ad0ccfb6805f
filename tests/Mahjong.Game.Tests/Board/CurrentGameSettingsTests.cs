/*
 * Checks how the settings object holds the board to be played, falls back to its test board, and
 * guards against a second instance of itself. SetBoardData stores a copy under the settings object
 * and removes the one before it, while GetBoardData returns the copy, or the test board if none
 * was set. Removals are checked after a host step.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;

namespace Mahjong.Game.Tests.Board;

public sealed class CurrentGameSettingsTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test, so every test starts
    /// with its own host and ends it in Dispose.
    /// </summary>
    private readonly HeadlessHost _host = new();


    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void A_first_start_uses_the_default_chooser_names()
    {
        var settings = new SceneObject("Settings").AddComponent<CurrentGameSettings>();

        Assert.Equal(("TileStyleButton1", "BackgroundButton1", "TileSetButton1"),
            (settings.tileControllerPrefabButtonName, settings.backgroundTextureButtonName, settings.tileSpriteSetButtonName));
    }

    [Fact]
    public void Setting_the_board_twice_keeps_only_a_copy_of_the_second_under_the_settings()
    {
        var settings = new SceneObject("Settings").AddComponent<CurrentGameSettings>();
        var first = Record("First", "<board>1</board>");
        var second = Record("Second", "<board>2</board>");

        settings.SetBoardData(first);
        var firstCopy = settings.GetBoardData()!;
        settings.SetBoardData(second);
        // The expected error is announced before the call that logs it. Passing null must leave
        // the second board in place, which the checks below confirm.
        _host.ExpectError("CurrentGameSettings::SetBoardData() is being passed NULL boardData");
        settings.SetBoardData(null);
        _host.Step();

        Assert.True(firstCopy.IsDestroyed);
        var copy = settings.GetBoardData()!;
        Assert.NotSame(second, copy);
        Assert.Equal("<board>2</board>", copy.xmlTextData);
        Assert.Same(settings.SceneObject, copy.SceneObject.Parent);
        Assert.Single(settings.SceneObject.Children);
        Assert.Contains(_host.Log.Errors, e => e.Message == "CurrentGameSettings::SetBoardData() is being passed NULL boardData");
    }

    [Fact]
    public void A_second_settings_object_removes_itself_and_the_first_keeps_its_board()
    {
        var settings = new SceneObject("Settings").AddComponent<CurrentGameSettings>();
        settings.SetBoardData(Record("First", "<board>1</board>"));

        // The second object is added while the first holds a board, so the checks can tell that
        // neither the shared instance nor its board was replaced.
        var later = new SceneObject("Later").AddComponent<CurrentGameSettings>();
        _host.Step();

        Assert.True(later.IsDestroyed);
        Assert.Same(settings, CurrentGameSettings.instance);
        Assert.Equal("<board>1</board>", settings.GetBoardData()!.xmlTextData);
    }

    [Fact]
    public void Without_a_board_the_test_board_is_played()
    {
        var settings = new SceneObject("Settings").AddComponent<CurrentGameSettings>();
        settings.testBoardData = Record("Test", "<board>t</board>");

        // The test board is handed out itself, not as a copy, unlike a board given to
        // SetBoardData.
        Assert.Same(settings.testBoardData, settings.GetBoardData());
    }

    /// <summary>
    /// Makes a board record whose short text serves only to tell one record from another; it is
    /// never built into a board here.
    /// </summary>
    private static BoardData Record(string name, string xml)
    {
        var record = SceneObject.CreateTemplate(name).AddComponent<BoardData>();
        record.xmlTextData = xml;
        return record;
    }
}
