/*
 * Proves that GameStatics.Reset restores the game's publicly reachable static state. Reflection
 * finds the fields, a second copy of the assembly supplies the expected values, and Describe turns
 * both sides into text, because objects of types from two load contexts can't be compared
 * directly. The round-trip test alters each field through Different, resets and compares; the
 * others compare after a plain reset or look for a ResetStatics method on each class. The tests
 * write to real static fields, so Dispose resets again after each of them.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Mahjong.Game.Tests;

/// <summary>
/// Every public static field (and static property with a public setter) of the game comes back to its declared value through <see cref="GameStatics.Reset"/>.
/// Declared values are read from a fresh copy of the game assembly, whose type initialisers have just run.
/// </summary>
public sealed class GameStaticsTests : IDisposable
{
    private const BindingFlags StaticFields = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Filled on first use and kept for all tests of the class. It holds only text, so nothing here
    /// ties it to the unloaded copy of the assembly.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, string>> Fresh = new(ReadFreshValues);

    public void Dispose() => GameStatics.Reset();

    [Fact]
    public void Every_class_with_public_statics_has_its_own_reset()
    {
        var missing = TypesWithStatics(typeof(GameStatics).Assembly)
            .Where(t => t.GetMethod("ResetStatics", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes) is null)
            .Select(t => t.FullName).ToList();

        Assert.True(missing.Count == 0, "No ResetStatics in " + string.Join(", ", missing));
    }

    [Fact]
    public void The_reset_values_are_the_values_of_a_fresh_start()
    {
        GameStatics.Reset();

        AssertNoMismatches();
    }

    [Fact]
    public void Every_public_static_changed_comes_back_after_the_reset()
    {
        // A field that Different failed to alter would pass the comparison below without testing
        // anything, so such fields are gathered and reported before the reset.
        var unchanged = new List<string>();
        foreach (var field in Fields(typeof(GameStatics).Assembly))
        {
            var before = Describe(field.GetValue(null));
            field.SetValue(null, Different(field.FieldType, field.GetValue(null)));
            if (Describe(field.GetValue(null)) == before)
            {
                unchanged.Add(NameOf(field));
            }
        }
        Assert.True(unchanged.Count == 0, "Not changed: " + string.Join(", ", unchanged));

        GameStatics.Reset();

        AssertNoMismatches();
    }

    private static void AssertNoMismatches()
    {
        var fresh = Fresh.Value;
        var mismatches = new List<string>();
        foreach (var field in Fields(typeof(GameStatics).Assembly))
        {
            var now = Describe(field.GetValue(null));
            if (!fresh.TryGetValue(NameOf(field), out var declared) || declared != now)
            {
                mismatches.Add($"{NameOf(field)}: fresh {declared ?? "(missing)"}, after the reset {now}");
            }
        }
        Assert.True(mismatches.Count == 0, string.Join(Environment.NewLine, mismatches));
    }

    private static IEnumerable<Type> TypesWithStatics(Assembly assembly) =>
        assembly.GetTypes().Where(t => !t.IsGenericTypeDefinition && !t.IsDefined(typeof(CompilerGeneratedAttribute)) && t.GetFields(StaticFields).Any(IsMutable));

    private static IEnumerable<FieldInfo> Fields(Assembly assembly) =>
        TypesWithStatics(assembly).SelectMany(t => t.GetFields(StaticFields).Where(IsMutable));

    /// <summary>A public static field, or the field behind a static property anyone may set.</summary>
    private static bool IsMutable(FieldInfo field) =>
        !field.IsLiteral && !field.IsInitOnly && (field.IsPublic || IsBehindPublicSetter(field));

    /// <summary>
    /// The field behind an auto-property carries the property's name between angle brackets; the
    /// slice from index 1 up to the closing bracket recovers it, and a private or missing setter
    /// leaves the field out.
    /// </summary>
    private static bool IsBehindPublicSetter(FieldInfo field) =>
        field.Name.StartsWith('<') && field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)
        && field.DeclaringType!.GetProperty(field.Name[1..field.Name.IndexOf('>', StringComparison.Ordinal)], BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)?.SetMethod?.IsPublic == true;

    private static string NameOf(FieldInfo field) => field.DeclaringType!.FullName + "." + field.Name;

    /// <summary>The game assembly loaded once more on its own, its statics read before anything touches them.</summary>
    private static Dictionary<string, string> ReadFreshValues()
    {
        var context = new AssemblyLoadContext("fresh game", isCollectible: true);
        try
        {
            var fresh = context.LoadFromAssemblyPath(typeof(GameStatics).Assembly.Location);
            // ToDictionary reads each value at once, which matters because the finally block
            // unloads the context; a lazy sequence would run after that.
            return Fields(fresh).ToDictionary(NameOf, f => Describe(f.GetValue(null)));
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>A value as text, comparable across the two copies of the game's types.</summary>
    private static string Describe(object? value, int depth = 0)
    {
        // The order of cases matters: strings and enums are also IConvertible, and a string is
        // also a sequence of characters. The quotes keep the text null apart from a null
        // reference.
        switch (value)
        {
            case null:
                return "null";
            case string text:
                return "\"" + text + "\"";
            case Enum:
                return value.ToString()!;
            case IConvertible convertible:
                return convertible.ToString(CultureInfo.InvariantCulture);
            case IEnumerable items:
                return "[" + string.Join(", ", items.Cast<object?>().Select(i => Describe(i, depth + 1))) + "]";
        }
        var type = value.GetType();
        // Nesting is cut here so that objects referring back to themselves through fields come to
        // an end: fields are expanded at depths 0 to 4, and an object at depth 5 is reduced to its
        // type name.
        if (depth > 4)
        {
            return type.FullName!;
        }
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => f.Name + "=" + Describe(f.GetValue(value), depth + 1));
        return type.FullName + "{" + string.Join(", ", fields) + "}";
    }

    /// <summary>A value of <paramref name="type"/> that differs from <paramref name="current"/>.</summary>
    private static object? Different(Type type, object? current)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return current is null ? Activator.CreateInstance(underlying) : null;
        }
        if (type.IsEnum)
        {
            // The next number need not have a name: in a plain enum ending at 2, the result 3
            // prints as its digits, which still differs from the old name.
            return Enum.ToObject(type, Convert.ToInt64(current, CultureInfo.InvariantCulture) + 1);
        }
        switch (current)
        {
            case bool flag:
                return !flag;
            case int number:
                return number + 1;
            case long number:
                return number + 1;
            case float number:
                return number + 1;
            case double number:
                return number + 1;
        }
        if (type == typeof(string))
        {
            return current + "changed";
        }
        if (type.IsValueType)
        {
            // The current value is boxed, so SetValue alters that box and the caller stores it
            // back. Only the first field is changed, by recursion, since one altered field already
            // changes the description of the struct.
            var copy = current ?? Activator.CreateInstance(type)!;
            var member = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).FirstOrDefault()
                ?? throw new InvalidOperationException($"{type} has no field to change.");
            member.SetValue(copy, Different(member.FieldType, member.GetValue(copy)));
            return copy;
        }
        if (current is not null)
        {
            return null;
        }
        if (type.IsArray)
        {
            return Array.CreateInstance(type.GetElementType()!, 1);
        }
        if (type.IsAbstract || type.IsInterface)
        {
            throw new InvalidOperationException($"No value of {type} to set: teach the test one.");
        }
        // No constructor runs, so a class without a parameterless one can be created too; an
        // object with blank fields is enough to differ from null.
        return RuntimeHelpers.GetUninitializedObject(type);
    }
}
