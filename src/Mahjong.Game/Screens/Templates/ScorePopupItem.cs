/*
 * Shows a score as a short-lived pop-up that is scheduled, zoomed in, zoomed out and destroyed.
 * BringItForward sets the text and queues ZoomIn, which in turn queues ZoomOut. The waiting time
 * is shared by the pop-ups of the current game session, which is what staggers them.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.Screens.Templates;

/// <summary>
/// A score that zooms in, rises and shrinks away; pop-ups brought forward together appear one after another,
/// 0.05 s apart.
/// </summary>
public class ScorePopupItem : Component
{
    public const float Spacing = 0.05f;

    public static ref float delay => ref S.delay;

    public TextMesh? myTextMesh;
    public TextMesh? myShadowTextMeshLeft;
    public TextMesh? myShadowTextMeshRight;

    public override void OnFirstFrame()
    {
        // Starts the shared wait afresh and hides this pop-up at zero scale until ZoomIn enlarges
        // it.
        delay = Spacing;
        Transform.LocalScale = new Vector3(0f, 0f, 1f);
    }

    public static void ResetDelay() => delay = 0f;

    public void BringItForward(int score)
    {
        var text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (myTextMesh is not null)
        {
            myTextMesh.Text = text;
        }
        if (myShadowTextMeshLeft is not null)
        {
            myShadowTextMeshLeft.Text = text;
        }
        if (myShadowTextMeshRight is not null)
        {
            myShadowTextMeshRight.Text = text;
        }
        // Uses the wait, then lengthens it for the next caller: starting from 0.05, three calls
        // appear after 0.05, 0.10 and 0.15 s.
        Invoke(nameof(ZoomIn), delay);
        delay += Spacing;
    }

    public void ZoomIn()
    {
        if (SoundFxManager.GetInstance() is { } sounds)
        {
            sounds.Play(sounds.scoreSound);
        }
        Tween.ScaleTo(SceneObject, Vector3.One, 0.3f);
        Tween.MoveBy(SceneObject, new Vector3(0f, 1.05f, 0f), 1f);
        // Shrinking starts just as the 0.3 s enlargement ends, while the rise is still under way.
        Invoke(nameof(ZoomOut), 0.3f);
    }

    public void ZoomOut()
    {
        Tween.ScaleTo(SceneObject, Vector3.Zero, 0.5f);
        Destroy(SceneObject, 0.2f);
    }

    private static SessionState S => GameSession.Current.ScorePopupItem;

    internal sealed class SessionState
    {
        public float delay;
    }
}
