using Content.Abilities;

namespace Content.Pickups;

/// <summary>
/// A parkour zone a level file places: the trick ("jump", "barrier", "slide", or a template name such as
/// "parkour/jump"), a world point on the road's centre line, the road's direction there as <see cref="Yaw"/> and the
/// road's width.
/// </summary>
public sealed record ParkourEntry(string Trick, Vector3 Position, float Yaw = 0f, float Width = ParkourContent.DefaultWidth);
