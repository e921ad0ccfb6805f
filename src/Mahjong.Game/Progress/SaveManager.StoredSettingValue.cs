/*
 * Holds one stored value as three parallel fields plus a tag that says which of them counts.
 * Constructors and SetValue write the field of their own type and set the tag with it;
 * ValueToString reads the tag to pick the field to print. Entries are mutable and changed in
 * place, so Copy gives a holder independent of later changes.
 */
using System.Globalization;

namespace Mahjong.Game.Progress;

public partial class SaveManager
{
    /// <summary>One typed stored value.</summary>
    public sealed class StoredSettingValue
    {
        public int intValue;
        public float floatValue;
        public string? stringValue;
        public ValueType type;

        public StoredSettingValue()
        {
        }

        public StoredSettingValue(int value)
        {
            intValue = value;
            type = ValueType.PPInt;
        }

        public StoredSettingValue(float value)
        {
            floatValue = value;
            type = ValueType.PPFloat;
        }

        public StoredSettingValue(string? value)
        {
            stringValue = value;
            type = ValueType.PPString;
        }

        /// <summary>The reader's form: the text parsed as the tag says, with "." as decimal separator.</summary>
        public StoredSettingValue(ValueType valueType, string? text)
        {
            type = valueType;
            switch (valueType)
            {
                case ValueType.PPFloat:
                    // Null text is parsed as empty and throws FormatException, as does malformed
                    // text; neither is turned into zero.
                    floatValue = float.Parse(text ?? "", NumberStyles.Float, CultureInfo.InvariantCulture);
                    break;
                case ValueType.PPInt:
                    intValue = int.Parse(text ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
                    break;
                default:
                    stringValue = text;
                    break;
            }
        }

        /// <summary>
        /// The numbers of PPFloat and PPString match the "t" member AppendEntry writes, so
        /// renumbering breaks existing files; an int is written as a bare number.
        /// </summary>
        public enum ValueType
        {
            PPInt = 0,
            PPFloat = 1,
            PPString = 2,
        }

        /// <summary>
        /// Leaves floatValue and stringValue as they were, so after a type change they still hold
        /// older values.
        /// </summary>
        public void SetValue(int value)
        {
            intValue = value;
            type = ValueType.PPInt;
        }

        public void SetValue(float value)
        {
            floatValue = value;
            type = ValueType.PPFloat;
        }

        public void SetValue(string? value)
        {
            stringValue = value;
            type = ValueType.PPString;
        }

        /// <summary>
        /// Floats keep at most seven significant digits: 1234567.75 gives "1234568". A null string
        /// gives "".
        /// </summary>
        public string ValueToString() => type switch
        {
            ValueType.PPInt => intValue.ToString(CultureInfo.InvariantCulture),
            ValueType.PPFloat => SaveRecordFormat.FormatFloat(floatValue),
            _ => stringValue ?? "",
        };

        internal StoredSettingValue Copy() => new()
        {
            intValue = intValue,
            floatValue = floatValue,
            stringValue = stringValue,
            type = type,
        };

        public override string ToString() => ValueToString();
    }
}
