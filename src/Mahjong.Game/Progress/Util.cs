using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;

namespace Mahjong.Game.Progress;

/// <summary>
/// Static helpers used across the game: device checks, time and number texts, the key-to-XML fragments of
/// the backup, the quit. As a component, its per-frame check notices key or remote use and clears the
/// touch-detected flag that switches focus marks on.
/// </summary>
public class Util : Component
{
    /// <summary>True while the player uses touch; false while keys, a game pad or a remote are used.</summary>
    public static ref bool isTouchDetected => ref S.isTouchDetected;

    public override void OnEveryFrame()
    {
        var horizontal = Input.GetAxis("Horizontal");
        var vertical = Input.GetAxis("Vertical");
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.RightArrow)
            || Input.GetKeyDown(KeyCode.DownArrow) || vertical > 0f || horizontal < 0f)
        {
            isTouchDetected = false;
        }
    }

    // ---- device --------------------------------------------------------------------------------------

    /// <summary>TV boxes are told apart by their model text.</summary>
    public static bool isTV() => AppInfo.DeviceModel.Contains("AFTB", StringComparison.Ordinal);

    public static bool isAmazonTV() => isTV();

    public static bool IsKindle() => false;

    public static bool HasTrackingBeenDetermined() => true;

    public static bool IsIOS() => false;

    public static bool IsNorvikEditor() => false;

    public static bool DoesSupportiOSAppTrackingPrompt() => false;

    public static bool IsIOS14p5OrNewer() => false;

    public static bool IsTablet() => GetDeviceWidthInInch() >= 5.0f;

    public static float GetDeviceWidthInInch() => Screen.Width / Screen.Dpi;

    public static float GetDevicWidthInches() => Screen.Width / Screen.Dpi;

    public static float GetDevicHeightInches() => Screen.Height / Screen.Dpi;

    public static float GetDeviceDiagonalSizeInInches()
    {
        var w = GetDevicWidthInches();
        var h = GetDevicHeightInches();
        return MathF.Sqrt((w * w) + (h * h));
    }

    public static void SetTouchDetected(bool detected) => isTouchDetected = detected;

    public static bool IsTouchDetected() => isTouchDetected;

    // ---- objects ---------------------------------------------------------------------------------------

    /// <summary>The direct child (or path) of that name, else the first match among the object and its active descendants.</summary>
    public static SceneObject? FindInChildren(SceneObject obj, string name)
    {
        var direct = obj.FindChild(name);
        if (direct is not null)
        {
            return direct;
        }
        return FindActive(obj, name);
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (obj.Name == name)
        {
            return obj;
        }
        foreach (var child in obj.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }
            var found = FindActive(child, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Adds a component of the same type to <paramref name="destination"/> with the public field values copied.</summary>
    public static T CopyComponent<T>(T component, SceneObject destination) where T : Component
    {
        var type = component.GetType();
        var copy = destination.AddComponent(type);
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!field.IsInitOnly)
            {
                field.SetValue(copy, field.GetValue(component));
            }
        }
        return (T)copy;
    }

    // ---- texts ---------------------------------------------------------------------------------------

    /// <summary>"mm:ss", with "hh:" in front from one hour on.</summary>
    public static string GetTimeTextFromSeconds(float seconds)
    {
        var s = (long)Math.Floor(seconds);
        if (s is >= 0 and < 3600)
        {
            // The running clock asks every tick: one string, no pieces.
            return string.Create(5, (int)s, static (chars, t) =>
            {
                var m = t / 60;
                var x = t % 60;
                chars[0] = (char)('0' + (m / 10));
                chars[1] = (char)('0' + (m % 10));
                chars[2] = ':';
                chars[3] = (char)('0' + (x / 10));
                chars[4] = (char)('0' + (x % 10));
            });
        }
        var hours = s / 3600;
        var minutes = s % 3600 / 60;
        var secs = s % 60;
        var text = minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + secs.ToString("00", CultureInfo.InvariantCulture);
        return s >= 3600 ? hours.ToString("00", CultureInfo.InvariantCulture) + ":" + text : text;
    }

    public static string KiloFormat(int n)
    {
        var c = CultureInfo.InvariantCulture;
        if (n >= 100_000_000)
        {
            return (n / 1_000_000).ToString("#,0", c) + "M";
        }
        if (n >= 10_000_000)
        {
            return (n / 1_000_000).ToString("0.#", c) + "M";
        }
        if (n >= 100_000)
        {
            return (n / 1000).ToString("#,0", c) + "K";
        }
        if (n >= 10_000)
        {
            return (n / 1000).ToString("0.#", c) + "K";
        }
        return n.ToString("#,0", c);
    }

    public static string FormatNumber(int n, bool includeSuffix)
    {
        var c = CultureInfo.InvariantCulture;
        if (n < 10_000)
        {
            return n.ToString("#,0", c);
        }
        if (n < 100_000)
        {
            return (n / 1000.0).ToString("0.#", c) + (includeSuffix ? " K" : "");
        }
        if (n < 1_000_000)
        {
            return FormatNumber(n / 1000, false) + (includeSuffix ? " K" : "");
        }
        return (n / 1_000_000.0).ToString("0.#", c) + (includeSuffix ? " M" : "");
    }

    public static string FormatResourceDirectory(string? directory)
    {
        if (string.IsNullOrEmpty(directory))
        {
            return "/";
        }
        if (!directory.StartsWith('/'))
        {
            directory = "/" + directory;
        }
        if (!directory.EndsWith('/'))
        {
            directory += "/";
        }
        return directory;
    }

    public static string? FirstCharToUpper(string? text)
    {
        if (text is null)
        {
            return null;
        }
        if (text.Length < 2)
        {
            return text.ToUpperInvariant();
        }
        return char.ToUpperInvariant(text[0]) + text[1..];
    }

    public static void Logger(string text)
    {
    }

    // ---- backup fragments ------------------------------------------------------------------------------

    public static string LevelManagerIntKeyToXMLString(string keyPrefix, string keySuffix, int loopCount)
    {
        if (loopCount <= 0)
        {
            return LevelManager.HasKey(keyPrefix, false)
                ? Element(keyPrefix, LevelManager.GetInt(keyPrefix, false).ToString(CultureInfo.InvariantCulture))
                : "";
        }
        var sb = new StringBuilder();
        for (var n = 0; n <= loopCount; n++)
        {
            var key = keyPrefix + n.ToString(CultureInfo.InvariantCulture) + keySuffix;
            var value = LevelManager.GetInt(key, -1, false);
            if (value >= 0)
            {
                sb.Append(Element(key, value.ToString(CultureInfo.InvariantCulture)));
            }
        }
        return sb.ToString();
    }

    public static string LevelManagerFloatKeyToXMLString(string keyPrefix, string keySuffix, int loopCount)
    {
        if (loopCount <= 0)
        {
            return LevelManager.HasKey(keyPrefix, false)
                ? Element(keyPrefix, SaveRecordFormat.FormatFloat(LevelManager.GetFloat(keyPrefix, false)))
                : "";
        }
        var sb = new StringBuilder();
        for (var n = 0; n <= loopCount; n++)
        {
            var key = keyPrefix + n.ToString(CultureInfo.InvariantCulture) + keySuffix;
            var value = LevelManager.GetFloat(key, -1f, false);
            if (value > -1f)
            {
                sb.Append(Element(key, SaveRecordFormat.FormatFloat(value)));
            }
        }
        return sb.ToString();
    }

    public static string LevelManagerStringKeyToXMLString(string keyPrefix, string keySuffix, int loopCount)
    {
        if (loopCount <= 0)
        {
            return LevelManager.HasKey(keyPrefix, false) ? Element(keyPrefix, EscapeXmlText(LevelManager.GetString(keyPrefix, false))) : "";
        }
        var sb = new StringBuilder();
        for (var n = 0; n <= loopCount; n++)
        {
            var key = keyPrefix + n.ToString(CultureInfo.InvariantCulture) + keySuffix;
            if (LevelManager.HasKey(key, false))
            {
                sb.Append(Element(key, EscapeXmlText(LevelManager.GetString(key, false))));
            }
        }
        return sb.ToString();
    }

    private static string Element(string key, string value) => "<" + key + ">" + value + "</" + key + ">";

    /// <summary>Filtered texts never need it, but a text from elsewhere must not break the backup document.</summary>
    private static string EscapeXmlText(string text) =>
        text.AsSpan().IndexOfAny("&<>") < 0
            ? text
            : text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);

    // ---- fitting and scene objects ------------------------------------------------------------------

    /// <summary>Kept for the screens that call it; the fitting components do the work.</summary>
    public static void FitAspectRatio(float width, float height, Camera? camera)
    {
    }

    public static void FitAspectRatioH(float width, float height, Camera? camera)
    {
    }

    public static void FitAspectRatioV(float width, float height, Camera? camera)
    {
    }

    /// <summary>Scales the object uniformly so that it fits inside a fraction of the box's width and height.</summary>
    public static void FitIntoBoxCollider(SceneObject obj, BoxCollider box, float fraction) => FitInto(obj, box.Bounds.Size, fraction);

    public static void FitIntoBoxCollider(SceneObject obj, BoxCollider2D box, float fraction) => FitInto(obj, box.Bounds.Size, fraction);

    private static void FitInto(SceneObject obj, Vector3 boxSize, float fraction)
    {
        obj.Transform.LocalScale = Vector3.One;
        var (width, height) = MeasureCollider(obj);
        var limitW = boxSize.X * fraction;
        var limitH = boxSize.Y * fraction;
        if (width <= 0f || height <= 0f || limitW <= 0f || limitH <= 0f)
        {
            // Nothing to measure against: a zero size would make the scale infinite.
            Log.Warning($"Util::FitIntoBoxCollider {obj.Name} has no size to fit ({width} x {height} into {limitW} x {limitH})");
            return;
        }
        const float step = 0.001f;
        var s = (limitW / width) + 0.01f;
        // Jump close to the answer, then step down as the stepping rule does.
        var target = MathF.Min(limitW / width, limitH / height);
        if (s > target)
        {
            s -= MathF.Floor((s - target) / step) * step;
        }
        for (var i = 0; i < 10_000_000 && (width * s >= limitW || height * s >= limitH); i++)
        {
            s -= step;
        }
        obj.Transform.LocalScale = new Vector3(s, s, s);
    }

    private static (float Width, float Height) MeasureCollider(SceneObject obj)
    {
        Component? collider = obj.GetComponent<BoxCollider2D>();
        collider ??= obj.GetComponent<Collider>();
        if (collider is null)
        {
            return (0f, 0f);
        }
        var wasEnabled = collider.Enabled;
        collider.Enabled = true;
        var size = collider is Collider2D flat ? flat.Bounds.Size : ((Collider)collider).Bounds.Size;
        collider.Enabled = wasEnabled;
        return (size.X, size.Y);
    }

    /// <summary>Widens the UI's drag threshold with the screen density, so a tap on a dense screen stays a tap.</summary>
    public static void AdjustPixelDragThreshold()
    {
        try
        {
            if (EngineRuntime.CurrentOrNull?.GetSystem<Mahjong.Engine.UI.UiInputSystem>() is { } events)
            {
                events.PixelDragThreshold = Math.Max(25, (int)(Screen.Dpi * 25f / 160f));
            }
        }
        catch (Exception e)
        {
            Log.Info("Util::AdjustPixelDragThreshold ignored: " + e.Message);
        }
    }

    /// <summary>Stops a falling or flying 3D body.</summary>
    public static void ResetPhysic(SceneObject obj)
    {
        if (obj.GetComponent<Rigidbody>() is { IsKinematic: false } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Switches off every renderer of the object and its active descendants.</summary>
    public static void DisableAllRenderers(SceneObject obj)
    {
        foreach (var renderer in obj.GetComponentsInChildren<Renderer>())
        {
            renderer.Enabled = false;
        }
    }

    // ---- store and quit ----------------------------------------------------------------------------------

    public static void LoadFromSaveManager() => SaveManager.Instance?.Load(false);

    /// <summary>Saves the last changes at once, then sends the app to the background, or ends it when that fails.</summary>
    public static void CustomApplicationQuit()
    {
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.LAST_BITS);
        bool moved;
        try
        {
            moved = AppActivity.MoveTaskToBack();
        }
        catch (Exception e)
        {
            Log.Warning("Util::CustomApplicationQuit could not move to the background: " + e.Message);
            moved = false;
        }
        if (!moved)
        {
            AppActivity.Quit();
        }
    }

    private static SessionState S => GameSession.Current.Util;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public bool isTouchDetected;
    }
}
