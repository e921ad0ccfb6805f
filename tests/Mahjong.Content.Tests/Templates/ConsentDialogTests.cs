/*
 * Opens the consent dialog against a local web server that supplies its texts, then checks which
 * choice it reports, stores and hands to the ads. InitializeAsync prepares the server, the game
 * content, the stored status and a listener. Open then picks one of the server's replies by its
 * address, creates the dialog and waits until it is visible or a choice has been heard. Click and
 * Key feed input and run frames so that a page change can play before the next press. Results are
 * read from the listener, the preferences and static fields.
 */
using System.Numerics;
using Mahjong.Content.Templates;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;
using Mahjong.Engine.UI;
using Mahjong.Game.Ads;
using Mahjong.Game.Progress;
using Mahjong.TestSupport.Web;

namespace Mahjong.Content.Tests.Templates;

/// <summary>The consent dialog's own two pages, opened from the options where consent is not required.</summary>
[Collection(ShortWaitCollection.Name)]
public sealed class ConsentDialogTests : IAsyncLifetime
{
    private readonly HeadlessHost _host = new();
    private LocalServer? _server;
    private ChoiceListener? _listener;

    public async Task InitializeAsync()
    {
        _server = await LocalServer.StartAsync();
        GameContent.Register(_host.Engine);
        Preferences.SetInt(ConsentService.StatusKey, (int)ConsentStatus.NotRequired);
        _listener = new SceneObject("Listener").AddComponent<ChoiceListener>();
    }

    public async Task DisposeAsync()
    {
        // The host goes first, so the engine is gone before the server that its dialogs ask for
        // texts.
        _host.Dispose();
        await _server!.DisposeAsync();
    }

    private sealed class ChoiceListener : Component
    {
        /// <summary>
        /// Keeps each call in order, so comparing it with a list of one choice also proves that the
        /// choice was announced only once.
        /// </summary>
        public List<string> Heard { get; } = [];

        /// <summary>
        /// Nothing here subscribes this method, so the game has to find it through the component in
        /// the scene; its name and string parameter must stay as they are.
        /// </summary>
        public void OnGDPRChanged(string choice) => Heard.Add(choice);
    }

    private GDPRDialogController Open(string texts)
    {
        // The wait below ends as soon as a choice has been heard, so one left from before would
        // end it at once.
        _listener!.Heard.Clear();
        // Must be set before the dialog is created. With "yes" the address ends in /consent-yes.
        GDPRDialogController.TEXT_SERVER = _server!.BaseUrl + "/consent-" + texts;
        GDPRDialogController.CreateInstance(true, true);
        var dialog = GDPRDialogController.Instance!;
        // The texts come from a server in real time while frames run as fast as they can.
        WaitForTheDialog(dialog);
        return dialog;
    }

    // The texts come from a server in real time while frames run as fast as they can: the wait is in real time.
    private void WaitForTheDialog(GDPRDialogController dialog)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Either outcome ends the wait: the dialog is shown, or it settles a choice without being
        // shown. After 30 seconds the test fails with the dialog's state instead of hanging.
        while (!GDPRDialogController.isVisible && _listener!.Heard.Count == 0)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30),
                $"the dialog did not decide (destroyed: {dialog.IsDestroyed}, the live one: {GDPRDialogController.Instance == dialog}, "
                + $"first page shown: {dialog.gdprDialog1?.IsShown}); " + _server!.Describe());
            // Gives other threads, such as the server's, a chance to run before the next frame.
            Thread.Yield();
            _host.Step();
        }
    }

    private void Key(KeyCode key)
    {
        _host.Engine.Input.FeedKeyDown(key);
        _host.Step();
        _host.Engine.Input.FeedKeyUp(key);
        // Half a second lets a page change play out before the next key arrives.
        _host.RunFor(0.5f);
    }

    private void Click(string name)
    {
        // Single throws if no active button has the name or if several do, so pressing a button on
        // a page that is not up fails here.
        var button = SceneObject.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy);
        var corners = new Vector3[4];
        button.RectTransform.GetWorldCorners(corners);
        var at = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        _host.Engine.Input.FeedMouseDown(0, at);
        _host.Step();
        _host.Engine.Input.FeedMouseUp(0, at);
        _host.RunFor(0.5f);
    }

    /// <summary>
    /// Yes settles pa at once. No only leads to the second page, where Agree settles npa and Back
    /// returns to the first page with nothing decided.
    /// </summary>
    [Theory]
    [InlineData("YesButton", "pa")]
    [InlineData("NoButton,AgreeButton", "npa")]
    [InlineData("NoButton,BackButton,YesButton", "pa")]
    [InlineData("NoButton,BackButton,NoButton,AgreeButton", "npa")]
    public void The_own_pages_settle_the_choice_the_player_presses_store_it_tell_everyone_and_close(string presses, string choice)
    {
        var dialog = Open("yes");
        Assert.True(dialog.gdprDialog1!.IsShown);

        foreach (var press in presses.Split(','))
        {
            Click(press);
        }
        // Closing takes longer than a page change, and the dialog must be destroyed by the time it
        // is checked.
        _host.RunFor(1.2f);

        Assert.Equal([choice], _listener!.Heard);
        Assert.Equal(choice, Preferences.GetString(SaveManager.KEY_GDPR_NPA));
        Assert.Equal(choice == "npa" ? "1" : "0", AdMobController.npa);
        Assert.True(dialog.IsDestroyed);
        Assert.False(GDPRDialogController.isVisible);
    }

    /// <summary>
    /// In the second case Right marks Yes, Left moves to No and Return opens the second page; there
    /// the next Return only marks Agree and the last one presses it.
    /// </summary>
    [Theory]
    // The first key marks the main button (Yes, Agree); Left moves to No, Back.
    [InlineData("Return,Return", "pa")]
    [InlineData("RightArrow,LeftArrow,Return,Return,Return", "npa")]
    [InlineData("LeftArrow,LeftArrow,Return,LeftArrow,LeftArrow,Return,RightArrow,Return", "pa")]
    public void The_own_pages_are_answered_by_the_arrows_and_Return(string keys, string choice)
    {
        var dialog = Open("yes");

        foreach (var key in keys.Split(','))
        {
            Key(Enum.Parse<KeyCode>(key));
        }
        _host.RunFor(1.2f);

        Assert.Equal([choice], _listener!.Heard);
        Assert.True(dialog.IsDestroyed);
    }

    [Theory]
    [InlineData("yes", "Your privacy", "Ads help.")]
    [InlineData("malformed", GDPRDialogTemplate.ShippedTitle, GDPRDialogTemplate.ShippedText1)]
    [InlineData("dtd", GDPRDialogTemplate.ShippedTitle, GDPRDialogTemplate.ShippedText1)]
    [InlineData("big", GDPRDialogTemplate.ShippedTitle, GDPRDialogTemplate.ShippedText1)]
    public void The_server_s_texts_are_shown_trimmed_and_a_damaged_reply_leaves_the_shipped_ones(string texts, string title, string text1)
    {
        var dialog = Open(texts);

        // A damaged reply must not keep the dialog away: it still appears, with the shipped texts.
        Assert.True(GDPRDialogController.isVisible);
        Assert.Equal(title, dialog.titleTextField!.Value);
        Assert.Equal(text1, dialog.text1Field!.Value);
    }

    [Fact]
    public void The_texts_come_from_the_game_s_server_when_no_host_of_their_own_is_set_with_the_request_conventions_headers()
    {
        GDPRDialogController.TEXT_SERVER = "";
        Mahjong.Game.Online.ServerSettings.GAME_SERVER = _server!.BaseUrl + "/consent-headers";
        // Open would set TEXT_SERVER again, so its steps are repeated here without that one.
        _listener!.Heard.Clear();
        GDPRDialogController.CreateInstance(true, true);
        var dialog = GDPRDialogController.Instance!;
        WaitForTheDialog(dialog);

        Assert.Equal(_server.BaseUrl + "/consent-headers" + GDPRDialogController.TEXT_PATH, dialog.url);
        Assert.Equal(Mahjong.Game.Online.OnlineRequest.USER_AGENT + "|*/*", dialog.text1Field!.Value);
    }

    [Fact]
    public void Texts_that_turn_the_dialog_off_still_settle_a_choice_so_nobody_waits_for_one()
    {
        // The wait inside Open ends here through the heard choice, as the dialog never becomes
        // visible.
        var dialog = Open("no");

        Assert.False(GDPRDialogController.isVisible);
        Assert.Equal(["auto"], _listener!.Heard);
        Assert.False(dialog.gdprDialog1!.SceneObject.ActiveSelf);
    }
}
