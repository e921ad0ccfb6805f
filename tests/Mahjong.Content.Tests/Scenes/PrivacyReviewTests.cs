/*
 * Checks the two ways a privacy choice is settled. In the first, the review is opened from the
 * title's help board by pointer and runs until its dialog is gone, with the consent form either
 * failing to load or being answered by the test. In the second, a choice is broadcast without a
 * dialog and must reach the preferences, the ads and a listening component.
 */
using System.Numerics;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;
using Mahjong.Engine.UI;
using Mahjong.Game.Ads;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Content.Tests.Scenes;

/// <summary>The privacy review the help board opens, when the consent service can give no form, and the choice settled without a dialog.</summary>
public sealed class PrivacyReviewTests : IDisposable
{
    private readonly HeadlessHost _host;

    public PrivacyReviewTests()
    {
        _host = new HeadlessHost();
        GameContent.Register(_host.Engine);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    // the form fails to load, the overlay shows
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_review_whose_consent_form_cannot_load_shows_the_no_internet_overlay(bool formFails, bool overlay)
    {
        // Stored before the title loads, so that the service finds consent still required when the
        // review starts.
        Preferences.SetInt(ConsentService.StatusKey, (int)ConsentStatus.Required);
        var consent = ConsentService.For(_host.Engine);
        consent.Settings.FormLoadFails = formFails;
        _host.LoadScene(TitleScene.Name);
        _host.Step(2);
        Click(Centre(SceneObject.Find("HelpButton")!));

        Click(Centre(SceneObject.Find("GDPRButton")!));
        Assert.NotNull(GDPRDialogController.Instance);
        // A form the service shows is the player's to answer: here, answered at once.
        var formShown = false;
        // The dialog ends only once a shown form has been answered, so the answer is given inside
        // the wait. If the form cannot load, that branch is never entered and the review ends by
        // itself.
        _host.WaitUntil("the review to end", () =>
        {
            if (consent.IsFormShowing)
            {
                formShown = true;
                consent.AnswerForm(ConsentFormOutcome.Answered);
            }
            return GDPRDialogController.Instance is null;
        }, 300);

        Assert.Equal(!formFails, formShown);
        Assert.Equal(overlay, NoInternetErrorCanvasController.instance is not null);
        // The stored choice is "cmp" in both cases, whether the form was answered or failed to
        // load.
        Assert.Equal("cmp", Preferences.GetString(SaveManager.KEY_GDPR_NPA));
        Assert.Empty(_host.Log.Errors);
    }

    /// <summary>
    /// The stored word and the ads' flag run opposite ways: yes stores "pa" and sets npa to "0", no
    /// stores "npa" and sets it to "1".
    /// </summary>
    [Theory]
    [InlineData(true, "pa", "0")]
    [InlineData(false, "npa", "1")]
    public void The_choice_settled_without_a_dialog_is_stored_handed_to_the_ads_and_told_to_every_object(bool yes, string choice, string npa)
    {
        var heard = new SceneObject("Listener").AddComponent<ChoiceListener>();

        GDPRDialogController.StaticBroadcastChoice(yes);

        Assert.Equal(choice, Preferences.GetString(SaveManager.KEY_GDPR_NPA));
        Assert.Equal(choice, GDPRDialogController.gdprChoice);
        Assert.Equal(npa, AdMobController.npa);
        Assert.True(GDPRDialogController.playerHasMadeChoice);
        Assert.Equal([choice], heard.choices);
    }

    /// <summary>
    /// The midpoint of two opposite corners, used directly as a screen point without a camera.
    /// </summary>
    private static Vector2 Centre(SceneObject obj)
    {
        var corners = new Vector3[4];
        obj.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }

    private void Click(Vector2 at)
    {
        _host.Engine.Input.FeedMouseDown(0, at);
        _host.Step();
        _host.Engine.Input.FeedMouseUp(0, at);
        _host.Step();
    }

    private sealed class ChoiceListener : Component
    {
        public readonly List<string> choices = [];

        /// <summary>
        /// The component registers nowhere, so the broadcast finds this method by its name, which
        /// must therefore not change. The list shows that it was called just once.
        /// </summary>
        public void OnGDPRChanged(string choice) => choices.Add(choice);
    }
}
