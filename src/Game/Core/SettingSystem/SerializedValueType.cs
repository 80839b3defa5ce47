namespace DorivIriver.Core.SettingSystem;

/// <summary>The kind of value a <see cref="SerializedValue"/> holds.</summary>
public enum SerializedValueType
{
    Bool = 0,
    Int = 1,
    Float = 2,
    String = 3,
}
