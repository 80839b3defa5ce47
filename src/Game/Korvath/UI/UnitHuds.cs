using System.Collections;
using DorivIriver.Core;
using Engine.Physics;
using Engine.Rendering;

namespace DorivIriver.Korvath
{
    /// <summary>Creates a unit's floating displays each time it respawns.</summary>
    public class UnitHUDSpawner : ActorObserver<Unit>
    {
        [Serializable]
        public class HudSetup
        {
            public Template<UnitHudBase>? Prefab;
            public Vector3 Offset;
        }

        public Transform? SpawnPivot;
        public List<HudSetup> Huds = new();

        readonly List<UnitHudBase> spawnedHuds = new();
        public IReadOnlyList<UnitHudBase> SpawnedHuds => spawnedHuds;

        protected override void OnRespawn()
        {
            base.OnRespawn();
            var unit = Actor;
            if (unit == null) return;
            // HUDs already made follow the unit again rather than stacking a new set on every respawn
            spawnedHuds.RemoveAll(h => !h.Exists());
            if (spawnedHuds.Count > 0)
            {
                for (int i = 0; i < spawnedHuds.Count; i++)
                {
                    spawnedHuds[i].Unbind();
                    spawnedHuds[i].Bind(unit, i < Huds.Count ? Huds[i].Offset : Vector3.Zero);
                }
                return;
            }
            foreach (var setup in Huds)
            {
                if (setup?.Prefab == null) continue;
                var hud = setup.Prefab.Instantiate(Transform.Position + setup.Offset, Quaternion.Identity, SpawnPivot);
                hud.Bind(unit, setup.Offset);
                spawnedHuds.Add(hud);
            }
        }

        // A deleted unit takes its displays with it: nothing is left floating over an empty spot.
        protected override void OnDelete()
        {
            foreach (var hud in spawnedHuds)
            {
                if (!hud.Exists()) continue;
                hud.Unbind();
                Destroy(hud.SceneObject);
            }
            spawnedHuds.Clear();
        }

        protected override void OnDestroy() => OnDelete();
    }

    /// <summary>A display that floats over its unit.</summary>
    public abstract class UnitHudBase : Behaviour
    {
        public FollowBillboard? Billboard;

        public Unit? BindedUnit { get; private set; }

        public virtual void Bind(Unit unit, Vector3 offset)
        {
            BindedUnit = unit;
            if (Billboard != null)
            {
                Billboard.Target = unit.Transform;
                Billboard.Offset = offset;
            }
        }

        public virtual void Unbind() { }
    }

    public class HudUnitHealthBar : UnitHudBase
    {
        public ProgressBar? Bar;
        public bool HideOnZero = true;
        public bool HideOnFull;
        public float ChangeDuration = 0.5f;

        UnitHealth? health;
        Action<int>? updateHealth;

        public override void Bind(Unit unit, Vector3 offset)
        {
            base.Bind(unit, offset);
            if (Bar != null) Bar.Progress = 1f;
            health = unit.GetObserver<UnitHealth>();
            if (health == null) return;
            UpdateHealth(health.CurrentHealth);
            updateHealth ??= UpdateHealth;
            health.OnHealthChanged -= updateHealth;
            health.OnHealthChanged += updateHealth;
        }

        void UpdateHealth(int value)
        {
            if (Bar == null || health == null) return;
            int max = health.MaxHealth;
            Bar.SetAnimated(max != 0 ? value / (float)max : 0f, ChangeDuration);
            bool hide = (value == 0 && HideOnZero) || (value == max && HideOnFull);
            Bar.SetShown(!hide);
        }

        public override void Unbind()
        {
            base.Unbind();
            if (health != null && updateHealth != null) health.OnHealthChanged -= updateHealth;
            health = null;
            if (Billboard != null) Billboard.Target = null;
        }

        protected override void OnDestroy() => Unbind();
    }

    public class HudUnitGunReload : UnitHudBase
    {
        public ProgressBar? Bar;

        UnitGunHandler? handler;
        Action? onStart, onFinish;

        public override void Bind(Unit unit, Vector3 offset)
        {
            base.Bind(unit, offset);
            onStart ??= OnReloadStart;
            onFinish ??= OnReloadFinish;
            Unlisten();
            handler = unit.GetObserver<UnitGunHandler>();
            if (handler != null)
            {
                handler.OnReloadStart += onStart;
                handler.OnReloaFinish += onFinish;
            }
            Bar?.SetShown(false);
        }

        void OnReloadStart()
        {
            if (Bar == null) return;
            Bar.SetShown(true);
            Bar.Progress = 0f;
            Bar.SetAnimated(1f, handler?.Gun?.Settings?.Data.ReloadDuration ?? 0f);
        }

        void OnReloadFinish() => Bar?.SetShown(false);

        void Unlisten()
        {
            if (handler == null) return;
            handler.OnReloadStart -= onStart;
            handler.OnReloaFinish -= onFinish;
            handler = null;
        }

        public override void Unbind()
        {
            Unlisten();
            base.Unbind();
        }

        protected override void OnDestroy() => Unlisten();
    }

    /// <summary>A number that pops out, flies off, fades and goes.</summary>
    public class HitPointLabel : Behaviour
    {
        public TextMesh? Text;
        public RigidBody? RigBody;
        public float Duration = 1f;
        public Vector3 Direction = Vector3.UnitY;
        public float AngleRange = 30f;
        public float PushForce = 1f;
        public string TextFormat = "-{0} hp";
        public Camera? cam;

        // a fight shows the same few numbers again and again: each text is made once
        static readonly Dictionary<(string, int), string> texts = new();
        const int MaxTexts = 1024;

        public void SetValue(int value)
        {
            if (Text == null) return;
            var format = TextFormat ?? "{0}";
            if (texts.TryGetValue((format, value), out var cached)) { Text.Text = cached; return; }
            string made;
            try { made = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value); }
            catch (FormatException)
            {
                Log.Error($"Text format \"{TextFormat}\" of '{SceneObject.Name}' is not a format with one argument {{0}}.");
                Text.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return;
            }
            if (texts.Count < MaxTexts) texts[(format, value)] = made;
            Text.Text = made;
        }

        public void SetColor(Color color)
        {
            if (Text != null) Text.Color = color;
        }

        /// <summary>Places a label under the level's spawn parent with a value and a colour (boss parts, pickups).</summary>
        public static HitPointLabel? Spawn(Template<HitPointLabel>? prefab, Vector3 position, int value, Color color)
        {
            if (prefab == null) return null;
            var label = prefab.Instantiate(position, Quaternion.Identity, SignalBus.DefaultSpawnParent.Value);
            label.SetValue(value);
            label.SetColor(color);
            return label;
        }

        // A label lives one Duration from its first frame, fading as it goes; timed by hand, not by a routine and a
        // tween per label, since a fight pops one on every hit (and recycles them).
        bool living;
        float bornAt, startAlpha;
        int bornFrame;

        Color builtColor;

        protected override void Awake() { if (Text != null) builtColor = Text.Color; }

        protected override void OnEnable()
        {
            living = false;
            // back in the colour it was built with, before the spawner paints it
            if (Text != null) Text.Color = builtColor;
        }

        // where Start would be: before the first physics step or update, once the spawner has set the label up
        void Begin()
        {
            living = true;
            bornAt = Time.GameTime;
            bornFrame = Time.FrameCount;
            startAlpha = Text != null ? Text.Color.A : 1f;
            cam = Camera.Main;
            Push();
        }

        protected override void FixedUpdate()
        {
            if (!living) Begin();
        }

        protected override void Update()
        {
            if (!living)
            {
                Begin();
                return;
            }
            float age = Time.GameTime - bornAt;
            if (Text != null) Text.Color = Text.Color.WithAlpha(Duration > 0f ? startAlpha * Mathf.Clamp01(1f - age / Duration) : 0f);
            if (age >= Duration - 1e-6f && Time.FrameCount != bornFrame) Destroy(SceneObject);
        }

        void Push()
        {
            if (RigBody == null) return;
            // a recycled label keeps nothing of its last flight
            RigBody.Velocity = Vector3.Zero;
            float a = Rng.Range(0f, AngleRange);
            float b = Rng.Range(0f, AngleRange);
            var push = Vector3.Transform(Direction, Quat.Euler(a, 0f, b)) * PushForce;
            RigBody.AddForce(push, ForceMode.VelocityChange);
        }

        protected override void LateUpdate()
        {
            if (cam.Exists()) Transform.LookAt(cam!.Transform.Position, Vec.Up);
        }

    }

    /// <summary>Shows the hit-point label of a boss part that came off: its whole health, where it came off.</summary>
    public class FireableBossPartHUD : Behaviour
    {
        public FireableBossPart? Part;
        public Template<HitPointLabel>? HitPrefab;
        public Color TextColor = Color.White;

        Action<FireableBossPart>? onDetach;

        // what the editor fills in: the part on the same object
        protected override void Awake() => Part ??= GetComponent<FireableBossPart>();

        protected override void OnEnable()
        {
            if (Part == null) return;
            onDetach ??= OnDetach;
            Part.OnDetach += onDetach;
        }

        protected override void OnDisable()
        {
            if (Part != null && onDetach != null) Part.OnDetach -= onDetach;
        }

        void OnDetach(FireableBossPart part) => OnPartDetached(part.Transform.Position, part.MaxHealth);

        /// <summary>A label with the value at the position, under the level's spawn parent (also for callers without a part).</summary>
        public void OnPartDetached(Vector3 position, int maxHealth) => HitPointLabel.Spawn(HitPrefab, position, maxHealth, TextColor);
    }
}
