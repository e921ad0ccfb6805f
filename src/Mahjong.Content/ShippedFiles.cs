namespace Mahjong.Content;

/// <summary>Reading the files embedded in the content's assembly.</summary>
internal static class ShippedFiles
{
    /// <summary>
    /// The whole of an embedded file's stream. Such a stream knows its length: one array of that size, read once,
    /// where a growing copy would copy a file of megabytes again and again.
    /// </summary>
    public static byte[] ReadAll(Stream stream)
    {
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
