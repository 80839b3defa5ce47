public enum SafeAreaCompensationMode : byte { None = 0, Top = 1, Bottom = 2 }
