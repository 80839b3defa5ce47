namespace Engine.Animation;

/// <summary>Which part of a bone's local pose a curve drives.</summary>
public enum CurveChannel { Position, Rotation, Scale }

/// <summary>One curve bound to a bone path (child names joined by '/', "" for the animator's own object).</summary>
public readonly record struct BoneCurve(string Path, CurveChannel Channel, Vector3Curve? Vector, QuaternionCurve? Rotation);
