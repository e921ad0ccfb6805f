using Mahjong.Engine;

namespace Mahjong.Game.AudioFx;

/// <summary>A keyboard note player: the keys A to L play its own voice at the notes of a scale.</summary>
public class PentatonicMusic : Component
{
    private static readonly KeyCode[] Keys = [KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.F, KeyCode.G, KeyCode.H, KeyCode.J, KeyCode.K, KeyCode.L];
    private static readonly int[] Semitones = [0, 2, 4, 5, 7, 9, 11, 12, 14];

    public int transpose = -4;

    public override void OnEveryFrame()
    {
        var offset = -1;
        for (var i = 0; i < Keys.Length; i++)
        {
            if (Input.GetKeyDown(Keys[i]))
            {
                offset = Semitones[i];
            }
        }
        if (offset >= 0 && GetComponent<AudioSource>() is { } voice)
        {
            voice.Pitch = PitchOf(offset + transpose);
            voice.Play();
        }
    }

    /// <summary>The playback rate of a note <paramref name="semitones"/> above the clip's own pitch.</summary>
    public static float PitchOf(int semitones) => MathF.Pow(2f, semitones / 12f);
}
