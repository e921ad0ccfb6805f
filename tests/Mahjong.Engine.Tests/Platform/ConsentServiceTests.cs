/*
 * Drives the simulated consent flow from the update request, through the form, to the stored
 * answer. Tests set up the outcome in the service's Settings, call the static ConsentInformation
 * and ConsentForm, and run the host until the callbacks arrive. Frames last 0.1 s, so RunFor(0.5f)
 * gives a request about five frames to be answered. An update has to be answered before the status
 * leaves Unknown, and the status then decides whether a form is due.
 */
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;
using Mahjong.Engine.UI;

namespace Mahjong.Engine.Tests.Platform;

public sealed class ConsentServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameDelta = 0.1f };
    private readonly ConsentService _consent;
    private readonly int _engineThread = Environment.CurrentManagedThreadId;

    public ConsentServiceTests()
    {
        _consent = ConsentService.For(_host.Engine);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false, DebugGeography.Disabled, ConsentStatus.NotRequired, true)]
    [InlineData(true, DebugGeography.Disabled, ConsentStatus.Required, false)]
    [InlineData(false, DebugGeography.Eea, ConsentStatus.Required, false)]
    [InlineData(true, DebugGeography.NotEea, ConsentStatus.NotRequired, true)]
    public void The_status_follows_the_geography_setting_or_the_debug_geography(bool inRegion, DebugGeography debug, ConsentStatus status, bool canRequestAds)
    {
        _consent.Settings.InConsentRegion = inRegion;
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
        Assert.Equal(PrivacyOptionsRequirementStatus.Unknown, ConsentInformation.PrivacyOptionsRequirementStatus);
        // Managed thread ids are positive, so -1 makes the thread check fail if the callback never
        // comes.
        var answeredOn = -1;
        ConsentInformation.Update(
            new ConsentRequestParameters { ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = debug } },
            error =>
            {
                Assert.Null(error);
                answeredOn = Environment.CurrentManagedThreadId;
            });
        _host.RunFor(0.5f);
        Assert.Equal(_engineThread, answeredOn);
        Assert.Equal(status, ConsentInformation.ConsentStatus);
        Assert.Equal(canRequestAds, ConsentInformation.CanRequestAds());
        // The stored number follows the region's status: 1 where consent is required, otherwise 0.
        Assert.Equal(status == ConsentStatus.Required ? 1 : 0, _host.Engine.Preferences.GetInt(ConsentService.GdprAppliesKey));
    }

    [Fact]
    public void A_form_on_screen_is_answered_on_its_panel_by_pointer_once_and_its_own_answer_then_never_comes()
    {
        _consent.Settings.InConsentRegion = true;
        // Thirty seconds keep the form's simulated answer far behind the click, so the first
        // dismissal can come only from the pointer.
        _consent.Settings.FormSeconds = 30f;
        var dismissed = 0;
        ConsentInformation.Update(new ConsentRequestParameters(), _ => { });
        _host.RunFor(0.5f);
        ConsentForm.LoadAndShowConsentFormIfRequired(_ => dismissed++);
        _host.Step();
        var overlay = SceneObject.FindObjectOfType<ConsentFormOverlay>()!;
        Assert.True(overlay.panel!.ActiveSelf);

        var button = overlay.panel.FindChild(ConsentFormOverlay.DoNotConsentButtonName)!.GetComponent<RectTransform>()!;
        var corners = new System.Numerics.Vector3[4];
        button.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their average is the middle of the button.
        var at = new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        _host.Engine.Input.FeedMouseDown(0, at);
        // Press and release are fed in separate frames, so that the interface sees the button go
        // down before it comes up.
        _host.Step();
        _host.Engine.Input.FeedMouseUp(0, at);
        _host.Step(2);

        Assert.Equal(1, dismissed);
        // Obtained means that the user has answered, not agreed: the button pressed here is the
        // refusal.
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.False(overlay.panel.ActiveSelf);
        // Runs past the 30 s at which the form would have answered by itself; the count has to
        // stay at 1.
        _host.RunFor(31f);
        Assert.Equal(1, dismissed);
    }

    [Fact]
    public void An_answered_form_obtains_consent_which_is_kept_in_the_preference_store_until_reset()
    {
        _consent.Settings.InConsentRegion = true;
        var log = new List<string>();
        ConsentInformation.Update(new ConsentRequestParameters(), e => log.Add("updated " + (e is null)));
        _host.RunFor(0.5f);
        ConsentForm.LoadAndShowConsentFormIfRequired(e => log.Add("dismissed " + (e is null)));
        _host.RunFor(0.5f);
        // Half a second is not enough for the form to load and be answered, but one and a half
        // are. The check in between shows that the dismissal is not reported as soon as the form
        // is asked for.
        Assert.Equal(["updated True"], log);
        _host.RunFor(1f);
        Assert.Equal(["updated True", "dismissed True"], log);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);

        // A second update in the same region must not turn the stored answer back into Required.
        ConsentInformation.Update(new ConsentRequestParameters(), _ => { });
        _host.RunFor(0.5f);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.True(_host.Engine.Preferences.HasKey(ConsentService.StatusKey));

        ConsentInformation.Reset();
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
    }

    [Fact]
    public void A_dismissed_form_leaves_consent_required_and_a_loaded_form_shows_once()
    {
        _consent.Settings.InConsentRegion = true;
        _consent.Settings.FormOutcome = ConsentFormOutcome.Dismissed;
        ConsentInformation.Update(new ConsentRequestParameters(), _ => { });
        ConsentForm? form = null;
        // Asked for without waiting for the update; both are answered within the half second
        // below.
        ConsentForm.Load((f, _) => form = f);
        _host.RunFor(0.5f);
        var results = new List<FormError?>();
        form!.Show(results.Add);
        _host.RunFor(1.5f);
        // A form is used up by its first showing. The second call still answers its callback, with
        // an error instead of null.
        form.Show(results.Add);
        _host.Step();
        Assert.Equal(2, results.Count);
        Assert.Null(results[0]);
        Assert.Equal("The consent form has already been shown.", results[1]!.Message);
        // The first result was null because nothing failed, yet closing the form without an answer
        // leaves the status as it was.
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
    }

    [Fact]
    public void Failures_are_reported_and_a_dead_network_never_answers()
    {
        _consent.Settings.UpdateFails = true;
        FormError? error = null;
        ConsentInformation.Update(new ConsentRequestParameters(), e => error = e);
        _host.RunFor(0.5f);
        Assert.NotNull(error);

        // Cleared first, so that the silence below is due to the second switch alone. That switch
        // does not hold back the form load further down, which still answers with its error.
        _consent.Settings.UpdateFails = false;
        _consent.Settings.UpdateNeverAnswers = true;
        var answered = false;
        ConsentInformation.Update(new ConsentRequestParameters(), _ => answered = true);
        _host.RunFor(5f);
        Assert.False(answered);

        _consent.Settings.FormLoadFails = true;
        FormError? loadError = null;
        ConsentForm.Load((_, e) => loadError = e);
        _host.RunFor(0.5f);
        Assert.NotNull(loadError);
    }

    [Fact]
    public void A_callback_may_build_interface_and_sound_whose_engine_parts_start_during_the_frame()
    {
        Canvas? canvas = null;
        // The callback runs inside a frame and creates components there. They have to be
        // registered like those made between frames: the canvas is among the roots afterwards and
        // no error is logged.
        ConsentInformation.Update(new ConsentRequestParameters(), _ =>
        {
            var dialog = new SceneObject("GDPRDialog");
            canvas = dialog.AddComponent<Canvas>();
            dialog.AddComponent(new AudioSource { Clip = new AudioClip("popup", 0.2f) }).Play();
        });
        _host.RunFor(0.5f);
        Assert.NotNull(canvas);
        Assert.Contains(canvas, CanvasUpdateSystem.For(_host.Engine).RootCanvases);
        Assert.DoesNotContain(_host.Log.Entries, e => e.Level == Logging.LogLevel.Error);
    }

    [Fact]
    public void When_consent_is_not_required_load_and_show_answers_at_once_without_a_form()
    {
        // The region setting keeps its default here, which leads to no consent being required.
        ConsentInformation.Update(new ConsentRequestParameters(), _ => { });
        _host.RunFor(0.5f);
        var dismissed = false;
        ConsentForm.LoadAndShowConsentFormIfRequired(_ => dismissed = true);
        // One frame is enough, as there is no form to load or view. The dismissed callback still
        // comes, so callers can continue from it in both cases.
        _host.Step();
        Assert.True(dismissed);
    }
}
