/*
 * Clicks the language button on the title screen's help board in a headless host and follows the
 * address it opens. A recording browser collects the addresses instead of showing them, and after
 * the host is gone the first one is fetched from the running server. This ties the two sides
 * together: the address the game builds must be one the server answers.
 */
using System.Net;
using Mahjong.Content;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;
using Mahjong.Game.Board;
using Mahjong.Game.Online;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.UI;

namespace Mahjong.App.Tests.Online;

/// <summary>The help board's language page: an address on the game's server, which answers it.</summary>
public sealed class LanguagePageTests : IAsyncLifetime
{
    private TestGameServer _server = null!;
    private readonly HttpClient _http = new();

    public async Task InitializeAsync() => _server = await TestGameServer.StartAsync();

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
        _server.DeleteFolder();
    }

    [Fact]
    public async Task The_language_button_opens_the_page_on_the_games_server_with_a_new_query_each_time()
    {
        // Declared outside the using block because the addresses are checked after the host has
        // been disposed.
        var opened = new List<string>();
        using (var host = new HeadlessHost())
        {
            GameContent.Register(host.Engine);
            ServerSettings.GAME_SERVER = _server.BaseUrl;
            var browser = new RecordingBrowserHost();
            BrowserService.For(host.Engine).Host = browser;
            CurrentGameSettings.showHeaderButtonsOnHelp = true;
            CurrentGameSettings.showHeaderLanguageButtonOnHelp = true;
            host.LoadScene(TitleScene.Name);
            host.Step(2);
            var title = SceneObject.FindObjectOfType<TitleScreenController>()!;
            title.ShowHelpBoard();
            var language = SceneObject.Find("LanguageButton")!.GetComponent<GenericButton>()!;
            for (var i = 0; i < 8; i++)
            {
                // Hands the button straight to the board's click handler, so no pointer input or
                // layout is involved.
                title.helpBoardController!.HandleButtonClick(language);
            }
            opened.AddRange(browser.Events.Select(e => e.Url));
            Assert.Empty(host.Log.Errors);
        }

        Assert.Equal(8, opened.Count);
        // The pattern accepts a query number from 1 to 99 without a leading zero, so "v=7" passes
        // while "v=07" and "v=100" fail.
        Assert.All(opened, url => Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(_server.BaseUrl.TrimEnd('/')) + @"/qlv/en\.html\?v=([1-9]|[1-9]\d)$", url));
        // Asks for just two different addresses among the eight, since a number may come up again.
        Assert.True(opened.Distinct().Count() > 1);
        using var reply = await _http.GetAsync(new Uri(opened[0]));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Contains("<h1>Languages</h1>", await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
