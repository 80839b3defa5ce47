namespace Engine.Rendering;

/// <summary>Base of everything drawn with materials: shared materials per slot and property blocks laid over them.</summary>
public abstract class Renderer : Behaviour
{
    Material[] materials = Array.Empty<Material>();
    MaterialPropertyBlock? block;
    MaterialPropertyBlock?[] slotBlocks = Array.Empty<MaterialPropertyBlock?>();
    bool[] ownsMaterial = Array.Empty<bool>();

    /// <summary>The first material slot.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => SharedMaterials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>The materials, one per sub-mesh slot; the array is copied both ways.</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            for (int i = 0; i < value.Length; i++)
                if (value[i] == null) throw new ArgumentException($"Material slot {i} of '{Name}' is null.", nameof(value));
            materials = (Material[])value.Clone();
            ownsMaterial = new bool[materials.Length];
            if (slotBlocks.Length < materials.Length) Array.Resize(ref slotBlocks, materials.Length);
            OnMaterialsChanged();
        }
    }

    public int MaterialCount => materials.Length;
    internal Material[] MaterialsRaw => materials;

    /// <summary>This renderer's own copy of its first material, made on first use (changes touch only this renderer).</summary>
    public Material? Material
    {
        get
        {
            if (materials.Length == 0) return null;
            if (!ownsMaterial[0]) { materials[0] = new Material(materials[0]); ownsMaterial[0] = true; OnMaterialsChanged(); }
            return materials[0];
        }
        set => SharedMaterial = value;
    }

    /// <summary>Replaces the whole-renderer property block with a copy of <paramref name="properties"/> (null or empty clears it).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties == null || properties.IsEmpty) { block = null; return; }
        (block ??= new MaterialPropertyBlock()).CopyFrom(properties);
    }

    /// <summary>Replaces the property block of one material slot; slot values win over the whole-renderer block.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties, int materialIndex)
    {
        if (materialIndex < 0) throw new ArgumentOutOfRangeException(nameof(materialIndex), materialIndex, "A material slot is 0 or more.");
        if (materialIndex >= slotBlocks.Length) Array.Resize(ref slotBlocks, materialIndex + 1);
        if (properties == null || properties.IsEmpty) { slotBlocks[materialIndex] = null; return; }
        (slotBlocks[materialIndex] ??= new MaterialPropertyBlock()).CopyFrom(properties);
    }

    /// <summary>Fills <paramref name="dest"/> with the whole-renderer values (cleared when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        ArgumentNullException.ThrowIfNull(dest);
        if (block == null) dest.Clear(); else dest.CopyFrom(block);
    }

    public void GetPropertyBlock(MaterialPropertyBlock dest, int materialIndex)
    {
        ArgumentNullException.ThrowIfNull(dest);
        var b = materialIndex >= 0 && materialIndex < slotBlocks.Length ? slotBlocks[materialIndex] : null;
        if (b == null) dest.Clear(); else dest.CopyFrom(b);
    }

    public bool HasPropertyBlock() => block != null;

    /// <summary>
    /// Whether the whole-renderer block (a negative slot) or one slot's block already holds this colour under this
    /// name: a writer that would set it again can skip copying the block out and back.
    /// </summary>
    public bool HoldsColor(string name, Color value, int materialIndex = -1)
    {
        var b = materialIndex < 0 ? block : materialIndex < slotBlocks.Length ? slotBlocks[materialIndex] : null;
        return b != null && b.HasColor(name) && b.GetColor(name).Equals(value);
    }

    /// <summary>The main colour and tint this slot draws with: slot block, then renderer block, then the material.</summary>
    public void GetDrawColors(int slot, out Color main, out Color tint)
    {
        var m = slot < materials.Length ? materials[slot] : null;
        main = m?.Color ?? Color.White;
        tint = m?.OverrideColor ?? ShaderProperties.NoOverride;
        if (block != null)
        {
            if (block.HasMain) main = block.Main;
            if (block.HasOverride) tint = block.Override;
        }
        var sb = slot < slotBlocks.Length ? slotBlocks[slot] : null;
        if (sb != null)
        {
            if (sb.HasMain) main = sb.Main;
            if (sb.HasOverride) tint = sb.Override;
        }
    }

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    protected virtual void OnMaterialsChanged() { }
}
