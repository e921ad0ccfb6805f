namespace Mahjong.Engine.Platform;

/// <summary>
/// The in-process consent service of one engine. Its state (the status and whether the region needs
/// consent) is kept in the preference store, so it survives restarts; every callback runs on the engine
/// thread in the frame's input phase.
/// </summary>
public sealed class ConsentService : IEngineSystem
{
    public const string StatusKey = "consent_service_status";
    public const string RegionKey = "consent_service_region";

    /// <summary>The consent framework's key that says whether consent rules apply (1) or not (0).</summary>
    public const string GdprAppliesKey = "IABTCF_gdprApplies";

    private readonly PlatformScheduler _scheduler = new();
    private EngineRuntime? _engine;
    private PresentedForm? _presented;
    private ConsentFormOverlay? _overlay;

    internal ConsentService(EngineRuntime engine)
    {
        _engine = engine;
    }

    public static ConsentService For(EngineRuntime engine) => EngineSystems.For(engine).Consent;

    public ConsentSimulationSettings Settings { get; set; } = new();

    /// <summary>The status as last stored; unknown before the first update of the install.</summary>
    public ConsentStatus ConsentStatus => (ConsentStatus)Math.Clamp(Prefs.GetInt(StatusKey, 0), 0, 3);

    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus => Prefs.HasKey(RegionKey)
        ? Prefs.GetInt(RegionKey) == 1 ? PrivacyOptionsRequirementStatus.Required : PrivacyOptionsRequirementStatus.NotRequired
        : PrivacyOptionsRequirementStatus.Unknown;

    /// <summary>Ads may be requested once consent is obtained or not required.</summary>
    public bool CanRequestAds() => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    public int PendingCallbacks => _scheduler.PendingCount;

    private EngineRuntime Engine => _engine ?? throw new InvalidOperationException("The consent service has no engine.");

    private PreferenceStore Prefs => Engine.Preferences;

    /// <summary>The parameters of the last update asked for, as a device's consent service would receive them.</summary>
    public ConsentRequestParameters? LastRequest { get; private set; }

    /// <summary>Refreshes the consent information; the callback gets an error or none.</summary>
    public void Update(ConsentRequestParameters parameters, Action<FormError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        parameters ??= new ConsentRequestParameters();
        LastRequest = parameters;
        if (Settings.UpdateNeverAnswers)
        {
            return;
        }
        _scheduler.Schedule(Settings.UpdateDelaySeconds, () =>
        {
            if (Settings.UpdateFails)
            {
                onComplete(new FormError(2, "Consent information could not be updated: network error."));
                return;
            }
            var geography = parameters.ConsentDebugSettings?.DebugGeography ?? DebugGeography.Disabled;
            var inRegion = geography switch
            {
                DebugGeography.Eea => true,
                DebugGeography.NotEea => false,
                _ => Settings.InConsentRegion,
            };
            Prefs.SetInt(RegionKey, inRegion ? 1 : 0);
            Prefs.SetInt(GdprAppliesKey, inRegion ? 1 : 0);
            var status = !inRegion ? ConsentStatus.NotRequired
                : ConsentStatus == ConsentStatus.Obtained ? ConsentStatus.Obtained : ConsentStatus.Required;
            Prefs.SetInt(StatusKey, (int)status);
            onComplete(null);
        });
    }

    /// <summary>Shows the form when consent is required; the callback runs when it closes, or at once when none is needed.</summary>
    public void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        if (ConsentStatus != ConsentStatus.Required)
        {
            _scheduler.Schedule(0f, () => onDismissed(null));
            return;
        }
        if (Settings.FormLoadFails)
        {
            _scheduler.Schedule(Settings.UpdateDelaySeconds, () => onDismissed(new FormError(1, "The consent form could not be loaded.")));
            return;
        }
        PresentForm(onDismissed);
    }

    /// <summary>Loads a form to show later; a form is shown once.</summary>
    public void LoadForm(Action<ConsentForm?, FormError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        _scheduler.Schedule(Settings.UpdateDelaySeconds, () =>
        {
            if (Settings.FormLoadFails)
            {
                onLoaded(null, new FormError(1, "The consent form could not be loaded."));
            }
            else
            {
                onLoaded(new ConsentForm(this), null);
            }
        });
    }

    /// <summary>Forgets the stored consent state, as on a fresh install.</summary>
    public void Reset()
    {
        Prefs.DeleteKey(StatusKey);
        Prefs.DeleteKey(RegionKey);
        Prefs.DeleteKey(GdprAppliesKey);
    }

    void IEngineSystem.BeforeEveryFrame(EngineRuntime engine)
    {
        _scheduler.RunDue(engine);
    }

    void IEngineSystem.Shutdown(EngineRuntime engine) => _scheduler.Clear();

    /// <summary>The form on screen, if any: the player answers it on its panel, or it answers by itself after <see cref="ConsentSimulationSettings.FormSeconds"/>.</summary>
    public bool IsFormShowing => _presented is not null;

    internal void PresentForm(Action<FormError?> onDismissed)
    {
        var presented = new PresentedForm(onDismissed);
        _presented = presented;
        if (!Component.IsAlive(_overlay))
        {
            _overlay = ConsentFormOverlay.Create();
        }
        _scheduler.Schedule(Settings.FormSeconds, () => Close(presented, Settings.FormOutcome));
    }

    /// <summary>The player closes the form on screen with this outcome (its panel's buttons call it).</summary>
    public void AnswerForm(ConsentFormOutcome outcome)
    {
        if (_presented is { } presented)
        {
            Close(presented, outcome);
        }
    }

    private void Close(PresentedForm presented, ConsentFormOutcome outcome)
    {
        if (!ReferenceEquals(_presented, presented))
        {
            return;
        }
        _presented = null;
        if (outcome == ConsentFormOutcome.Answered)
        {
            Prefs.SetInt(StatusKey, (int)ConsentStatus.Obtained);
        }
        presented.OnDismissed(null);
    }

    private sealed record PresentedForm(Action<FormError?> OnDismissed);

    internal void Fail(Action<FormError?> callback, FormError error) => _scheduler.Schedule(0f, () => callback(error));
}
