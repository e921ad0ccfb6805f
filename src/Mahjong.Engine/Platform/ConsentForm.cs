namespace Mahjong.Engine.Platform;

/// <summary>A loaded consent form of the simulated service; it can be shown once.</summary>
public sealed class ConsentForm
{
    private readonly ConsentService _service;

    internal ConsentForm(ConsentService service)
    {
        _service = service;
    }

    public bool IsUsed { get; private set; }

    public static void Load(Action<ConsentForm?, FormError?> onLoaded) => ConsentInformation.Service.LoadForm(onLoaded);

    public static void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed) =>
        ConsentInformation.Service.LoadAndShowConsentFormIfRequired(onDismissed);

    /// <summary>Shows the form; the callback runs when the player closes it.</summary>
    public void Show(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        if (IsUsed)
        {
            _service.Fail(onDismissed, new FormError(3, "The consent form has already been shown."));
            return;
        }
        IsUsed = true;
        _service.PresentForm(onDismissed);
    }
}
