using System.Collections.Concurrent;
using System.Reflection;
using Mahjong.Engine;
using Mahjong.Engine.Audio;
using Mahjong.Game;
using Mahjong.Game.AudioFx;
using Mahjong.Game.UI;

namespace Mahjong.Content.Audio;

/// <summary>
/// The game's sounds: every clip under content/audio as the resource "Audio/" + name, the one effects manager
/// with its shared clips, and the sound slots of each loaded scene's components filled with the clips made
/// for them, so a scene built in code needs no sound wiring of its own.
/// </summary>
public static class GameAudio
{
    public const string Folder = "Audio";

    private const string FilePrefix = "audio/";
    private const string FileSuffix = ".wav";

    private static readonly Assembly Files = typeof(GameAudio).Assembly;

    // Read once per process from each file's first bytes: the clips are played from their files, never decoded here.
    private static readonly ConcurrentDictionary<string, Lazy<(int Channels, int Frequency, int Frames)>> Formats = new(StringComparer.Ordinal);

    private static readonly ConcurrentDictionary<Type, (FieldInfo Field, string[] Ids)[]> SlotFields = new();

    /// <summary>The clip of each sound slot, by field name; "Type.field" where a name means different sounds on different classes.</summary>
    public static IReadOnlyDictionary<string, string[]> Slots { get; } = BuildSlots();

    /// <summary>
    /// The tracks of each screen by its scene's name: the clip fields of the scene's screen controller that the scene
    /// leaves empty, and their clips. A scene not named here leaves the music that plays as it is.
    /// </summary>
    public static IReadOnlyDictionary<string, (string Field, string Clip)[]> SceneMusic { get; } = new Dictionary<string, (string, string)[]>(StringComparer.Ordinal)
    {
        [SceneNames.Title] = [("musicAudioClip", "music1"), ("musicAudioClip2", "music2")],
        [SceneNames.LevelSelect] = [("musicAudioClip", "music1")],
        [SceneNames.Backup] = [("musicAudioClip", "music3")],
    };

    /// <summary>The names of the shipped clips, in file-name order.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        .. Files.GetManifestResourceNames()
            .Where(n => n.StartsWith(FilePrefix, StringComparison.Ordinal) && n.EndsWith(FileSuffix, StringComparison.Ordinal))
            .Select(n => n[FilePrefix.Length..^FileSuffix.Length])
            .Order(StringComparer.Ordinal),
    ];

    /// <summary>Registers the clips and fills each scene's sound slots as it loads.</summary>
    public static void Register(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var registry = ResourceRegistry.For(engine);
        foreach (var name in Names)
        {
            registry.Register(Folder + "/" + name, () => ClipOf(name));
        }
        engine.Scenes.SceneLoaded += scene => FillScene(registry, scene);
    }

    /// <summary>
    /// Works out the sound slots of every component type of the engine, the game and the content, for a worker
    /// before the first scene: reading a type's fields the first time (and loading the types they hold) is most of
    /// the first scene's fill, on the frame that loads it. Touches no engine.
    /// </summary>
    public static void WarmUp()
    {
        foreach (var assembly in (Assembly[])[typeof(Component).Assembly, typeof(SoundFxManager).Assembly, Files])
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsSubclassOf(typeof(Component)) && !type.IsAbstract && !type.ContainsGenericParameters)
                {
                    _ = SlotFieldsOf(type);
                }
            }
        }
    }

    /// <summary>Puts clips into the empty sound slots of every component of the scene.</summary>
    public static void FillScene(ResourceRegistry registry, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Filling sets fields only, so the tree is walked as it stands, without a copy per object.
        foreach (var root in scene.RootObjects.ToArray())
        {
            foreach (var obj in root.SelfAndDescendants())
            {
                var components = obj.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    if (!components[i].IsDestroyed)
                    {
                        Fill(registry, components[i]);
                        if (components[i] is ScreenController { SceneObject.Name: "ScreenController" } screen && SceneMusic.TryGetValue(scene.Name, out var tracks))
                        {
                            FillTracks(registry, screen, tracks);
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Puts clips into the component's empty sound slots (a clip field that is none, a clip array that is
    /// empty); a slot set by the scene keeps its clip.
    /// </summary>
    public static void Fill(ResourceRegistry registry, Component component)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(component);
        foreach (var (field, ids) in SlotFieldsOf(component.GetType()))
        {
            if (field.FieldType == typeof(AudioClip))
            {
                if (field.GetValue(component) is null)
                {
                    field.SetValue(component, registry.Load<AudioClip>(ids[0]));
                }
            }
            else if (field.GetValue(component) is not AudioClip[] { Length: > 0 })
            {
                field.SetValue(component, ids.Select(registry.Load<AudioClip>).OfType<AudioClip>().ToArray());
            }
        }
    }

    private static void FillTracks(ResourceRegistry registry, ScreenController screen, (string Field, string Clip)[] tracks)
    {
        foreach (var (name, clip) in tracks)
        {
            if (screen.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance) is { } field && field.FieldType == typeof(AudioClip) && field.GetValue(screen) is null)
            {
                field.SetValue(screen, registry.Load<AudioClip>(Folder + "/" + clip));
            }
        }
    }

    /// <summary>A type's sound slots with their clips' resource ids, worked out once per type: every scene load fills them all.</summary>
    private static (FieldInfo Field, string[] Ids)[] SlotFieldsOf(Type type) => SlotFields.GetOrAdd(type, static t =>
    [
        .. t.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(AudioClip) || f.FieldType == typeof(AudioClip[]))
            .Select(f => (Field: f, Names: TryGetSlot(t, f, out var names) ? names : null))
            .Where(x => x.Names is not null)
            .Select(x => (x.Field, x.Names!.Select(n => Folder + "/" + n).ToArray())),
    ]);

    private static bool TryGetSlot(Type type, FieldInfo field, out string[] names)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (Slots.TryGetValue(t.Name + "." + field.Name, out names!))
            {
                return true;
            }
        }
        return Slots.TryGetValue(field.Name, out names!);
    }

    /// <summary>A shipped clip: its format and length from the file's header; the display plays the file itself.</summary>
    private static AudioClip ClipOf(string name)
    {
        var (channels, frequency, frames) = Formats.GetOrAdd(name, n => new Lazy<(int, int, int)>(() => ReadFormat(n))).Value;
        return new AudioClip(name, frames / (float)frequency, Folder + "/" + name, channels, frequency);
    }

    /// <summary>The file of a shipped clip, for the display to play; none for a clip made another way.</summary>
    public static byte[]? FileOf(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = clip.ResourceId;
        return clip.Samples.Length == 0 && id.StartsWith(Folder + "/", StringComparison.Ordinal) && Names.Contains(id[(Folder.Length + 1)..])
            ? FileBytes(id[(Folder.Length + 1)..])
            : null;
    }

    /// <summary>The bytes of a shipped sound file.</summary>
    internal static byte[] FileBytes(string name)
    {
        using var stream = Files.GetManifestResourceStream(FilePrefix + name + FileSuffix)
            ?? throw new InvalidDataException($"the sound file {name}{FileSuffix} is missing");
        return ShippedFiles.ReadAll(stream);
    }

    private static (int Channels, int Frequency, int Frames) ReadFormat(string name)
    {
        try
        {
            using (var stream = Files.GetManifestResourceStream(FilePrefix + name + FileSuffix))
            {
                // The headers of a shipped clip sit in its first bytes; a file laid out otherwise is read whole.
                var head = new byte[(int)Math.Min(stream?.Length ?? 0, 512)];
                stream?.ReadExactly(head);
                if (stream is not null && WavFile.ReadFormat(head, stream.Length) is { } format)
                {
                    return format;
                }
            }
            var bytes = FileBytes(name);
            return WavFile.ReadFormat(bytes, bytes.Length)!.Value;
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"the sound file {name}{FileSuffix} cannot be read: {e.Message}", e);
        }
    }

    private static Dictionary<string, string[]> BuildSlots()
    {
        string[] ownName =
        [
            "buttonClickSound", "popupOpenSound", "joystickNavSound", "menuSlidingSound", "scoreSound", "newHighScoreSound",
            "click1aSound", "click1bSound", "badClickSound", "lastTilesSound", "noMoreMovesSound", "noMoreMovesSound2",
            "undoSound", "noMoreHintSound", "startGameSound", "startGameSound2", "tileFinishedMovingSound", "winJingle",
            "winCheerSound", "winCheerSantaSound", "winGameSound", "winGameSound2", "endDingAudioClip", "countingAudioClip",
            "endCountingAudioClip", "unlockSound", "afterBonusVideoSound", "audioClipInstrument",
            "startLevelSound", "levelClearSound", "levelFailSound", "wallCollisionSound", "perfectScoreSound", "perfectScoreSound2", "perfectScoreSound3",
        ];
        var slots = ownName.ToDictionary(n => n, n => (string[])[n], StringComparer.Ordinal);
        static string[] Numbered(string stem, int count) => [.. Enumerable.Range(1, count).Select(i => stem + i)];
        slots["matchSounds"] = Numbered("matchSound", 4);
        slots["altMatchSounds"] = Numbered("altMatchSound", 4);
        slots["starSounds"] = Numbered("starSound", 3);
        slots["tunes"] = Numbered("tune", 5);
        // The board's list: three tracks for every level, then one from level 200 on and one from level 700 on.
        slots["musicAudioClips"] = Numbered("music", 5);
        slots["defaultMusicAudioClip"] = Numbered("music", 3);
        // A screen's own track (musicAudioClip) is left to its scene: a screen without one keeps the music playing.
        slots[nameof(LoopingSoundPlayback) + ".sounds"] = ["ambienceLoop"];
        slots[nameof(RandomDelaySoundPlayback) + ".sounds"] = Numbered("ambientChime", 3);
        return slots;
    }
}
