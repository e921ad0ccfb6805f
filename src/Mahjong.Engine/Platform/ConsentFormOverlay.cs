/*
 * Builds a canvas with a panel, a text and two buttons, and keeps the panel's active state in step
 * with the consent service's IsFormShowing. Create makes the objects once with the panel hidden,
 * and the late frame step shows or hides it from then on. A button click goes to AnswerForm, which
 * closes the form in the service, and the panel follows at the next late step. The service's timer
 * can also close the form, with no click.
 */
using System.Numerics;
using Mahjong.Engine.UI;

namespace Mahjong.Engine.Platform;

/// <summary>
/// The simulated consent form while it is up: a plain labelled panel over everything, with the two answers a player
/// can give, both of which count as a choice made. Made by the consent service when it first shows a form.
/// </summary>
public sealed class ConsentFormOverlay : Component
{
    public const string ObjectName = "ConsentFormOverlay";
    public const string ConsentButtonName = "ConsentButton";
    public const string DoNotConsentButtonName = "DoNotConsentButton";

    public SceneObject? panel;

    internal static ConsentFormOverlay Create()
    {
        var root = new SceneObject(ObjectName);
        // One above the ads overlay's order, so the form sorts over an ad that is up at the same
        // time.
        root.AddComponent(new Canvas { SortingOrder = MobileAdsOverlay.SortingOrder + 1 });
        root.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(1280f, 720f), MatchWidthOrHeight = 0.5f });
        var overlay = root.AddComponent<ConsentFormOverlay>();
        overlay.panel = Child(root, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        overlay.panel.AddComponent(new Image { Color = new Color(0.95f, 0.95f, 0.97f) });
        var label = Child(overlay.panel, "Label", new Vector2(0.1f, 0.45f), new Vector2(0.9f, 0.9f), Vector2.Zero, Vector2.Zero);
        label.AddComponent(new Text
        {
            Value = "Consent form (simulated)\n\nThis app and its partners would like to use data from your device to show you ads.",
            FontSize = 28,
            Alignment = TextAnchor.MiddleCenter,
            Color = new Color(0.15f, 0.15f, 0.2f),
            RaycastTarget = false,
        });
        // Both buttons pass Answered, so either one stores the status as Obtained. At offsets of
        // -140 and 140 with a width of 240, their inner edges sit at -20 and 20, leaving a gap of
        // 40.
        Answer(overlay.panel, DoNotConsentButtonName, "Do not consent", -140f, ConsentFormOutcome.Answered);
        Answer(overlay.panel, ConsentButtonName, "Consent", 140f, ConsentFormOutcome.Answered);
        // Only the panel is switched off; this component sits on the root, which stays active, so
        // its frame step can turn the panel on later.
        overlay.panel.SetActive(false);
        // The service keeps a reference to this overlay and builds another only when it is no
        // longer alive, so surviving a scene change lets it be reused.
        root.KeepAcrossSceneLoads();
        return overlay;
    }

    public override void OnEveryFrameLate()
    {
        if (Engine is { } engine && panel is not null)
        {
            var showing = ConsentService.For(engine).IsFormShowing;
            if (panel.ActiveSelf != showing)
            {
                panel.SetActive(showing);
            }
        }
    }

    private static void Answer(SceneObject panel, string name, string label, float x, ConsentFormOutcome outcome)
    {
        var obj = Child(panel, name, new Vector2(0.5f, 0.25f), new Vector2(0.5f, 0.25f), new Vector2(x, 0f), new Vector2(240f, 80f));
        obj.AddComponent(new Image { Color = new Color(0.2f, 0.35f, 0.7f) });
        var button = obj.AddComponent<Button>();
        // The service is looked up at click time through the button's own engine; if the timer has
        // already closed the form, AnswerForm finds none and does nothing.
        button.OnClick.AddListener(() => ConsentService.For(obj.Engine!).AnswerForm(outcome));
        var text = Child(obj, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        text.AddComponent(new Text { Value = label, FontSize = 28, Alignment = TextAnchor.MiddleCenter, Color = Color.White, RaycastTarget = false });
    }

    /// <summary>
    /// Anchors are fractions of the parent: 0 to 1 with zero size fills it, as the panel does,
    /// while two equal anchors give a fixed size around one point, as for the buttons.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }
}
