namespace Engine.Physics;

/// <summary>Whether a query hits trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.QueriesHitTriggers"/> says (on by default).</summary>
    UseGlobal,
    Ignore,
    Collide,
}
