namespace Content.Pickups;

/// <summary>Floats its object up and down about where it was built and turns it slowly: a pickup waiting above the road.</summary>
public sealed class PickupBob : Behaviour
{
    /// <summary>Half the travel, world units.</summary>
    public float Amplitude = 0.15f;
    /// <summary>Bobs per second.</summary>
    public float Frequency = 0.8f;
    /// <summary>Degrees per second about the vertical axis.</summary>
    public float SpinSpeed = 90f;
    /// <summary>Start of the cycle, 0 … 1, so neighbours do not bob in step.</summary>
    public float Phase;

    Vector3 restPosition;

    protected override void Awake() => restPosition = Transform.LocalPosition;

    protected override void Update()
    {
        float t = Time.GameTime * Frequency + Phase;
        Transform.LocalPosition = restPosition + new Vector3(0f, MathF.Sin(t * MathF.Tau) * Amplitude, 0f);
        if (SpinSpeed != 0f) Transform.LocalRotation = Quat.Euler(0f, Time.GameTime * SpinSpeed % 360f, 0f);
    }
}
