/*
 * Polls the boss health values on the signal bus and rebuilds the text only when one of them has
 * changed.
 */
using DorivIriver.Korvath;
using Engine.Rendering;

namespace Content.Boss;

/// <summary>Shows the boss's health, which follows the sum of its parts.</summary>
public sealed class BossHealthLabel : Behaviour
{
    public TextMesh? Text;
    /// <summary>
    /// Start at -1 so that a first reading of 0/0 is still shown.
    /// </summary>
    int shownCurrent = -1, shownMax = -1;

    protected override void Update()
    {
        if (Text == null) return;
        int current = SignalBus.BossHealthCurrent.Value, max = SignalBus.BossHealthMax.Value;
        if (current == shownCurrent && max == shownMax) return;
        shownCurrent = current;
        shownMax = max;
        // Cells filled out of 20: 300 of 1200 gives 5.
        int bars = max > 0 ? (int)MathF.Round(20f * current / max) : 0;
        Text.Text = $"BOSS {current}/{max}  [{new string('#', bars)}{new string('.', 20 - bars)}]";
    }
}
