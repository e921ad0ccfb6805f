using System.Text;

namespace Mahjong.Game.Progress;

public partial class SaveManager
{
    /// <summary>A table of stored values; only the map is used, the three lists stay empty.</summary>
    public sealed class SaveManagerData
    {
        public List<StoredSettingFloat> settingStoreFloat = [];
        public List<StoredSettingInt> settingStoreInt = [];
        public List<StoredSettingString> settingStoreString = [];
        public Dictionary<string, StoredSettingValue> settingStoreDictionary = new(StringComparer.Ordinal);

        /// <summary>One line per entry, key + ":" + value; the backup identifier is masked.</summary>
        public string GetContent()
        {
            var sb = new StringBuilder();
            foreach (var (key, value) in settingStoreDictionary)
            {
                sb.Append(key).Append(':');
                sb.Append(value.type == StoredSettingValue.ValueType.PPString
                    ? SaveRecordFormat.MaskText(key, value.stringValue)
                    : value.ValueToString());
                sb.Append('\n');
            }
            return sb.ToString();
        }

        public void Log()
        {
            if (LevelManager.DEBUG_MODE)
            {
                Mahjong.Engine.Logging.Log.Debug(GetContent());
            }
        }
    }
}
