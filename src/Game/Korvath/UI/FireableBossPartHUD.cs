namespace DorivIriver.Korvath;

/// <summary>Shows the hit-point label of a boss part that came off: its whole health, where it came off.</summary>
public class FireableBossPartHUD : Behaviour
{
    public FireableBossPart? Part;
    public Template<HitPointLabel>? HitPrefab;
    public Color TextColor = Color.White;

    Action<FireableBossPart>? onDetach;

    // what the editor fills in: the part on the same object
    protected override void Awake() => Part ??= GetComponent<FireableBossPart>();

    protected override void OnEnable()
    {
        if (Part == null) return;
        onDetach ??= OnDetach;
        Part.OnDetach += onDetach;
    }

    protected override void OnDisable()
    {
        if (Part != null && onDetach != null) Part.OnDetach -= onDetach;
    }

    void OnDetach(FireableBossPart part) => OnPartDetached(part.Transform.Position, part.MaxHealth);

    /// <summary>A label with the value at the position, under the level's spawn parent (also for callers without a part).</summary>
    public void OnPartDetached(Vector3 position, int maxHealth) => HitPointLabel.Spawn(HitPrefab, position, maxHealth, TextColor);
}
