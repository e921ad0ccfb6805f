namespace Mahjong.Engine;

/// <summary>
/// A shader by name. Shaders are the display's business; the engine only carries the name, which tells
/// the display how to read a material's properties.
/// </summary>
public sealed class Shader
{
    public const string SpritesDefault = "Sprites/Default";

    private Shader(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>The shader of that name (every name is known: the display decides what it draws).</summary>
    public static Shader Find(string name) => new(string.IsNullOrEmpty(name) ? SpritesDefault : name);

    public override string ToString() => Name;
}
