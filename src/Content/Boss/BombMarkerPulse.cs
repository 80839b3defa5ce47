namespace Content.Boss;

/// <summary>A shell's ground marker: its ring pulses while the shell is in the air.</summary>
public sealed class BombMarkerPulse : Behaviour
{
    public Transform? Ring;
    float born;

    protected override void OnEnable() => born = Time.GameTime;

    protected override void Update()
    {
        if (Ring == null) return;
        float t = Time.GameTime - born;
        float s = 0.55f + 0.45f * (0.5f + 0.5f * MathF.Sin(t * 10f));
        Ring.LocalScale = new Vector3(s, 1f, s);
    }
}
