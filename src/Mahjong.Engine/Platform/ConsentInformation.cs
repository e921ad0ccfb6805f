/*
 * Forwards static calls to the consent service of the engine that is current at each call, keeping
 * no state of its own. ConsentForm's static loaders go through the same Service property, so both
 * reach one service per engine.
 */
namespace Mahjong.Engine.Platform;

/// <summary>The current engine's consent service, for code that has no engine at hand.</summary>
public static class ConsentInformation
{
    public static ConsentService Service => ConsentService.For(EngineRuntime.Current);

    public static ConsentStatus ConsentStatus => Service.ConsentStatus;

    public static PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus => Service.PrivacyOptionsRequirementStatus;

    public static bool CanRequestAds() => Service.CanRequestAds();

    public static void Update(ConsentRequestParameters parameters, Action<FormError?> onComplete) => Service.Update(parameters, onComplete);

    public static void Reset() => Service.Reset();
}
