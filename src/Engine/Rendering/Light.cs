namespace Engine.Rendering;

/// <summary>The scene's directional light: it shines along its transform's forward axis.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);
    /// <summary>With the default ambient, 0.55 lights a face turned to the sun at about its own colour: bright but not burnt out.</summary>
    public float Intensity { get; set; } = 0.55f;
    /// <summary>Strength of the scene's ambient (sky and ground) light.</summary>
    public float Ambient { get; set; } = 1f;
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Of(SceneObject.Host).Lights, this);
    protected override void OnDisable() => RenderWorld.Remove(RenderWorld.Of(SceneObject.Host).Lights, this);
}
