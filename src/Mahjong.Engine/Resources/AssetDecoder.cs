namespace Mahjong.Engine;

/// <summary>Turns the raw bytes of a bundle entry of one kind (for example object templates) into an asset.</summary>
public delegate object? AssetDecoder(AssetBundle bundle, string entryName, byte[] data);
