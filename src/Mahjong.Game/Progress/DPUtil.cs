using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.Progress;

/// <summary>The screen density factor: dots per inch over 160, rounded to the nearest (halves to even).</summary>
public class DPUtil : Component
{
    public static int GetDP() => (int)Math.Round(Screen.Dpi / 160f, MidpointRounding.ToEven);

    public override void OnFirstFrame() =>
        Log.Info("DPUtil::Start() DP=" + GetDP() + " Screen.dpi=" + Screen.Dpi.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
