using Engine.Rendering;

namespace Content.Showcase;

/// <summary>Flashes red through a property block, as a hit does, once a second.</summary>
public sealed class Blinker : Behaviour
{
    MaterialPropertyBlock? block;
    MeshRenderer? rend;
    protected override void Update()
    {
        rend ??= GetComponent<MeshRenderer>();
        block ??= new MaterialPropertyBlock();
        if (rend == null) return;
        float phase = Time.GameTime % 1f;
        float k = phase < 0.3f ? MathF.Sin(phase / 0.3f * MathF.PI) : 0f;
        rend.GetPropertyBlock(block);
        block.SetColor(ShaderProperties.ColorOverride, new Color(1f, 1f, 1f, 0.8f * k));
        rend.SetPropertyBlock(block);
    }
}
