using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// Something the render context can cull and draw: materials (one per sub-mesh), an optional property block,
/// world bounds. Enabled renderers on active objects are known to the render state.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] private Material?[] _materials = Array.Empty<Material?>();
    private MaterialPropertyBlock? _block;
    private bool _ownsInstance;

    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set { _materials = value?.ToArray() ?? Array.Empty<Material?>(); _ownsInstance = false; }
    }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
            _ownsInstance = false;
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first use; changes affect only it.</summary>
    public Material? Material
    {
        get
        {
            if (!_ownsInstance && SharedMaterial is { } m)
            {
                _materials[0] = new Material(m) { Name = m.Name + " (Instance)" };
                _ownsInstance = true;
            }
            return SharedMaterial;
        }
        set => SharedMaterial = value;
    }

    internal IReadOnlyList<Material?> MaterialList => _materials;

    public bool HasPropertyBlock => _block is { IsEmpty: false };
    /// <summary>The values a draw of this renderer reads before its material's (a renderer may add its own, e.g. its texture).</summary>
    internal virtual PropertySheet? BlockSheet => UserBlockSheet;
    /// <summary>The values set through <see cref="SetPropertyBlock"/>.</summary>
    internal PropertySheet? UserBlockSheet => _block is { IsEmpty: false } b ? b.Sheet : null;
    /// <summary>Bumped by every <see cref="SetPropertyBlock"/>, so a renderer deriving values from the block knows to redo them.</summary>
    internal int BlockVersion { get; private set; }

    /// <summary>Drawn with when no material is set (null: such a renderer is skipped).</summary>
    internal virtual Material? DefaultMaterial => null;

    /// <summary>Copies the block's values as this renderer's overrides; null removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        BlockVersion++;
        if (block is null) { _block = null; return; }
        _block ??= new MaterialPropertyBlock();
        _block.Sheet.CopyFrom(block.Sheet);
    }

    /// <summary>Copies this renderer's overrides into <paramref name="dest"/> (empty when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        if (_block is null) dest.Clear();
        else dest.Sheet.CopyFrom(_block.Sheet);
    }

    /// <summary>Bounds in this object's space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>World-space axis-aligned bounds.</summary>
    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>The mesh drawn (null draws nothing).</summary>
    internal abstract Mesh? DrawMesh { get; }

    protected override void OnEnable() => RenderState.Current.Renderers.Add(this);
    protected override void OnDisable() => RenderState.Current.Renderers.Remove(this);
}
