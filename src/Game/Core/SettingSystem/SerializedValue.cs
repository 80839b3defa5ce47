namespace DorivIriver.Core.SettingSystem;

/// <summary>One typed value; only the member matching <see cref="ValueType"/> means anything.</summary>
[Serializable]
public class SerializedValue
{
    public SerializedValueType ValueType = SerializedValueType.Float;
    public bool BoolValue;
    public int IntValue;
    public float FloatValue;
    public string StringValue = "";
}
