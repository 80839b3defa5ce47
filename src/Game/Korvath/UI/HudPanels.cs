/*
 * Drives the fight's on-screen widgets from the shared signals in SignalBus: health bars for the
 * player, an arena boss and the monsters of other stages, a cartridge row with a bullet number, a
 * crosshair, and a panel that floats by a boss. The bars and the ammo row react to signals, adding
 * listeners when enabled or initialised and dropping them when disabled or destroyed. The
 * crosshair and the boss panel poll each frame instead. The boss bar and the monster bar divide
 * the stages by testing for ArenaRaidStage, so one shows where the other hides.
 */
using DorivIriver.Core;
using Engine.Rendering;
using Engine.UI;

namespace DorivIriver.Korvath.UI
{
    public class UIPlayerHealthBar : UIElement
    {
        public ProgressBar? Bar;
        public float ChangeDuration = 0.5f;

        protected override void OnEnable()
        {
            SignalBus.PlayerHealthCurrent.AddListener(UpdateHealth);
            // Set directly, not animated, so the bar starts full on enabling and moves with the
            // next health signal.
            if (Bar != null) Bar.Progress = 1f;
        }

        protected override void OnDisable() => SignalBus.PlayerHealthCurrent.RemoveListener(UpdateHealth);

        /// <summary>
        /// The cast keeps the division from truncating to 0: 30 health of a maximum of 120 gives
        /// 0.25.
        /// </summary>
        void UpdateHealth(int health) => Bar?.SetAnimated(health / (float)SignalBus.PlayerHealthMax.Value, ChangeDuration);
    }

    public class UIBossHealthBar : UIElement
    {
        public ProgressBar? Bar;
        public float ChangeDuration = 0.5f;
        /// <summary>Shows the arena boss's icon when its record has one.</summary>
        public Image? BossIcon;

        protected override void OnEnable()
        {
            SignalBus.StageStart.AddListener(OnStageStart);
            SignalBus.StageFinish.AddListener(OnStageFinish);
            // switched off and on again during a boss fight (the cheat menu's interface switch): follow the boss again
            if (SignalBus.CurrentStage.Value is ArenaRaidStage { IsActive: true, IsFinish: false })
            {
                // Removing first means a listener that is still attached is not added twice.
                SignalBus.BossHealthCurrent.RemoveListener(UpdateHealth);
                SignalBus.BossHealthCurrent.AddListener(UpdateHealth);
                // Jumps to the present share without a slide, since no health change has just
                // happened. A maximum of 0 leaves the bar alone rather than dividing by it.
                if (Bar != null && SignalBus.BossHealthMax.Value > 0) Bar.Progress = SignalBus.BossHealthCurrent.Value / (float)SignalBus.BossHealthMax.Value;
            }
        }

        protected override void OnDisable()
        {
            SignalBus.StageStart.RemoveListener(OnStageStart);
            SignalBus.StageFinish.RemoveListener(OnStageFinish);
            SignalBus.BossHealthCurrent.RemoveListener(UpdateHealth);
        }

        /// <summary>
        /// Picks the bar's visibility by stage type. An arena stage attaches the health listener
        /// and refills the bar; another type hides it.
        /// </summary>
        void OnStageStart(RaidStage stage)
        {
            if (stage is ArenaRaidStage)
            {
                Show();
                // one listener however many arena stages start
                SignalBus.BossHealthCurrent.RemoveListener(UpdateHealth);
                SignalBus.BossHealthCurrent.AddListener(UpdateHealth);
                if (Bar != null) Bar.Progress = 1f;
                ShowBossIcon(stage);
            }
            else Hide();
        }

        /// <summary>
        /// Takes the icon from the first existing UnitBoss in the stage's units. With no such unit,
        /// or no icon in its data, the image keeps the sprite it had.
        /// </summary>
        void ShowBossIcon(RaidStage stage)
        {
            if (BossIcon == null) return;
            foreach (var unit in stage.Units)
            {
                if (unit is not UnitBoss boss || !boss.Exists()) continue;
                if (boss.GetObserver<UnitMonsterDataHolder>()?.Data?.Icon is { } icon) BossIcon.Sprite = icon;
                // Stops at the first living boss object even when it has no icon, so a second boss
                // never supplies one.
                return;
            }
        }

        void OnStageFinish(RaidStage stage)
        {
            // An arena's end only stops the updates; the bar stays up at its last value until a
            // later stage event hides it.
            if (stage is ArenaRaidStage) SignalBus.BossHealthCurrent.RemoveListener(UpdateHealth);
            else Hide();
        }

        void UpdateHealth(int health) => Bar?.SetAnimated(health / (float)SignalBus.BossHealthMax.Value, ChangeDuration);
    }

    /// <summary>One bar for all the monsters of a road or defence stage.</summary>
    public class UIStageMobsHealthBar : UIElement
    {
        public ProgressBar? Bar;
        public float ChangeDuration = 0.5f;

        /// <summary>
        /// The exact health objects subscribed to, so StopListening can detach from them without
        /// consulting the stage again.
        /// </summary>
        readonly List<UnitHealth> listened = new();
        /// <summary>
        /// Created once on the first stage awake and reused, so adding and removing pass the same
        /// delegate.
        /// </summary>
        Action<int>? onUnitHealthChanged;

        protected override void OnEnable()
        {
            SignalBus.StageAwake.AddListener(OnStageAwake);
            SignalBus.StageKillAll.AddListener(OnStageKillAll);
            // switched on again in the middle of a fight: the bar comes back at once, not at the next stage
            if (SignalBus.CurrentStage.Value is { IsActive: true, IsAwake: true, AllEnemiesDead: false } stage and not ArenaRaidStage)
            {
                // Runs the normal stage set-up first, which shows the bar at full and subscribes;
                // the recalculation after it then slides the bar to the true share.
                OnStageAwake(stage);
                RecalculateHealths();
            }
            else Hide();
        }

        /// <summary>
        /// Drops only the stage signals. The unit subscriptions stay until the next non-arena
        /// awake, a non-arena kill-all or destruction.
        /// </summary>
        protected override void OnDisable()
        {
            SignalBus.StageAwake.RemoveListener(OnStageAwake);
            SignalBus.StageKillAll.RemoveListener(OnStageKillAll);
        }

        /// <summary>
        /// Resets the bar for a new non-arena stage and subscribes to the health of its units. The
        /// units come from SignalBus.CurrentStage, not from the argument, so that signal must
        /// already hold the stage.
        /// </summary>
        void OnStageAwake(RaidStage stage)
        {
            if (stage is ArenaRaidStage)
            {
                Hide();
                return;
            }
            Show();
            if (Bar != null) Bar.Progress = 1f;
            onUnitHealthChanged ??= OnUnitHealthChanged;
            // Must come before the loop below: it empties the list, so a unit still present from
            // an earlier call is not subscribed twice.
            StopListening();
            var units = SignalBus.CurrentStage.Value?.Units;
            if (units == null) return;
            foreach (var unit in units)
            {
                var health = unit.Exists() ? unit.GetObserver<UnitHealth>() : null;
                // Units that no longer exist or carry no UnitHealth are passed over, here and in
                // RecalculateHealths alike.
                if (health == null) continue;
                health.OnHealthChanged += onUnitHealthChanged;
                listened.Add(health);
            }
        }

        void OnStageKillAll(RaidStage stage)
        {
            Hide();
            if (stage is not ArenaRaidStage) StopListening();
        }

        // The units listened to are kept: a unit removed from the stage's list in between still lets go.
        void StopListening()
        {
            foreach (var health in listened) health.OnHealthChanged -= onUnitHealthChanged;
            listened.Clear();
        }

        /// <summary>
        /// The reported value belongs to one unit, so it is ignored and the whole total is summed
        /// again.
        /// </summary>
        void OnUnitHealthChanged(int health) => RecalculateHealths();

        /// <summary>
        /// Divides the summed current health by the summed maximum: units at 30 of 100 and 50 of
        /// 100 give 80 / 200 = 0.4. A unit that stops existing leaves both sums, so the share can
        /// shift without damage.
        /// </summary>
        void RecalculateHealths()
        {
            var units = SignalBus.CurrentStage.Value?.Units;
            if (units == null || Bar == null) return;
            float current = 0f, max = 0f;
            foreach (var unit in units)
            {
                var health = unit.Exists() ? unit.GetObserver<UnitHealth>() : null;
                if (health == null) continue;
                current += health.CurrentHealth;
                max += health.MaxHealth;
            }
            // monsters with no health to lose: the bar reads empty
            Bar.SetAnimated(max > 0f ? current / max : 0f, ChangeDuration);
        }

        protected override void OnDestroy() => StopListening();
    }

    /// <summary>Bullets left, as a row of cartridges and a number.</summary>
    public class UIAmmoPanel : UIElement
    {
        public Template<UIAmmoItem>? ItemPrefab;
        public RectTransform? SpawnParent;
        public Text? CountText;
        public int AmmoCount = 12;
        public int BulletsPerAmmo = 5;

        readonly List<UIAmmoItem> spawnedAmmo = new();
        public IReadOnlyList<UIAmmoItem> SpawnedAmmo => spawnedAmmo;

        // a cache of the decimal texts so the count changing every shot makes no garbage
        static readonly string[] numbers = Enumerable.Range(0, 1000).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

        /// <summary>
        /// The row is built before the count is applied, because SetAmmoCount only touches items
        /// already spawned. The listeners last until OnDestroy, not until disabling:
        /// OnPlayerInfinitAmmo switches this panel's own object off, and a later false must still
        /// arrive to switch it on.
        /// </summary>
        protected override void OnInit()
        {
            base.OnInit();
            DeleteAll();
            SpawnAll();
            SetAmmoCount(SignalBus.PlayerAmmoCount.Value);
            SignalBus.PlayerAmmoCount.AddListener(SetAmmoCount);
            SignalBus.PlayerInfiniteAmmo.AddListener(OnPlayerInfinitAmmo);
        }

        /// <summary>
        /// Writes the number, using the cached text for 0 to 999 and formatting others, then fills
        /// the row from the left.
        /// </summary>
        void SetAmmoCount(int bulletCount)
        {
            if (CountText != null)
                CountText.Value = bulletCount >= 0 && bulletCount < numbers.Length ? numbers[bulletCount] : bulletCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Zero needs its own branch: the comparison below accepts index 0 even when filled is
            // 0, which would leave one cartridge lit.
            if (bulletCount == 0)
            {
                foreach (var item in spawnedAmmo) item.SetState(UIAmmoItem.StateType.Empty);
                return;
            }
            // a broken record of no bullets per cartridge counts each bullet as one
            int filled = bulletCount / Math.Max(1, BulletsPerAmmo);
            // With 12 bullets and 5 per cartridge, filled is 2, so indexes 0 to 2 are lit: two
            // whole cartridges and the one begun.
            for (int j = 0; j < spawnedAmmo.Count; j++)
                spawnedAmmo[j].SetState(j <= filled ? UIAmmoItem.StateType.Fill : UIAmmoItem.StateType.Empty);
        }

        void SpawnAll()
        {
            // Starts from the present count, so it only tops the row up to AmmoCount. Without a
            // prefab nothing is added and just the number works.
            for (int i = spawnedAmmo.Count; i < AmmoCount; i++)
            {
                var item = SpawnItem();
                if (item != null) spawnedAmmo.Add(item);
            }
        }

        void DeleteAll()
        {
            foreach (var item in spawnedAmmo)
                if (item.Exists()) Destroy(item.SceneObject);
            spawnedAmmo.Clear();
        }

        /// <summary>
        /// Parents the new item to SpawnParent, or to the panel itself when none is set.
        /// </summary>
        UIAmmoItem? SpawnItem()
        {
            if (ItemPrefab == null) return null;
            var parent = SpawnParent != null ? (Transform)SpawnParent : Transform;
            return ItemPrefab.Instantiate(parent);
        }

        void OnPlayerInfinitAmmo(bool infinite) => SceneObject.SetActive(!infinite);

        protected override void OnDestroy()
        {
            SignalBus.PlayerAmmoCount.RemoveListener(SetAmmoCount);
            SignalBus.PlayerInfiniteAmmo.RemoveListener(OnPlayerInfinitAmmo);
        }
    }

    public class UIAmmoItem : Behaviour
    {
        public enum StateType { Empty = 0, Fill = 1 }

        public SceneObject? EmptyStateObj;
        public SceneObject? FillStateObj;

        public StateType State { get; private set; }

        /// <summary>
        /// Switches both objects on every call, so one is on and the other off whatever they were
        /// before. Either may be missing.
        /// </summary>
        public void SetState(StateType state)
        {
            State = state;
            EmptyStateObj?.SetActive(state == StateType.Empty);
            FillStateObj?.SetActive(state == StateType.Fill);
        }
    }

    /// <summary>The crosshair of manual aim.</summary>
    public class UIPlayerAim : UIElement
    {
        public RectTransform? Aim;

        /// <summary>
        /// Shows the crosshair only while the manual gun fires. Without a player or that component
        /// it returns early, leaving the visibility as it was.
        /// </summary>
        protected override void Update()
        {
            var player = SignalBus.Player.Value;
            if (!player.Exists()) return;
            var shooting = player!.GetObserver<UnitPlayerManualGunShooting>();
            if (shooting == null) return;
            if (!shooting.IsFiring)
            {
                Hide();
                return;
            }
            Show();
            if (Aim != null && shooting.Aimer != null)
            {
                var aim = shooting.Aimer.CurrentScreenAim;
                Aim.ScreenPosition = new Vector2(aim.X, aim.Y);
            }
        }
    }

    /// <summary>A world-space panel that can follow a boss.</summary>
    public class UIBossHUDPanel : Behaviour
    {
        public UnitBoss? Boss { get; private set; }
        public Vector3 Offset { get; private set; }
        public Camera? Cam { get; private set; }

        /// <summary>
        /// The main camera is read once here, so a later change of main camera is not followed
        /// until the next Bind.
        /// </summary>
        public void Bind(UnitBoss boss, Vector3 offset)
        {
            Boss = boss;
            Offset = offset;
            Cam = Camera.Main;
        }

        public void Stop() => Boss = null;

        /// <summary>
        /// Runs after the frame's updates, so the panel takes the position the boss has already
        /// moved to.
        /// </summary>
        protected override void LateUpdate()
        {
            if (!Boss.Exists()) return;
            Transform.Position = Boss!.Transform.Position + Offset;
            if (Cam.Exists()) Transform.LookAt(Cam!.Transform.Position, Vec.Up);
        }
    }
}
