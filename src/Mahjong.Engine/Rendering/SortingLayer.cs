using Mahjong.Engine.Logging;

namespace Mahjong.Engine;

/// <summary>
/// The named sorting layers in drawing order (first drawn first). A project setting shared by every
/// engine of the process; "Default" is always one of them.
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";

    private static readonly Lock Gate = new();
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    private static string[] _names = [DefaultName];

    /// <summary>The layer names in drawing order.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (Gate)
            {
                return _names;
            }
        }
    }

    /// <summary>Sets the drawing order of the layers; "Default" is put first when the list leaves it out.</summary>
    public static void Define(params string[] names)
    {
        var list = new List<string>();
        foreach (var n in names)
        {
            if (!string.IsNullOrEmpty(n) && !list.Contains(n))
            {
                list.Add(n);
            }
        }
        if (!list.Contains(DefaultName))
        {
            list.Insert(0, DefaultName);
        }
        lock (Gate)
        {
            _names = [.. list];
            Rendering.DrawState.Changed();
            Warned.Clear();
        }
    }

    /// <summary>Back to the single "Default" layer.</summary>
    public static void Reset() => Define(DefaultName);

    public static bool Exists(string name)
    {
        lock (Gate)
        {
            return Array.IndexOf(_names, name) >= 0;
        }
    }

    /// <summary>
    /// The drawing position of a layer; an unknown name draws as "Default" (warned once per name, so a typo
    /// in content shows in the log without flooding it).
    /// </summary>
    public static int GetLayerValueFromName(string? name)
    {
        lock (Gate)
        {
            var index = string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(_names, name);
            if (index >= 0)
            {
                return index;
            }
            var fallback = Array.IndexOf(_names, DefaultName);
            if (!string.IsNullOrEmpty(name) && Warned.Add(name))
            {
                Log.Warning($"SortingLayer::GetLayerValueFromName unknown sorting layer \"{name}\", drawn as \"{DefaultName}\"");
            }
            return fallback;
        }
    }
}
