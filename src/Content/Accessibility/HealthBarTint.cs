using Engine.UI;

namespace Content.Accessibility;

/// <summary>Colours a health bar's fill from the palette in use: the monster's or the boss's. It never changes its size or value.</summary>
public sealed class HealthBarTint : Behaviour
{
    public Image? Fill;
    public bool Boss;
    int seen = -1;

    protected override void OnEnable() => Paint();

    protected override void LateUpdate()
    {
        if (seen != ColourBlindPalette.Version) Paint();
    }

    void Paint()
    {
        seen = ColourBlindPalette.Version;
        if (Fill.Exists()) Fill!.Color = ColourBlindPalette.HealthBar(Boss);
    }
}
