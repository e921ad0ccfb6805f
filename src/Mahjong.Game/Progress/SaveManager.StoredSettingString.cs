namespace Mahjong.Game.Progress;

public partial class SaveManager
{
    /// <summary>An entry of the old list layout; the map layout replaced it and the list stays empty.</summary>
    public sealed class StoredSettingString
    {
        public string key = "";
        public string keyValue = "";
    }
}
