namespace DorivIriver.Korvath;

// Each receiver sits on a collider of its unit. An empty Unit is filled with the nearest unit above,
// as the editor does when the template is edited.

static class UnitHits
{
    /// <summary>Applies damage to a living unit; false (and nothing done) for a unit that is not alive.</summary>
    public static bool Apply(Unit? unit, int damage)
    {
        if (unit == null || !unit.IsAlive) return false;
        var health = unit.GetObserver<UnitHealth>();
        health?.TakeDamage(damage);
        return true;
    }
}
