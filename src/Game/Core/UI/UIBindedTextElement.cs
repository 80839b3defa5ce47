using System.Globalization;
using Engine.UI;

namespace DorivIriver.Core;

/// <summary>An element whose text always shows the current value of one observable value through a format.</summary>
public abstract class UIBindedTextElement<T> : UIElement
{
    public Text? text;
    /// <summary>Composite format with one argument, the value.</summary>
    public string textFormat = "{0}";

    public GameValue<T>? BindedValue { get; private set; }
    /// <summary>The value last shown.</summary>
    public T CurrentValue { get; protected set; } = default!;

    /// <summary>Binds the value and shows it at once.</summary>
    protected void Bind(GameValue<T> value)
    {
        BindedValue?.RemoveListener(OnValueChanged);
        BindedValue = value;
        value.AddListener(OnValueChanged);
        SetTextFromValue();
    }

    void OnValueChanged(T value) => SetTextFromValue();

    /// <summary>Shows the bound value through the format.</summary>
    protected virtual void SetTextFromValue()
    {
        if (BindedValue == null) return;
        CurrentValue = BindedValue.Value;
        SetText(Format(textFormat, CurrentValue));
    }

    protected void SetText(string value)
    {
        if (text.Exists()) text.Value = value;
    }

    /// <summary>Formats one value; a broken format is reported and the plain value shown.</summary>
    protected string Format(string format, object? value)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format ?? "{0}", value); }
        catch (FormatException)
        {
            Log.Error($"Text format \"{format}\" of '{SceneObject.Name}' is not a format with one argument {{0}}.");
            return Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        }
    }

    protected override void OnDestroy()
    {
        BindedValue?.RemoveListener(OnValueChanged);
    }
}
