namespace Mahjong.Engine;

/// <summary>
/// Lists lent for one walk over objects or components, so walks that run on every copy or every show and
/// hide of a tile allocate nothing once warm. Walks may nest (a callback starts another): each takes its own.
/// </summary>
internal static class ListPool<T>
{
    [ThreadStatic]
    private static Stack<List<T>>? _free;

    public static List<T> Rent() => _free is { Count: > 0 } free ? free.Pop() : [];

    public static void Return(List<T> list)
    {
        list.Clear();
        (_free ??= new Stack<List<T>>()).Push(list);
    }
}
