namespace DorivIriver.Korvath.UI;

/// <summary>One mark per stage in a row, lit as the progress bar reaches it.</summary>
public class UIStageList : Behaviour
{
    public float AnimDuration;
    public Engine.UI.RectTransform? SpawnPivot;
    public Template<UIStageItem>? ItemPrefab;
    public Engine.UI.Slider? ProgressSlider;
    public Engine.UI.HorizontalLayoutGroup? LayoutGroup;

    readonly List<UIStageItem> spawnedItems = new();
    public IReadOnlyList<UIStageItem> SpawnedItems => spawnedItems;

    public void CreateItems(int count)
    {
        Clear();
        if (ItemPrefab == null) return;
        for (int i = 0; i < count; i++)
        {
            var parent = SpawnPivot != null ? (Transform)SpawnPivot : Transform;
            var item = ItemPrefab.Instantiate(parent);
            item.SetFill(false);
            spawnedItems.Add(item);
        }
        if (LayoutGroup != null && spawnedItems.Count > 0)
            LayoutGroup.Spacing = Spacing(spawnedItems.Count);
        // a bar between marks needs two of them
        if (ProgressSlider != null) ProgressSlider.SceneObject.SetActive(spawnedItems.Count >= 2);
    }

    // A single mark has nothing to spread against: no spacing (the formula would divide by zero).
    float Spacing(int count)
    {
        if (count < 2) return 0f;
        float listWidth = ((Engine.UI.RectTransform)Transform).SizeDelta.X;
        float itemWidth = ((Engine.UI.RectTransform)spawnedItems[0].Transform).SizeDelta.X;
        return (listWidth - itemWidth * count) / (count - 1);
    }

    public void Clear()
    {
        foreach (var item in spawnedItems)
        {
            if (!item.Exists()) continue;
            // out of the row at once: the new marks are laid out this frame
            item.SceneObject.SetActive(false);
            Destroy(item.SceneObject);
        }
        spawnedItems.Clear();
    }

    public void SetStageProgress(int currentStage, int targetStage)
    {
        int last = Math.Max(0, spawnedItems.Count - 1);
        currentStage = Math.Clamp(currentStage, 0, last);
        targetStage = Math.Clamp(targetStage, 0, last);
        if (ProgressSlider == null)
        {
            SetStageFillers(targetStage);
            return;
        }
        var slider = ProgressSlider;
        slider.Value = GetProgressFromStage(currentStage);
        Engine.Tweening.Tween.Kill(slider);
        Engine.Tweening.Tween.To(() => slider.Value, v => slider.Value = v, GetProgressFromStage(targetStage), AnimDuration)
            .SetTarget(slider)
            .OnUpdate(() => SetStageFillers(GetStageFromProgress(slider.Value)));
        // the first update of the tween comes next frame: the marks behind the bar are lit at once
        SetStageFillers(GetStageFromProgress(slider.Value));
    }

    void SetStageFillers(int currentStage)
    {
        for (int i = 0; i < spawnedItems.Count; i++) spawnedItems[i].SetFill(i <= currentStage);
    }

    // With one mark the level is that stage: the bar is full.
    float GetProgressFromStage(int stage) => spawnedItems.Count < 2 ? 1f : stage / (float)(spawnedItems.Count - 1);

    int GetStageFromProgress(float progress) => (int)MathF.Floor((spawnedItems.Count - 1) * progress + 1e-4f);

    protected override void OnDestroy() => Engine.Tweening.Tween.Kill(ProgressSlider);
}
