namespace DorivIriver.Korvath;

/// <summary>One camera shake: a position shake and a rotation shake, at most once per cooldown.</summary>
[Serializable]
public class CameraShakeData
{
    /// <summary>One shake of the camera: seconds of game time, strength per axis, swings and their spread.</summary>
    [Serializable]
    public class ShakeClip
    {
        public bool Enabled = true;
        public float Duration = 0.5f;
        /// <summary>Amplitude per axis: units for position, degrees for rotation.</summary>
        public Vector3 Strength = new(1f, 1f, 0f);
        /// <summary>How many swings the shake makes.</summary>
        public int Vibrato = 10;
        /// <summary>Degrees each new swing may turn away from the reverse of the last (0 … 180).</summary>
        public float Randomness = 90f;
        public bool FadeOut = true;
    }

    /// <summary>Least game time between two shakes of one shaker.</summary>
    public float Cooldown;
    public ShakeClip PositionShake = new();
    public ShakeClip RotationShake = new();
}
