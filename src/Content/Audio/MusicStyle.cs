namespace Content.Audio;

/// <summary>The stage kinds that have their own music.</summary>
public enum MusicStyle { Road, Arena, Defence }
