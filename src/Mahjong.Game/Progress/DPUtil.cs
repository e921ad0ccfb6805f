using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.Progress;

/// <summary>The screen density factor: dots per inch over 160, rounded to the nearest (halves to even).</summary>
public class DPUtil : Component
{
    public static int GetDP() => (int)Math.Round(Screen.Dpi / 160f, MidpointRounding.ToEven);

    public override void OnFirstFrame()
    {
        var line = "DP=" + GetDP() + " Screen.dpi=" + Screen.Dpi.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Log.Debug("DPUtil::Start() " + line);
        if (GetComponent<Mahjong.Engine.UI.Text>() is { } text)
        {
            text.Value = line;
        }
        else if (GetComponent<TextMesh>() is { } mesh)
        {
            mesh.Text = line;
        }
    }
}
