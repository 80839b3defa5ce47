using System.Collections;
using System.Globalization;
using Engine.UI;

namespace DorivIriver.Core;

/// <summary>Shows a 0 … 1 value at once on an image fill, a slider and a percentage text, and can move to a new value over time.</summary>
public class ProgressBar : Behaviour
{
    /// <summary>The fill and the slider show 1 − progress.</summary>
    public bool Reverse;
    /// <summary>Root of the bar's visuals, switched by <see cref="SetShown"/>.</summary>
    public Transform? ViewPivot;
    public Image? ProgressImage;
    public Slider? ProgressSlider;
    public Text? ProgressText;
    /// <summary>Format of the percentage, one whole-number argument.</summary>
    public string ProgressTextFormat = "{0}%";

    float progress;

    // A move in progress, stepped at once and then late in every frame, as a routine waiting for the end of the
    // frame would be; bars move on every hit of a fight, and a routine per move is garbage.
    bool moving;
    float moveT, moveStart, moveTarget, moveDuration;
    Action<float>? moveProgress;
    Action? moveFinish;
    // 0 … 100 % in the bar's format, made once
    string?[]? percentTexts;
    string? percentFormat;

    /// <summary>Always within 0 … 1; setting it updates every view that is set.</summary>
    public float Progress
    {
        get => progress;
        set
        {
            progress = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            float shown = Reverse ? 1f - progress : progress;
            if (ProgressImage.Exists()) ProgressImage.FillAmount = shown;
            if (ProgressSlider.Exists()) ProgressSlider.Value = shown;
            // the tolerance keeps 0.53 at 53%: in floats 0.53 × 100 comes out a hair under 53
            if (ProgressText.Exists()) ProgressText.Value = FormatPercent((int)MathF.Floor(progress * 100f + 1e-4f));
        }
    }

    string FormatPercent(int percent)
    {
        if ((uint)percent > 100u) return MakePercent(percent);
        if (percentTexts == null || !ReferenceEquals(percentFormat, ProgressTextFormat))
        {
            percentTexts = new string?[101];
            percentFormat = ProgressTextFormat;
        }
        return percentTexts[percent] ??= MakePercent(percent);
    }

    string MakePercent(int percent)
    {
        try { return string.Format(CultureInfo.InvariantCulture, ProgressTextFormat ?? "{0}%", percent); }
        catch (FormatException)
        {
            Log.Error($"Progress format \"{ProgressTextFormat}\" of '{SceneObject.Name}' is not a format with one argument {{0}}.");
            return percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    /// <summary>Moves to the target over the duration from wherever the bar is, replacing a move already running.</summary>
    public void SetAnimated(float targetProgress, float duration, Action<float>? onProgress = null, Action? onFinish = null)
    {
        // the replaced move never finishes
        moving = false;
        moveProgress = null;
        moveFinish = null;
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine couldn't be started because '{Name}' is inactive.");
            return;
        }
        float target = Mathf.Clamp01(targetProgress);
        if (duration <= 0f)
        {
            // nothing to animate over: the bar goes to the target at once
            Progress = target;
            onProgress?.Invoke(progress);
            onFinish?.Invoke();
            return;
        }
        moving = true;
        moveT = 0f; moveStart = progress; moveTarget = target; moveDuration = duration;
        moveProgress = onProgress;
        moveFinish = onFinish;
        StepMove();
    }

    void StepMove()
    {
        if (moveT >= moveDuration)
        {
            moving = false;
            var finish = moveFinish;
            moveProgress = null;
            moveFinish = null;
            finish?.Invoke();
            return;
        }
        moveT = MathF.Max(0f, MathF.Min(moveT + Time.DeltaTime, moveDuration));
        Progress = moveStart + (moveTarget - moveStart) * moveT / moveDuration;
        moveProgress?.Invoke(progress);
    }

    protected override void LateUpdate()
    {
        if (moving) StepMove();
    }

    // switched off, a move ends where it is, as a routine would
    protected override void OnDisable()
    {
        moving = false;
        moveProgress = null;
        moveFinish = null;
    }

    /// <summary>Switches the bar's visuals on or off.</summary>
    public void SetShown(bool isOn)
    {
        if (ViewPivot.Exists()) ViewPivot.SceneObject.SetActive(isOn);
    }
}
