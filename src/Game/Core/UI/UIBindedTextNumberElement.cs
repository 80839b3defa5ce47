using System.Collections;
using System.Globalization;

namespace DorivIriver.Core;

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
