using System.Globalization;
using Mahjong.Engine;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens;

/// <summary>
/// The base of the level buttons: the level it stands for (its object's name by default), its best time, and
/// the sparkle the level selection places on the board played last. Every level is playable.
/// </summary>
public class LevelButton : RubberButton
{
    /// <summary>The dialog shown for a level that cannot be played, handed over by the level selection.</summary>
    public static ref SceneObject? cantPlayLevelDialog => ref S.cantPlayLevelDialog;

    public int levelNo;
    public bool isLocked;
    public int clickCount;
    public ParticleSystem? unlockingSequenceParticleSystem;
    public AudioClip? unlockSound;

    public override void OnCreated()
    {
        base.OnCreated();
        unlockingSequenceParticleSystem ??= FirstParticleSystem(SceneObject);
        if (unlockingSequenceParticleSystem is { } sparkle)
        {
            sparkle.Stop();
            sparkle.SceneObject.SetActive(false);
        }
        levelNo = int.TryParse(Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : 0;
        if (SceneObject.FindChild("TimeText")?.GetComponent<TextMesh>() is { } time)
        {
            var best = LevelManager.GetBestTimeMiliseconds(levelNo);
            time.Text = best > 0 ? Util.GetTimeTextFromSeconds(best / 1000f) : "";
        }
        SceneObject.FindChild("LockIcon")?.SetActive(false);
        isLocked = false;
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        HideDownState();
    }

    public override void ZoomIn()
    {
        ShowDownState();
        base.ZoomIn();
    }

    public override void DoneZoomOut()
    {
        HideDownState();
        clickCount++;
        LevelManager.levelNo = levelNo;
        if (clickCount >= 16)
        {
            LevelManager.SetInt("lastUnlockedLevelNumber", levelNo);
        }
        SceneManager.LoadScene("TileSelectScreen");
    }

    /// <summary>Places <paramref name="effect"/> on this button after <paramref name="delayInSeconds"/>; a newer call replaces a pending one.</summary>
    public void InvokePlaceAndPlayUnlockParticle(ParticleSystem? effect, float delayInSeconds)
    {
        unlockingSequenceParticleSystem = effect;
        CancelInvoke(nameof(PlaceAndPlayUnlockParticle));
        Invoke(nameof(PlaceAndPlayUnlockParticle), delayInSeconds);
    }

    public void PlaceAndPlayUnlockParticle()
    {
        PlayUnlockSound();
        if (unlockingSequenceParticleSystem is { } sparkle)
        {
            var at = Transform.Position;
            sparkle.Transform.Position = at with { Z = sparkle.Transform.Position.Z };
            sparkle.SceneObject.SetActive(true);
            sparkle.Play();
        }
    }

    public void PlayUnlockSequence()
    {
        SceneObject.FindChild("LockIcon")?.SetActive(false);
        isLocked = false;
        PlayUnlockSound();
        if (unlockingSequenceParticleSystem is { } sparkle)
        {
            sparkle.SceneObject.SetActive(true);
            sparkle.Play();
        }
    }

    public void StopUnlockSequence()
    {
        if (unlockingSequenceParticleSystem is { } sparkle)
        {
            sparkle.Stop();
            sparkle.SceneObject.SetActive(false);
        }
    }

    /// <summary>Lets go of what the button refers to; reached through its page's unload.</summary>
    public virtual void Unload()
    {
        unlockSound = null;
        cantPlayLevelDialog = null;
        unlockingSequenceParticleSystem = null;
    }

    private void PlayUnlockSound()
    {
        if (unlockSound is not null)
        {
            SoundFxManager.GetInstance()?.Play(unlockSound);
        }
    }

    private static ParticleSystem? FirstParticleSystem(SceneObject root)
    {
        foreach (var child in root.Children)
        {
            if ((child.GetComponent<ParticleSystem>() ?? FirstParticleSystem(child)) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static SessionState S => GameSession.Current.LevelButton;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public SceneObject? cantPlayLevelDialog;
    }
}
