using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.Progress;

namespace Mahjong.Game.AudioFx;

/// <summary>
/// Chooses the board's background picture, mirrors it at random and loads it from the background bundle
/// into the scene's background renderers. The choice is kept for the session: a restart or a return to the
/// same board shows the same picture, and the next board draws a new one.
/// </summary>
public class BackgroundRandomizer : Component
{
    public const string BUNDLE_FILE_NAME = "ab_background";
    public const string TEMPLATE_NAME_PREFIX = "background_";

    /// <summary>How object templates are stored in a bundle.</summary>
    public const string TEMPLATE_EXTENSION = ".template";

    /// <summary>The first board always shows background_8.</summary>
    public const int FIRST_LEVEL_BGR_INDEX = 7;

    public const int MAX_LOAD_TRIES = 100;

    public Sprite?[] backgroundSpritese = [];
    public int numOfBackgrounds = 20;
    public SpriteRenderer?[] targetSprites = [];
    public bool shouldUseNewBgr;

    /// <summary>Zero-based index of the current background; -1 while none is chosen.</summary>
    public static ref int bgrIndex => ref S.bgrIndex;

    public static ref bool bgrShouldFlip => ref S.bgrShouldFlip;

    /// <summary>The background bundle while it is open.</summary>
    public static ref AssetBundle? assetBundle => ref S.assetBundle;

    /// <summary>Load from the bundle (true) or from the built-in resources (false).</summary>
    public static ref bool USE_ASSET_BUNDLE => ref S.USE_ASSET_BUNDLE;

    /// <summary>The loaded template of the current background; its sprite renderer holds the picture.</summary>
    public static ref SceneObject? cachedBackgroundTemplate => ref S.cachedBackgroundTemplate;

    public static string TemplateName(int index) => TEMPLATE_NAME_PREFIX + (index + 1).ToString(CultureInfo.InvariantCulture);

    public override void OnFirstFrame()
    {
        Log.Debug("BackgroundRandomizer shouldUseNewBgr=" + shouldUseNewBgr + " bgrIndex = " + Text(bgrIndex), this);
        var previous = bgrIndex;
        if (shouldUseNewBgr || previous < 0)
        {
            Unload();
            // A new draw must differ from the last, which needs two pictures at least.
            var count = Math.Max(2, numOfBackgrounds);
            do
            {
                bgrIndex = Random.Range(0, count);
            }
            while (bgrIndex == previous);
            bgrShouldFlip = Random.Range(0, 100) > 50;
        }
        var firstLevel = LevelManager.levelNo == 1;
        if (firstLevel)
        {
            bgrIndex = FIRST_LEVEL_BGR_INDEX;
        }
        Log.Debug("BackgroundRandomizer shouldUseNewBgr=" + shouldUseNewBgr + " USE_ASSET_BUNDLE=" + USE_ASSET_BUNDLE + " bgrIndex=" + Text(bgrIndex)
            + " numOfBackgrounds=" + Text(numOfBackgrounds) + " bgrShouldFlip=" + bgrShouldFlip, this);
        var name = TemplateName(bgrIndex);
        if (cachedBackgroundTemplate is null && !TryLoad(ref name))
        {
            return;
        }
        Log.Debug("BackgroundRandomizer - instantiating spriteRenderer for " + name, this);
        var template = cachedBackgroundTemplate!;
        var sprite = template.GetComponent<SpriteRenderer>()?.Sprite;
        foreach (var target in targetSprites)
        {
            if (!IsAlive(target))
            {
                continue;
            }
            template.SetActive(false);
            target!.Sprite = sprite;
            var scale = target.Transform.LocalScale;
            var x = Math.Abs(scale.X);
            target.Transform.LocalScale = scale with { X = !firstLevel && bgrShouldFlip ? -x : x };
        }
        if (USE_ASSET_BUNDLE)
        {
            // The picture stays usable once the bundle is closed.
            assetBundle?.Unload(false);
            assetBundle = null;
        }
        else
        {
            Resources.UnloadAsset(template);
        }
    }

    /// <summary>Forgets the loaded background and closes the bundle if it is still open, with what was loaded from it.</summary>
    public static void Unload()
    {
        Log.Debug("BackgroundRandomizer::Unload checkpoint 1");
        cachedBackgroundTemplate = null;
        Log.Debug("BackgroundRandomizer::Unload checkpoint 2");
        if (assetBundle is { IsOpen: true } bundle)
        {
            bundle.Unload(true);
        }
        assetBundle = null;
        Log.Debug("BackgroundRandomizer::Unload checkpoint 3");
    }

    /// <summary>The next start draws a new background.</summary>
    public static void ForceBgrIndexChange() => bgrIndex = -1;

    // Tries the current index, then background_1. Every further try would ask the same closed or damaged bundle
    // for the same entry, so a failure is reported once per start rather than once per try.
    private bool TryLoad(ref string name)
    {
        string? failed = null;
        for (var tries = 0; tries < MAX_LOAD_TRIES && cachedBackgroundTemplate is null; tries++)
        {
            name = TemplateName(bgrIndex);
            if (name == failed)
            {
                break;
            }
            SceneObject? template;
            if (USE_ASSET_BUNDLE)
            {
                if (assetBundle is not { IsOpen: true })
                {
                    var path = Path.Combine(AppPaths.StreamingAssetsPath, BUNDLE_FILE_NAME);
                    Log.Debug("BackgroundRandomizer LOADING ASSSETBUNDLE fileName = " + path, this);
                    assetBundle = AssetBundle.LoadFromStreamingAssets(BUNDLE_FILE_NAME);
                    if (assetBundle is null)
                    {
                        // The scene keeps its own picture.
                        Log.Error("BackgroundRandomizer Failed to load AssetBundle " + path, this);
                        return false;
                    }
                }
                Log.Debug("BackgroundRandomizer loading resourceName = " + name, this);
                template = assetBundle.LoadAsset<SceneObject>(name + TEMPLATE_EXTENSION);
            }
            else
            {
                template = Resources.Load<SceneObject>(name);
            }
            if (template is null)
            {
                failed = name;
                bgrIndex = 0;
            }
            else
            {
                cachedBackgroundTemplate = template;
            }
        }
        if (cachedBackgroundTemplate is null)
        {
            Log.Error("bgrIndex=" + Text(bgrIndex) + " is invalid. Failed to load " + name, this);
            return false;
        }
        return true;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    // A source of its own, seeded from the engine's seed when it has one: drawing a background must not change
    // the deal a seed gives.
    private RandomSource Random => S.random ??= new RandomSource(Engine!.Settings.RandomSeed is { } seed ? unchecked((seed * 31) + 17) : null);

    private static SessionState S => GameSession.Current.BackgroundRandomizer;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public int bgrIndex = -1;
        public bool bgrShouldFlip;
        public AssetBundle? assetBundle;
        public bool USE_ASSET_BUNDLE = true;
        public SceneObject? cachedBackgroundTemplate;
        public RandomSource? random;
    }
}
