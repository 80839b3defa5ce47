/// <summary>Which edge a <see cref="SafeAreaCompensator"/> stretches back over the inset the safe area left.</summary>
public enum SafeAreaCompensationMode : byte { None = 0, Top = 1, Bottom = 2 }
