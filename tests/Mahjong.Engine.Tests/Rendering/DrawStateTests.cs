/*
 * Checks that DrawState.Set stores a value and raises DrawState.Version by one when it differs
 * from the old one, and leaves the count alone when it is equal. Each case is a text key: Cases
 * pairs it with the expected outcome and Apply turns it into a call, usually through the generic
 * helper Set, which also reports whether the field holds the value.
 */
using System.Numerics;
using Mahjong.Engine.Rendering;
using Mahjong.Engine.Tests.Space;

namespace Mahjong.Engine.Tests.Rendering;

// The change count is one for the process: no other test may change it meanwhile.
[Collection(EngineSettingsCollection.Name)]
public sealed class DrawStateTests
{
    private enum Small : byte { A, B }

    /// <summary>
    /// B has only bit 40 set, so the low 32 bits of A and B are the same; a comparison cut to an
    /// int would miss the change.
    /// </summary>
    private enum Wide : long { A, B = 1L << 40 }

    /// <summary>
    /// Add a key to Apply as well: an unknown one falls to its default branch and runs as "text,
    /// other".
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "byte enum, same", false },
        { "byte enum, other", true },
        { "long enum, same", false },
        { "long enum, other in the high bits", true },
        { "int enum, same", false },
        { "int enum, other", true },
        { "vector, same", false },
        { "vector, other", true },
        { "float NaN over NaN", false },
        { "text, equal but another string", false },
        { "text, other", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_value_set_again_is_no_change_and_another_is_one(string setting, bool changes)
    {
        var before = DrawState.Version;
        var stored = Apply(setting);
        Assert.True(stored, setting + ": the field does not hold the value set");
        Assert.Equal(changes ? before + 1 : before, DrawState.Version);
    }

    private static bool Apply(string setting)
    {
        switch (setting)
        {
            case "byte enum, same": return Set(Small.B, Small.B);
            case "byte enum, other": return Set(Small.A, Small.B);
            case "long enum, same": return Set(Wide.B, Wide.B);
            case "long enum, other in the high bits": return Set(Wide.A, Wide.B);
            case "int enum, same": return Set(TextAnchor.MiddleCenter, TextAnchor.MiddleCenter);
            case "int enum, other": return Set(TextAnchor.UpperLeft, TextAnchor.MiddleCenter);
            // The vector cases pass a concrete Vector2, because inside the generic helper the
            // overload is chosen for T.
            case "vector, same": { var v = new Vector2(1f, 2f); DrawState.Set(ref v, new Vector2(1f, 2f)); return v == new Vector2(1f, 2f); }
            case "vector, other": { var v = Vector2.Zero; DrawState.Set(ref v, Vector2.One); return v == Vector2.One; }
            // The == operator calls NaN different from itself and would count a change on every
            // set; Equals treats the two as equal.
            case "float NaN over NaN": return Set(float.NaN, float.NaN);
            // Concat builds a new string at run time, so comparing references would see a change
            // where the text is the same.
            case "text, equal but another string": return Set("ab", string.Concat("a", "b"));
            default: return Set("ab", "cd");
        }
    }

    private static bool Set<T>(T from, T to)
    {
        var field = from;
        DrawState.Set(ref field, to);
        return EqualityComparer<T>.Default.Equals(field, to);
    }
}
