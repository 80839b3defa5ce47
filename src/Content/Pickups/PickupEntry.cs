namespace Content.Pickups;

/// <summary>
/// A pickup a level file places: a template name ("pickups/ammo", "pickups/grenade", "pickups/health",
/// "pickups/thunder") at a world point on the road, turned by <see cref="Yaw"/> degrees about the vertical axis.
/// </summary>
public sealed record PickupEntry(string Template, Vector3 Position, float Yaw = 0f);
