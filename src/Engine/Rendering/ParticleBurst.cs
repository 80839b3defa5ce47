namespace Engine.Rendering;

/// <summary>A burst of particles at a time of the system's cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
