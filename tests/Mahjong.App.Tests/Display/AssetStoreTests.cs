/*
 * Checks that the asset store lets go of bytes it has served and calls the factory again at the
 * next request, using a weak reference to see whether the first array was collected.
 */
using Mahjong.App.Display;

namespace Mahjong.App.Tests.Display;

public sealed class AssetStoreTests
{
    [Fact]
    public void A_served_file_is_not_kept_alive_and_is_made_again_when_asked_for_once_more()
    {
        var store = new AssetStore();
        var made = 0;
        var id = store.Register(AssetKind.Texture, "t#0", () =>
        {
            made++;
            return new byte[100_000];
        });
        var served = Served(store, id);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection takes what finalizers released after the first.
        GC.Collect();

        Assert.False(served.TryGetTarget(out _));
        Assert.True(store.TryGet(AssetKind.Texture, id, out var again, out _));
        Assert.Equal(100_000, again.Length);
        // One call for Served and one for the request after the collection.
        Assert.Equal(2, made);
    }

    // Out of line, so that no stack slot of the test still holds the bytes.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<byte[]> Served(AssetStore store, int id)
    {
        Assert.True(store.TryGet(AssetKind.Texture, id, out var bytes, out _));
        return new WeakReference<byte[]>(bytes);
    }
}
