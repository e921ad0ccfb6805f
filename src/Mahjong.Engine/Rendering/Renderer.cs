using Mahjong.Engine.Rendering;

namespace Mahjong.Engine;

/// <summary>
/// Something the cameras draw: a sorting layer and an order within it, a shared material and, on first
/// read of <see cref="Material"/>, an own copy of it that no other renderer sees. A disabled renderer
/// (or one on an inactive object) is not drawn.
/// </summary>
public abstract class Renderer : Component
{
    private Material? _material;
    private long _instanceOwner = -1;
    private int _registryIndex = -1;
    private ActiveRegistration _registration;

    public string SortingLayerName { get; set => DrawState.SetWorld(ref field, value); } = SortingLayer.DefaultName;

    public int SortingOrder { get; set => DrawState.SetWorld(ref field, value); }

    /// <summary>The material as assigned, possibly shared with other renderers; writing it drops an own copy.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _instanceOwner = -1;
        }
    }

    /// <summary>
    /// The renderer's own material: the first read copies the shared material (named "… (Instance)"), so
    /// changes stay on this renderer. Writing assigns a material, which the next read copies again.
    /// </summary>
    public Material Material
    {
        get
        {
            if (_material is null || _instanceOwner != OwnerKey)
            {
                _material = _material is null
                    ? new Material(Shader.Find(DefaultShaderName), DefaultShaderName + " (Instance)")
                    : new Material(_material) { Name = _material.IsInstance ? _material.Name : _material.Name + " (Instance)" };
                _material.IsInstance = true;
                _instanceOwner = OwnerKey;
            }
            return _material;
        }
        set => SharedMaterial = value;
    }

    /// <summary>True once this renderer has its own material copy.</summary>
    public bool HasOwnMaterial => _material is not null && _instanceOwner == OwnerKey;

    /// <summary>The renderer's colour: for most renderers the material's main colour.</summary>
    public virtual Color Color
    {
        get => _material?.Color ?? Color.White;
        set => Material.Color = value;
    }

    /// <summary>The world-space box around what the renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The shader a renderer without a material draws with.</summary>
    protected virtual string DefaultShaderName => Shader.SpritesDefault;

    // Copies made by Instantiate get their own key, so they never share an "own" material with the original.
    private long OwnerKey => CreationIndex;

    /// <summary>False when the renderer surely draws nothing for this camera (checked before <see cref="Draw"/>).</summary>
    internal virtual bool MayShow(FrameContext context) => true;

    /// <summary>Adds this renderer's draw commands for one camera.</summary>
    internal abstract void Draw(FrameContext context);

    internal void SetRegistryIndex(int index) => _registryIndex = index;

    public override void OnActivated()
    {
        _registration.Join(this, static (systems, self) => systems.Renderers.Add(self, ref self._registryIndex));
    }

    public override void OnDeactivated()
    {
        _registration.Leave(this, static (systems, self) => systems.Renderers.Remove(self, ref self._registryIndex));
    }
}
