using Mahjong.Engine;

namespace Mahjong.Game.DebugTools;

/// <summary>Plays the object's own clip at the pitch of the key pressed: a s d f g h j k l, a major scale and two notes above.</summary>
public class MusicTest : Component
{
    private static readonly (KeyCode Key, int Semitone)[] Notes =
    [
        (KeyCode.A, 0), (KeyCode.S, 2), (KeyCode.D, 4), (KeyCode.F, 5), (KeyCode.G, 7), (KeyCode.H, 9), (KeyCode.J, 11), (KeyCode.K, 12), (KeyCode.L, 14),
    ];

    public int transpose = -4;

    public override void OnEveryFrame()
    {
        int? semitone = null;
        foreach (var (key, note) in Notes)
        {
            if (Input.GetKeyDown(key))
            {
                semitone = note;
            }
        }
        if (semitone is { } s && GetComponent<AudioSource>() is { } source)
        {
            source.Pitch = MathF.Pow(2f, (s + transpose) / 12f);
            source.Play();
        }
    }
}
