using System.Collections;
using System.Globalization;
using Engine.UI;

namespace DorivIriver.Core
{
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

    /// <summary>The whole-number version: an offset on the direct path, and an optional count from the old number to the new.</summary>
    public class UIBindedTextNumberElement : UIBindedTextElement<int>
    {
        public bool AnimatedChange;
        public float AnimDuration = 2f;
        public int StepCount = 10;
        /// <summary>Added before formatting when the value is shown without counting.</summary>
        public int Offset;

        RoutineHandle? animRoutine;

        protected override void SetTextFromValue()
        {
            if (BindedValue == null) return;
            int target = BindedValue.Value;
            if (AnimatedChange) ChangeAnimated(target);
            else
            {
                CurrentValue = target;
                SetText(Format(textFormat, target + Offset));
            }
        }

        /// <summary>Starts counting to the value, replacing a count already running.</summary>
        public void ChangeAnimated(int tagetValue)
        {
            animRoutine?.Stop();
            animRoutine = StartRoutine(AnimChanging(tagetValue));
        }

        IEnumerator AnimChanging(int targetValue)
        {
            if (StepCount > 0)
            {
                float stepDuration = AnimDuration / StepCount;
                float x = CurrentValue;
                float step = (targetValue - (float)CurrentValue) / StepCount;
                for (int i = 0; i < StepCount; i++)
                {
                    yield return Wait.Seconds(stepDuration);
                    x += step;
                    CurrentValue = (int)MathF.Floor(x);
                    SetText(CurrentValue.ToString(CultureInfo.InvariantCulture));
                }
            }
            base.SetTextFromValue();
        }

        /// <summary>A hidden counter always holds its final text.</summary>
        protected override void OnHidden()
        {
            animRoutine?.Stop();
            base.SetTextFromValue();
        }
    }

    /// <summary>An element with a button that raises one signal when clicked.</summary>
    public abstract class UIBindedButton : UIElement
    {
        public Button? ClickButton;

        public GameSignal? BindedSignal { get; private set; }

        /// <summary>Listens to the button's clicks (one more listener per call) and raises the signal on each.</summary>
        protected void Bind(GameSignal signal)
        {
            ClickButton?.OnClick.AddListener(OnButtonClick);
            BindedSignal = signal;
        }

        protected virtual void OnButtonClick() => BindedSignal?.Raise();
    }
}
