namespace Mahjong.AudioGen;

/// <summary>How a clip is levelled and where it plays.</summary>
internal enum ClipKind
{
    /// <summary>A one-shot or short loop of the effects pool, levelled by its loudest moment.</summary>
    Effect,

    /// <summary>A music loop, levelled by its average loudness.</summary>
    Music,

    /// <summary>Background sound under the music, levelled quieter than the music.</summary>
    Ambience,
}

/// <summary>One generated sound: its resource name, what it is for and how it is made.</summary>
internal sealed record Clip(string Name, ClipKind Kind, int Rate, string Purpose, Func<Rng, int, float[]> Render, bool Loops = false)
{
    public const int EffectRate = 44100;
    public const int MusicRate = 22050;

    /// <summary>The seed of a clip follows from its name, so adding a clip changes no other clip.</summary>
    public ulong Seed
    {
        get
        {
            var hash = 14695981039346656037UL;
            foreach (var c in Name)
            {
                hash = (hash ^ c) * 1099511628211UL;
            }
            return hash;
        }
    }

    /// <summary>The finished samples: rendered with the clip's own seed, then levelled for its kind.</summary>
    public float[] Make() => Mastering.Level(Render(new Rng(Seed), Rate), Kind, Rate, Loops);
}
