using System.Collections.Concurrent;
using System.Reflection;
using Mahjong.Engine.Logging;

namespace Mahjong.Engine.Messaging;

/// <summary>
/// Calls operations by name: named messages, delayed calls and routines started by name. A method takes no
/// parameter or one; a missing method is no error for a message.
/// </summary>
public static class MessageDispatcher
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Keyed by type, then name: a tuple key would have the dictionary's code compiled at run time on first use.
    private static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, MethodInfo?>> Methods = new();

    /// <summary>The instance method of that name with at most one parameter, searched up the class chain.</summary>
    public static MethodInfo? FindMethod(Type type, string name) =>
        Methods.GetOrAdd(type, static _ => new ConcurrentDictionary<string, MethodInfo?>(StringComparer.Ordinal))
            .GetOrAdd(name, static (n, t) => Lookup(t, n), type);

    /// <summary>Delivers a message; returns whether a receiver was found. Exceptions are logged, never thrown.</summary>
    public static bool Deliver(Component receiver, string methodName, object? argument)
    {
        var method = FindMethod(receiver.GetType(), methodName);
        if (method is null)
        {
            return false;
        }
        try
        {
            Call(receiver, method, argument);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Exception(e.InnerException, receiver);
        }
        catch (Exception e)
        {
            Log.Exception(e, receiver);
        }
        return true;
    }

    /// <summary>Calls the method with the argument when it takes one; exceptions propagate.</summary>
    public static object? Call(object target, MethodInfo method, object? argument)
    {
        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            return method.Invoke(target, null);
        }
        var type = parameters[0].ParameterType;
        var value = argument;
        if (value is null && type.IsValueType)
        {
            value = Activator.CreateInstance(type);
        }
        else if (value is not null && !type.IsInstanceOfType(value) && value is IConvertible && typeof(IConvertible).IsAssignableFrom(type))
        {
            value = Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        return method.Invoke(target, [value]);
    }

    private static MethodInfo? Lookup(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                {
                    return m;
                }
            }
        }
        return null;
    }
}
