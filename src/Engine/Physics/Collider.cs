namespace Engine.Physics;

/// <summary>Base of every collider shape.</summary>
public abstract class Collider : Behaviour
{
}

/// <summary>A contact between two solid colliders, reported to behaviours on both sides.</summary>
public sealed class Collision
{
}
