using DorivIriver.Core;
using DorivIriver.Korvath.UI;

namespace DorivIriver.Korvath
{
    /// <summary>Chooses the full-screen frame for each moment of the level flow.</summary>
    public class GameUIManager : Behaviour
    {
        public FrameUIManager? FrameManager;

        // Subscribed once for the run: the manager lives in the start scene with the frames.
        protected override void Awake()
        {
            SignalBus.LevelStart.AddListener(OnLevelStart);
            SignalBus.Level.AddListener(OnLevel);
            SignalBus.StageStart.AddListener(OnStageStart);
            SignalBus.StageFinish.AddListener(OnStageFinish);
            SignalBus.LevelFinish.AddListener(OnLevelFinish);
        }

        void OnLevelStart() => Show<UILevelStartFrame>();

        void OnLevel() => Show<UILevelFrame>();

        void OnStageStart(RaidStage stage)
        {
            if (FrameManager == null) return;
            var frame = FrameManager.GetFrame<UILevelFrame>();
            if (frame != null && !frame.IsShown) Show<UILevelFrame>();
        }

        void OnStageFinish(RaidStage stage)
        {
            var stages = SignalBus.RaidScene.Value?.RaidStages;
            if (stages != null && stages.IsLastStage) return;
            Show<UIStageFinish>();
        }

        void OnLevelFinish() => Show<UILevelFinishFrame>();

        void Show<T>() where T : UIFrame => FrameManager?.ShowFrame<T>(true, true);
    }
}

namespace DorivIriver.Korvath.UI
{
    public class UILevelStartFrame : UIFrame { }

    public class UILevelFrame : UIFrame { }

    public class UIStageFinish : UIFrame { }

    public class UILevelFinishFrame : UIFrame { }

    /// <summary>Shown on the result screen after a won level.</summary>
    public class UIWinPanel : UIElement
    {
        protected override void OnInit() => SignalBus.LevelSceneFinish.AddListener(OnLevelSceneFinish);

        void OnLevelSceneFinish()
        {
            Hide();
            if (SignalBus.LevelSucceed.Value) Show();
        }

        protected override void OnDestroy() => SignalBus.LevelSceneFinish.RemoveListener(OnLevelSceneFinish);
    }

    /// <summary>Shown on the result screen after a lost level.</summary>
    public class UIFailPanel : UIElement
    {
        protected override void OnInit() => SignalBus.LevelSceneFinish.AddListener(OnLevelSceneFinish);

        void OnLevelSceneFinish()
        {
            Hide();
            if (!SignalBus.LevelSucceed.Value) Show();
        }

        protected override void OnDestroy() => SignalBus.LevelSceneFinish.RemoveListener(OnLevelSceneFinish);
    }

    /// <summary>Start, continue, next: the player says it is ready.</summary>
    public class UINextButton : UIBindedButton
    {
        protected override void OnInit() => Bind(SignalBus.PlayerReadyRequest);
    }

    /// <summary>The shown level number.</summary>
    public class UILevelCounter : UIElement
    {
        public Engine.UI.Text? text;
        public string textFormat = "{0}";

        protected override void OnInit() => SignalBus.LevelStart.AddListener(OnLevelStart);

        void OnLevelStart()
        {
            int shown = LevelManager.Instance.CurrentLevelViewIndex + 1;
            string value;
            try { value = string.Format(System.Globalization.CultureInfo.InvariantCulture, textFormat ?? "{0}", shown); }
            catch (FormatException)
            {
                Log.Error($"Text format \"{textFormat}\" of '{SceneObject.Name}' is not a format with one argument {{0}}.");
                value = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            if (text.Exists()) text!.Value = value;
        }

        protected override void OnDestroy() => SignalBus.LevelStart.RemoveListener(OnLevelStart);
    }

    public class UIStageCounter : UIBindedTextNumberElement
    {
        protected override void OnInit() => Bind(SignalBus.CurrentStageIndex);
    }

    public class UIBossBeatedCount : UIBindedTextElement<int>
    {
        protected override void OnInit() => Bind(SignalBus.BossBeatedCount);
    }

    public class UIBossBeatedRecord : UIBindedTextElement<int>
    {
        protected override void OnInit() => Bind(SignalBus.BossBeatedRecord);
    }

    /// <summary>The row of stage marks with the bar that runs from the previous stage to the current one.</summary>
    public class UILevelStagePanel : UIElement
    {
        public UIStageList? StageList;
        /// <summary>Shown between stages: the bar runs from the stage just cleared on to the next one.</summary>
        public bool AfterStageCleared;
        /// <summary>The mark of an arena whose boss brings no icon (or that has no boss).</summary>
        public Engine.UI.Sprite? ArenaFallbackIcon;

        protected override void OnShown()
        {
            base.OnShown();
            var stages = SignalBus.RaidScene.Value?.RaidStages;
            if (StageList == null) return;
            // a level without a sequencer has no stages to show
            int n = stages?.Stages.Count ?? 0;
            StageList.CreateItems(n);
            int current = SignalBus.CurrentStageIndex.Value;
            if (AfterStageCleared) StageList.SetStageProgress(current, current + 1);
            else StageList.SetStageProgress(current - 1, current);
            for (int i = 0; i < n && i < StageList.SpawnedItems.Count; i++)
            {
                if (stages!.Stages[i] is not ArenaRaidStage arena) continue;
                // An arena without a boss keeps the template's mark.
                var icon = FirstBossIcon(arena) ?? ArenaFallbackIcon;
                if (icon != null) StageList.SpawnedItems[i].SetIcon(icon);
            }
        }

        static Engine.UI.Sprite? FirstBossIcon(RaidStage stage)
        {
            foreach (var unit in stage.Units)
            {
                if (unit is not UnitBoss boss || !boss.Exists()) continue;
                return boss.GetObserver<UnitMonsterDataHolder>()?.Data?.Icon;
            }
            return null;
        }
    }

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

    public class UIStageItem : Behaviour
    {
        public Engine.UI.Image? IconImg;
        public Engine.UI.RectTransform? Filler;

        public void SetIcon(Engine.UI.Sprite icon)
        {
            if (IconImg != null) IconImg.Sprite = icon;
        }

        public void SetFill(bool isOn)
        {
            if (Filler != null) Filler.SceneObject.SetActive(isOn);
        }
    }
}
