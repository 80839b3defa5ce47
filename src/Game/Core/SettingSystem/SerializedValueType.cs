namespace DorivIriver.Core.SettingSystem;

public enum SerializedValueType
{
    Bool = 0,
    Int = 1,
    Float = 2,
    String = 3,
}
