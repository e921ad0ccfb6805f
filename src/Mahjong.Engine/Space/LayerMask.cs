using Mahjong.Engine.Logging;

namespace Mahjong.Engine;

/// <summary>
/// Names of the 32 object layers (cameras cull and ray casts filter by them) and masks built from them.
/// The layer table is a project setting, shared by every engine of the process.
/// </summary>
public static class LayerMask
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Thumb = 8;

    /// <summary>Every layer.</summary>
    public const int Everything = ~0;

    /// <summary>What ray casts see unless told otherwise: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private static readonly string[] Names = new string[32];
    private static readonly Lock Gate = new();

    static LayerMask() => Reset();

    /// <summary>Restores the built-in table: "Default", "TransparentFX", "Ignore Raycast", "Water", "UI", "Thumb".</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Array.Fill(Names, "");
            Names[Default] = "Default";
            Names[1] = "TransparentFX";
            Names[IgnoreRaycast] = "Ignore Raycast";
            Names[4] = "Water";
            Names[UI] = "UI";
            Names[Thumb] = "Thumb";
        }
    }

    /// <summary>Names a layer (8 to 31 are free for content; the built-in ones can be renamed too).</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or > 31)
        {
            Log.Error($"LayerMask::Define layer {layer} is out of range 0..31");
            return;
        }
        lock (Gate)
        {
            Names[layer] = name ?? "";
        }
    }

    /// <summary>The layer of that name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }
        lock (Gate)
        {
            return Array.IndexOf(Names, name);
        }
    }

    /// <summary>The name of a layer; empty for an unnamed or out-of-range one.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or > 31)
        {
            return "";
        }
        lock (Gate)
        {
            return Names[layer];
        }
    }

    /// <summary>A mask of the named layers; unknown names are left out with a warning.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
            {
                Log.Warning($"LayerMask::GetMask unknown layer \"{name}\"");
                continue;
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;
}
