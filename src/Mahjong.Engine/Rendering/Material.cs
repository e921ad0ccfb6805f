using System.Numerics;

namespace Mahjong.Engine;

/// <summary>
/// A shader with named properties: floats, colours, vectors and textures (each texture with an offset and
/// a scale). "_Color" is the main colour and "_MainTex" the main texture. Copies (a renderer's own
/// material) are independent of their source.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureSlot> _textures = new(StringComparer.Ordinal);
    private string _name = "";
    private Shader _shader = null!;
    private Rendering.MaterialLook? _look;
    private int _lookVersion = -1;

    public Material(Shader shader, string? name = null)
    {
        Shader = shader ?? Shader.Find(Shader.SpritesDefault);
        Name = name ?? Shader.Name;
    }

    public Material(string shaderName, string? name = null)
        : this(Shader.Find(shaderName), name)
    {
    }

    /// <summary>A copy with the same name, shader and property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        CopyPropertiesFromMaterial(source);
    }

    public string Name
    {
        get => _name;
        set
        {
            _name = value ?? "";
            Version++;
        }
    }

    /// <summary>True for a renderer's own copy.</summary>
    internal bool IsInstance { get; set; }

    public Shader Shader
    {
        get => _shader;
        set
        {
            _shader = value ?? Shader.Find(Shader.SpritesDefault);
            Version++;
        }
    }

    /// <summary>Changes with every property write, so a reader can tell whether anything changed.</summary>
    public int Version { get; private set { field = value; Rendering.DrawState.Changed(); } }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    /// <summary>The float of that name; 0 when not set.</summary>
    // By TryGetValue: the base library's GetValueOrDefault over a float is compiled at run time on first use.
    public float GetFloat(string name) => _floats.TryGetValue(name, out var value) ? value : 0f;

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    /// <summary>The colour of that name; white for the main colour when not set, else clear.</summary>
    public Color GetColor(string name) =>
        _colors.TryGetValue(name, out var c) ? c : name == ColorProperty ? Color.White : Color.Clear;

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    /// <summary>The vector of that name; zero when not set.</summary>
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    public void SetTexture(string name, Texture2D? texture)
    {
        var slot = _textures.GetValueOrDefault(name);
        _textures[name] = slot with { Texture = texture };
        Version++;
    }

    public Texture2D? GetTexture(string name) => _textures.GetValueOrDefault(name).Texture;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var slot = _textures.GetValueOrDefault(name);
        _textures[name] = slot with { Offset = offset };
        Version++;
    }

    public Vector2 GetTextureOffset(string name) => _textures.GetValueOrDefault(name).Offset;

    public void SetTextureScale(string name, Vector2 scale)
    {
        var slot = _textures.GetValueOrDefault(name);
        _textures[name] = slot with { Scale = scale, HasScale = true };
        Version++;
    }

    /// <summary>The texture scale of that name; (1, 1) when not set.</summary>
    public Vector2 GetTextureScale(string name) => _textures.TryGetValue(name, out var s) && s.HasScale ? s.Scale : Vector2.One;

    public void CopyPropertiesFromMaterial(Material source)
    {
        foreach (var (k, v) in source._floats)
        {
            _floats[k] = v;
        }
        foreach (var (k, v) in source._colors)
        {
            _colors[k] = v;
        }
        foreach (var (k, v) in source._vectors)
        {
            _vectors[k] = v;
        }
        foreach (var (k, v) in source._textures)
        {
            _textures[k] = v;
        }
        Version++;
    }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    /// <summary>Texture properties with their textures (ids), offsets and scales.</summary>
    public IEnumerable<(string Name, Texture2D? Texture, Vector2 Offset, Vector2 Scale)> TextureProperties =>
        _textures.Select(p => (p.Key, p.Value.Texture, p.Value.Offset, p.Value.HasScale ? p.Value.Scale : Vector2.One));

    /// <summary>The frozen look of the current property values, made again only after a change.</summary>
    internal Rendering.MaterialLook Look
    {
        get
        {
            if (_look is null || _lookVersion != Version)
            {
                _look = Rendering.MaterialLook.From(this);
                _lookVersion = Version;
            }
            return _look;
        }
    }

    public override string ToString() => Name;

    private readonly record struct TextureSlot(Texture2D? Texture, Vector2 Offset, Vector2 Scale, bool HasScale);
}
